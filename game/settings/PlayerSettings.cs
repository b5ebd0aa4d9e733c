using Tunara.Platform;

/// <summary>
/// The player's settings, one saved document written as soon as a setting changes. The sound and music
/// switches stay in the audio manager's own document; the volumes here are the levels they switch on to.
/// </summary>
public sealed class PlayerSettings : Vexa.Serializable<PlayerSettings>
{
    /// <summary>Level of the songs, 0..1.</summary>
    public float musicVolume = 1f;

    /// <summary>Level of the lane and button sounds, 0..1.</summary>
    public float effectsVolume = 1f;

    public bool fullscreen;

    /// <summary>Whether a pass gives the arrow row a small kick, as a phone would vibrate (saved under its first name).</summary>
    public bool screenShake = true;

    /// <summary>No dancer bounce, no breathing buttons, panels shown at once instead of faded in.</summary>
    public bool reduceMotion;

    /// <summary>
    /// The player's timing offset in milliseconds. Positive: the music is heard late, so the song starts
    /// that much earlier against the notes; negative: later. The sound device's own buffer is added to it.
    /// </summary>
    public int offsetMs;

    /// <summary>The largest offset either way, in milliseconds.</summary>
    public const int MaxOffsetMs = 400;

    /// <summary>The frame-rate cap: 0 the display's refresh, -1 uncapped, or one of <see cref="FrameRates"/>' rates.</summary>
    public int frameRate;

    /// <summary>Whether each frame waits for the display's refresh.</summary>
    public bool vsync = true;

    /// <summary>The caps the settings offer, in the order a press steps through them.</summary>
    public static readonly int[] FrameRates = [0, 120, 144, 240, -1];

    /// <summary>A cap as stored: one of <see cref="FrameRates"/>, anything else read as the display's refresh.</summary>
    public static int FrameRate(int rate) => Array.IndexOf(FrameRates, rate) >= 0 ? rate : 0;

    /// <summary>The key and pad bindings as the action table writes them; empty for the defaults.</summary>
    public string bindings = "";

    /// <summary>Raised after any setting changed and was saved.</summary>
    public static event Action? Changed;

    static PlayerSettings() => StaticSlots.Register(() => Changed = null);

    /// <summary>A level as stored: within 0..1, a damaged value read as full.</summary>
    public static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>An offset as stored: within ±<see cref="MaxOffsetMs"/>.</summary>
    public static int Offset(int ms) => Math.Clamp(ms, -MaxOffsetMs, MaxOffsetMs);

    /// <summary>
    /// Seconds the song plays ahead of the notes: the player's offset plus the buffer the sound device
    /// reports, so a player whose device says nothing still gets their own figure.
    /// </summary>
    public static double SongLead => Offset(instance.offsetMs) / 1000.0 + Engine.Current.Audio.OutputLatency;

    /// <summary>Tells every follower to apply the settings as they stand, without saving yet (a slider being dragged).</summary>
    public static void Notify() => Changed?.Invoke();

    /// <summary>Saves the document now and tells every follower.</summary>
    public static void Commit()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings could not be saved now; they are saved again when the game quits. {e.Message}");
        }
        Changed?.Invoke();
    }
}
