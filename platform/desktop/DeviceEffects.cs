using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The desktop's answer to the phone services: a share copies the text to the clipboard and shows a
/// short toast. Vibrations are the engine's <see cref="Haptics"/> (the pads' motors and a small kick of
/// the arrow row), so nothing here moves the picture.
/// </summary>
public sealed class DeviceEffects : IDeviceEffects
{
    /// <summary>Seconds a toast stays up.</summary>
    public const float ToastSeconds = 2.5f;

    /// <summary>Seconds a toast of several lines stays up: long enough to read a path.</summary>
    public const float LongToastSeconds = 8f;

    private readonly Clock _clock;
    private double _toastUntil;

    public DeviceEffects(Clock clock) => _clock = clock;

    /// <summary>The toast text, while one is up.</summary>
    public string? Toast => _clock.RealTime < _toastUntil ? _toastText : null;

    private string _toastText = "";

    public void Vibrate(long milliseconds) { }

    public void VibratePattern(long[] pattern, int repeat) { }

    public void CancelVibration() { }

    public void Share(string text, string title)
    {
        Raylib.SetClipboardText(text);
        ShowToast(string.IsNullOrWhiteSpace(title) ? "Copied to the clipboard" : $"{title}: copied to the clipboard");
        Log.Info($"Shared text copied to the clipboard ({text.Length} characters).");
    }

    public void ShowToast(string text)
    {
        _toastText = text;
        _toastUntil = _clock.RealTime + (text.Contains('\n') ? LongToastSeconds : ToastSeconds);
    }
}
