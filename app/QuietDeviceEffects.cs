using Tunara.Platform;

namespace Tunara.App;

/// <summary>Without a window there is nothing to shake and no clipboard to fill: phone effects are dropped quietly.</summary>
internal sealed class QuietDeviceEffects : IDeviceEffects
{
    public void Vibrate(long milliseconds) { }
    public void VibratePattern(long[] pattern, int repeat) { }
    public void CancelVibration() { }
    public void Share(string text, string title) { }
}
