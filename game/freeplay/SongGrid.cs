/// <summary>
/// The beats of a song: its tempo in beats a minute (0 when unknown) and its first downbeat, in seconds
/// into the track.
/// </summary>
public readonly record struct SongGrid(float Tempo, float Downbeat)
{
    /// <summary>Seconds of one beat; 0 without a tempo.</summary>
    public double Beat => Tempo > 0 ? 60.0 / Tempo : 0;

    /// <summary>
    /// A week's speed fitted to this grid: the spawn interval in whole beats (half beats where the speed
    /// asks for more than a note a beat), the travel to the marker in whole beats, each the nearest to the
    /// week's, and the first spawn delayed so that the first note reaches its marker on the downbeat (or,
    /// when its travel is longer than the song's lead-in, on the first beat it can reach). Every note then
    /// lands on a beat, or on beats and half beats in turn starting on a beat. Without a tempo the week's
    /// own values stand and the first note spawns at once.
    /// </summary>
    public (double Interval, double ToMarker, double FirstSpawn) Fit(double interval, double toMarker)
    {
        double beat = Beat;
        if (beat <= 0 || !(interval > 0) || !(toMarker > 0))
            return (interval, toMarker, 0);
        double beats = interval / beat;
        double onGrid = beats >= 1
            ? Math.Round(beats, MidpointRounding.AwayFromZero)
            : Math.Max(0.5, Math.Round(beats * 2, MidpointRounding.AwayFromZero) / 2);
        double travel = Math.Max(1, Math.Round(toMarker / beat, MidpointRounding.AwayFromZero)) * beat;
        double first = Downbeat - travel;
        if (first < 0)
            first += Math.Ceiling(-first / beat - 1e-9) * beat;
        return (onGrid * beat, travel, Math.Max(0, first));
    }
}
