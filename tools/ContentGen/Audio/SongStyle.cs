namespace Tunara.ContentGen.Audio;

/// <summary>The groove family of a song: which drum, bass and comping patterns it uses.</summary>
public enum SongStyle
{
    Relaxed,
    Bright,
    Driving,
}
