namespace Tunara.ContentGen.Audio;

/// <summary>The two finished stereo tracks of a song, as interleaved 16-bit samples.</summary>
public sealed record SongTracks(short[] Inst, short[] Voices, int SampleRate)
{
    public const int Channels = 2;
    public int Frames => Inst.Length / Channels;
}
