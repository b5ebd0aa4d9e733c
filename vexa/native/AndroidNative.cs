namespace Vexa;

/// <summary>
/// Share and vibration through the phone bridge: the system share sheet with a chooser, and the
/// vibrator service. Every call looks everything up anew; a failing framework call reaches the caller.
/// </summary>
public sealed class AndroidNative : Scripton<AndroidNative>, INative
{
    private const string IntentClass = "android.content.Intent";

    public void Share(string shareText, string shareSubject)
    {
        using var intentClass = new AndroidClass(IntentClass);
        using var intent = new AndroidObject(IntentClass);
        intent.Call<AndroidObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<AndroidObject>("setType", "text/plain");
        intent.Call<AndroidObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), shareText);
        using var activity = CurrentActivity();
        // The subject titles the chooser; it is not a field of the shared message.
        using var chooser = intentClass.CallStatic<AndroidObject>("createChooser", intent, shareSubject);
        activity.Call("startActivity", chooser);
    }

    public void Vibrate(long duration)
    {
        using var activity = CurrentActivity();
        using var vibrator = activity.Call<AndroidObject>("getSystemService", "vibrator");
        vibrator.Call("vibrate", duration);
    }

    private static AndroidObject CurrentActivity()
    {
        using var player = new AndroidClass(AndroidBridge.PlayerClass);
        return player.GetStatic<AndroidObject>("currentActivity");
    }
}
