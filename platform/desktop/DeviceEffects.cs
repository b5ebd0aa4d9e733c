using System.Numerics;
using Raylib_cs;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The desktop's answer to the phone services: vibration shakes the picture for its milliseconds,
/// a share copies the text to the clipboard and shows a short toast.
/// </summary>
public sealed class DeviceEffects : IDeviceEffects
{
    /// <summary>Seconds a toast stays up.</summary>
    public const float ToastSeconds = 2.5f;

    /// <summary>Seconds a toast of several lines stays up: long enough to read a path.</summary>
    public const float LongToastSeconds = 8f;

    private readonly Clock _clock;
    private readonly ScreenState? _screen;
    private readonly List<(double From, double Until)> _shakes = [];
    private double _toastUntil;

    public DeviceEffects(Clock clock, ScreenState? screen = null)
    {
        _clock = clock;
        _screen = screen;
    }

    /// <summary>The toast text, while one is up.</summary>
    public string? Toast => _clock.RealTime < _toastUntil ? _toastText : null;

    private string _toastText = "";

    public void Vibrate(long milliseconds)
    {
        _shakes.Clear();
        if (milliseconds > 0)
            _shakes.Add((_clock.RealTime, _clock.RealTime + milliseconds / 1000.0));
    }

    /// <summary>Plays the on steps of an off/on pattern; a repeating pattern plays its steps once, so a pattern cannot shake forever.</summary>
    public void VibratePattern(long[] pattern, int repeat)
    {
        _shakes.Clear();
        double t = _clock.RealTime;
        for (int i = 0; i < pattern.Length; i++)
        {
            double length = Math.Max(0, pattern[i]) / 1000.0;
            if (i % 2 == 1)
                _shakes.Add((t, t + length));
            t += length;
        }
    }

    public void CancelVibration() => _shakes.Clear();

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

    /// <summary>How far the picture is moved this frame, in pixels.</summary>
    public Vector2 ShakeOffset()
    {
        // The player turned the shake off: the vibration is still asked for, the picture stays put.
        if (_screen is { Shake: false })
            return Vector2.Zero;
        double now = _clock.RealTime;
        foreach (var (from, until) in _shakes)
        {
            if (now >= from && now < until)
            {
                float t = (float)now * 90f;
                return new Vector2(MathF.Sin(t) * 6f, MathF.Cos(t * 1.3f) * 4f);
            }
        }
        return Vector2.Zero;
    }
}
