using Tunara.Platform;
using Tunara.Platform.Desktop;

namespace Tunara.App;

/// <summary>
/// The sound device while it opens on the run's background work: the engine is made and the first scene
/// read and built meanwhile, and the first call that needs the sound (a source playing as the scene wakes,
/// or the first frame) waits for the opening. A device that does not open leaves the engine's silent
/// backend in its place, which keeps time the same way. <paramref name="opened"/> is told once which it was.
/// </summary>
internal sealed class StartingAudio(Work<RaylibAudioBackend?> opening, Action<RaylibAudioBackend?> opened) : IAudioBackend
{
    private IAudioBackend? _backend;

    /// <summary>Waits for the opening (once) and answers the backend the run plays on.</summary>
    public IAudioBackend Join()
    {
        if (_backend is { } ready)
            return ready;
        var device = opening.Result;
        _backend = (IAudioBackend?)device ?? new NullAudioBackend();
        opened(device);
        return _backend;
    }

    public int Play(AudioClip clip, in VoiceSettings settings) => Join().Play(clip, settings);

    public void Update(int voice, in VoiceSettings settings) => Join().Update(voice, settings);

    public void Stop(int voice) => Join().Stop(voice);

    public void Pause(int voice) => Join().Pause(voice);

    public void Resume(int voice) => Join().Resume(voice);

    public bool IsPlaying(int voice) => Join().IsPlaying(voice);

    public float Position(int voice) => Join().Position(voice);

    public void Seek(int voice, float seconds) => Join().Seek(voice, seconds);

    public float OutputLatency => Join().OutputLatency;

    public void Frame(float realDelta) => Join().Frame(realDelta);

    // A device still opening is waited for, so it is closed rather than left to the process's end.
    public void Dispose() => Join().Dispose();
}
