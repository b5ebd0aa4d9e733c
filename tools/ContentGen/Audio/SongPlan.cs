namespace Tunara.ContentGen.Audio;

/// <summary>Everything that makes one song: tempo, key, harmony, form, sound palette and seed.</summary>
public sealed record SongPlan(
    string Name,
    double Bpm,
    int KeyMidi,
    bool Minor,
    SongStyle Style,
    Chord[] Progression,
    Section[] Form,
    string[] ShortSyllables,
    string[] LongSyllables,
    int VocalCenter,
    ulong Seed)
{
    public const int BarsPerSection = 8;

    public int Bars => Form.Length * BarsPerSection;
    public double SecondsPerBeat => 60.0 / Bpm;
    public double SecondsPerBar => 4 * SecondsPerBeat;
    public Chord ChordAt(int bar) => Progression[bar % Progression.Length];
    /// <summary>The beat the game keeps its notes to: beats per minute and the first downbeat, in seconds into the track.</summary>
    public string TempoJson() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"tempo\": {Bpm}, \"downbeat\": 0}}\n");

    public int[] Scale => Minor ? [0, 2, 3, 5, 7, 8, 10] : [0, 2, 4, 5, 7, 9, 11];
}
