namespace Tunara.ContentGen.Audio;

/// <summary>A chord as a root (semitones above the song's key) and intervals above that root.</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    /// <summary>The pitch classes (0..11, absolute) of this chord in a key.</summary>
    public int[] PitchClasses(int keyMidi) => Intervals.Select(i => (keyMidi + Root + i) % 12).ToArray();

    /// <summary>MIDI notes of a close voicing with the root at or above <paramref name="floorMidi"/>.</summary>
    public float[] Voicing(int keyMidi, int floorMidi)
    {
        int root = keyMidi + Root;
        while (root < floorMidi)
            root += 12;
        while (root >= floorMidi + 12)
            root -= 12;
        return Intervals.Select(i => Osc.MidiToHz(root + i)).ToArray();
    }

    /// <summary>The root as a MIDI note in the octave starting at <paramref name="floorMidi"/>.</summary>
    public int RootNear(int keyMidi, int floorMidi)
    {
        int root = keyMidi + Root;
        while (root < floorMidi)
            root += 12;
        while (root >= floorMidi + 12)
            root -= 12;
        return root;
    }
}
