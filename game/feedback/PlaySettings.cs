using Tunara.Platform;

/// <summary>Where the hit-error bar stands in charted play, or that it is off.</summary>
public enum HitErrorPlace
{
    Off,
    Below,
    Above,
}

/// <summary>
/// The settings of charted play, one saved document of their own (<c>(PlaySettings).ea</c>) beside the
/// player's settings, written as soon as one changes: how long a note is in view before its marker, the
/// hit-error bar and the dimming of the picture behind the notes.
/// </summary>
public sealed class PlaySettings : Vexa.Serializable<PlaySettings>
{
    /// <summary>Seconds a note of a chart is in view before it reaches its marker (see <see cref="ScrollSpeed"/>).</summary>
    public float scrollSeconds = ScrollSpeed.Default;

    /// <summary>The hit-error bar's place (<see cref="HitErrorPlace"/>, as a number).</summary>
    public int hitErrorBar = (int)HitErrorPlace.Below;

    /// <summary>How far the picture behind a chart's notes is darkened, 0..1.</summary>
    public float backgroundDim = BackgroundDim.Default;

    /// <summary>The judge of charted play, as a number of <see cref="JudgeTiers.Choices"/> (0 the standard one).</summary>
    public int judge;

    /// <summary>Raised after a setting of charted play changed and was saved.</summary>
    public static event Action? Changed;

    static PlaySettings() => StaticSlots.Register(() => Changed = null);

    /// <summary>The bar's place as stored; an unknown number reads as the default.</summary>
    public static HitErrorPlace Place(int stored) => stored is >= 0 and <= 2 ? (HitErrorPlace)stored : HitErrorPlace.Below;

    /// <summary>Saves the document now and tells every follower.</summary>
    public static void Commit()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The play settings could not be saved now; they are saved again when the game quits. {e.Message}");
        }
        Changed?.Invoke();
    }
}
