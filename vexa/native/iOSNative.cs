namespace Vexa;

/// <summary>The placeholder for builds for the other phone platform: a share is a log line, a vibration nothing.</summary>
public sealed class iOSNative : Scripton<iOSNative>, INative
{
    public void Share(string shareText, string shareSubject) => Log.Info("IOS SHARE");

    public void Vibrate(long duration)
    {
    }
}
