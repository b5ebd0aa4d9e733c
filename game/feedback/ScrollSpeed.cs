using Tunara.Platform;

/// <summary>
/// The scroll speed of charted play, set as the time a note is in view before it reaches its marker: from
/// its centre crossing the bottom of the 9:16 playfield (the part of the picture every window shape shows
/// whole) to its marker. The rise from the spawn height to the top border is timed from it, so a note takes
/// the same time to its marker at every window shape and arrives on its time whatever the speed.
/// </summary>
public static class ScrollSpeed
{
    public const float Min = 0.4f;
    public const float Max = 3f;
    public const float Step = 0.1f;
    public const float Default = 1.6f;

    /// <summary>A stored time as used: on the 0.1 s steps, within <see cref="Min"/>..<see cref="Max"/>, a damaged value read as the default.</summary>
    public static float Seconds(float stored) =>
        float.IsFinite(stored) ? Math.Clamp(MathF.Round(stored * 10) / 10, Min, Max) : Default;

    /// <summary>The time as shown: "1.6 s".</summary>
    public static string Text(float seconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Seconds(seconds):0.0} s");

    /// <summary>
    /// The rise from the spawn height to the top border, in seconds, for a note that is <paramref name="seconds"/>
    /// in view before its marker; 0 when the layout gives no rise.
    /// </summary>
    public static float Travel(GameControllerTunara game, float seconds)
    {
        float spawnY = game.noteParent!.Transform.Position.Y;
        float borderY = game.borderTop!.Transform.Position.Y;
        float markerY = game.checkUp!.Transform.Position.Y;
        float below = markerY - spawnY;
        if (!(borderY > spawnY) || !(below > 0) || !(seconds > 0))
            return 0;
        float view = ViewBelowMarker(game, markerY);
        // Never more in view than the rise from the spawn height: the note cannot be seen before it is made.
        if (!(view > 0) || view > below)
            view = below;
        return (borderY - spawnY) * seconds / view;
    }

    /// <summary>How far below the marker the 9:16 playfield reaches, in world units; 0 when there is none.</summary>
    public static float ViewBelowMarker(GameControllerTunara game, float markerY)
    {
        var ui = UIControllerTunara.Instance;
        if (!ui.IsAlive() || !ui!.up.IsAlive())
            return 0;
        // The playfield is the widget right below the canvas that holds the arrow buttons.
        RectLayout? field = null;
        for (var t = ui.up!.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Canvas>() is not null)
                break;
            if (t.Object.GetComponent<RectLayout>() is { } r)
                field = r;
        }
        return field is null ? 0 : markerY - field.WorldRect.y;
    }
}
