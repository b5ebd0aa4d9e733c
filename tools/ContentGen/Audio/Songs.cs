namespace Tunara.ContentGen.Audio;

/// <summary>The game's three songs.</summary>
public static class Songs
{
    private static readonly int[] Maj7 = [0, 4, 7, 11], Min7 = [0, 3, 7, 10], Dom7 = [0, 4, 7, 10];
    private static readonly int[] Add9 = [0, 4, 7, 14], Maj = [0, 4, 7], Min = [0, 3, 7], MinAdd9 = [0, 3, 7, 14];

    // Every song runs at one tempo with its first downbeat at the start, so the weeks' note intervals
    // and travel times (whole eighths at this tempo) land each note on the beat of whichever song plays.
    public const double Tempo = 120;

    /// <summary>A lazy, swung evening tune in F major.</summary>
    public static readonly SongPlan LanternDrift = new(
        "LanternDrift", Tempo, 53, false, SongStyle.Relaxed,
        [new(0, Maj7), new(4, Min7), new(2, Min7), new(5, Maj7), new(2, Min7), new(4, Min7), new(5, Maj7), new(7, Dom7)],
        [
            new(1, Keys: true, Pad: false, Arp: false, Lead: false, Stabs: false, Bass: 1, Vocal: 1),
            new(2, Keys: true, Pad: true, Arp: true, Lead: false, Stabs: false, Bass: 2, Vocal: 2),
            new(2, Keys: true, Pad: true, Arp: false, Lead: true, Stabs: false, Bass: 2, Vocal: 3),
            new(1, Keys: true, Pad: true, Arp: true, Lead: false, Stabs: false, Bass: 1, Vocal: 2),
        ],
        ["doo", "dah", "bah", "la", "dee"], ["oo", "ah", "oh", "wah"], 67, 0x4C616E74UL);

    /// <summary>A sunny, bouncing pop tune in G major.</summary>
    public static readonly SongPlan PocketSunrise = new(
        "PocketSunrise", Tempo, 55, false, SongStyle.Bright,
        [new(0, Add9), new(7, Maj), new(9, Min), new(5, Add9)],
        [
            new(2, Keys: true, Pad: false, Arp: true, Lead: false, Stabs: false, Bass: 1, Vocal: 1),
            new(2, Keys: false, Pad: true, Arp: true, Lead: false, Stabs: false, Bass: 2, Vocal: 2),
            new(1, Keys: true, Pad: true, Arp: false, Lead: true, Stabs: false, Bass: 1, Vocal: 3),
            new(2, Keys: false, Pad: true, Arp: true, Lead: false, Stabs: false, Bass: 2, Vocal: 2),
        ],
        ["bah", "dah", "la", "dee", "na"], ["yeah", "ah", "hey", "oh"], 69, 0x506F636BUL);

    /// <summary>A driving, minor-key dance tune in A minor.</summary>
    public static readonly SongPlan CircuitComet = new(
        "CircuitComet", Tempo, 57, true, SongStyle.Driving,
        [new(0, MinAdd9), new(8, Maj), new(3, Maj), new(10, Maj)],
        [
            new(2, Keys: false, Pad: false, Arp: false, Lead: false, Stabs: true, Bass: 1, Vocal: 3),
            new(2, Keys: false, Pad: false, Arp: true, Lead: false, Stabs: true, Bass: 2, Vocal: 1),
            new(2, Keys: false, Pad: true, Arp: true, Lead: false, Stabs: true, Bass: 2, Vocal: 2),
            new(1, Keys: false, Pad: true, Arp: false, Lead: true, Stabs: false, Bass: 1, Vocal: 3),
            new(2, Keys: false, Pad: true, Arp: true, Lead: true, Stabs: true, Bass: 2, Vocal: 2),
        ],
        ["na", "dah", "nay", "bo", "dee"], ["hey", "oh", "ah", "yeah"], 69, 0x436F6D65UL);

    public static IReadOnlyList<SongPlan> All { get; } = [LanternDrift, PocketSunrise, CircuitComet];
}
