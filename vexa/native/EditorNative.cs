namespace Vexa;

/// <summary>The placeholder for runs without a phone: both services only log what they were asked.</summary>
public class EditorNative : Scripton<EditorNative>, INative
{
    public void Share(string shareText, string shareSubject) => Log.Info(String.format("Dummy share called.\n Text: {0}, Subject: {1}", shareText, shareSubject));

    public void Vibrate(long duration) => Log.Info("Dummy vibrate called.");
}
