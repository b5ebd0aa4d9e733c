using Tunara.Platform;

namespace Tunara.App;

/// <summary>Without a window there is no clipboard to fill and no toast to show: phone effects are dropped quietly.</summary>
internal sealed class QuietDeviceEffects : IDeviceEffects
{
    public void Vibrate(long milliseconds) { }
    public void VibratePattern(long[] pattern, int repeat) { }
    public void CancelVibration() { }
    public void Share(string text, string title) { }
}
