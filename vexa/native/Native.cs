namespace Vexa;

/// <summary>
/// The front of the native services. This desktop build forwards to <see cref="AndroidNative"/>:
/// the engine's phone bridge stands in for the framework there and shows its effects (the share
/// goes to the clipboard with a toast, a vibration shakes the picture), so the Android call sequence
/// runs for real instead of the log lines of <see cref="EditorNative"/> or <see cref="iOSNative"/>.
/// </summary>
public class Native : Scripton<Native>, INative
{
    public void Share(string shareText, string shareSubject) => AndroidNative.instance.Share(shareText, shareSubject);

    public void Vibrate(long duration) => AndroidNative.instance.Vibrate(duration);
}
