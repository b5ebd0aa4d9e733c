namespace Vexa;

/// <summary>One entry of the manager's effect list: the clip a key plays.</summary>
public sealed class AudioInfo
{
    public AudioList key = AudioList.Btn;
    public AudioClip? clip;
}
