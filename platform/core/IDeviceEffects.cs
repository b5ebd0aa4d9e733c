namespace Tunara.Platform;

/// <summary>What the desktop does for the phone services (vibration, sharing) and for short messages over the picture.</summary>
public interface IDeviceEffects
{
    /// <summary>The vibrator ran for the given milliseconds (the engine's <see cref="Haptics"/> has already taken it).</summary>
    void Vibrate(long milliseconds);

    /// <summary>Plays an off/on pattern of milliseconds, starting with an off step; repeat is the index to loop from, or −1.</summary>
    void VibratePattern(long[] pattern, int repeat);

    void CancelVibration();

    /// <summary>Offers a text to other programs: the desktop copies it to the clipboard and shows a toast titled <paramref name="title"/>.</summary>
    void Share(string text, string title);

    /// <summary>Shows a short message over the picture for a while (nothing where there is no window).</summary>
    void ShowToast(string text) { }
}
