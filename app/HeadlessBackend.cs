using Tunara.Platform;

namespace Tunara.App;

/// <summary>The frame backend without a window: nothing is drawn, sound is advanced silently.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public void Frame(Engine engine) => engine.Audio.Frame(engine.Clock.UnscaledDelta);
}
