using Tunara.Platform;

/// <summary>The device's vibrator, reached through the phone bridge; each pass of a note vibrates for 200 ms.</summary>
public static class Vibration
{
    public static AndroidClass? playerClass;
    public static AndroidObject? currentActivity;
    public static AndroidObject? vibrator;

    private static Engine? _boundTo;

    static Vibration() => StaticSlots.Register(() =>
    {
        playerClass = null;
        currentActivity = null;
        vibrator = null;
        _boundTo = null;
    });

    // The handles are taken once, at first use (per engine, so that each test world has its own bridge).
    private static AndroidObject Vibrator
    {
        get
        {
            if (vibrator is null || !ReferenceEquals(_boundTo, Engine.Current))
            {
                _boundTo = Engine.Current;
                playerClass = new AndroidClass(AndroidBridge.PlayerClass);
                currentActivity = playerClass.GetStatic<AndroidObject>("currentActivity");
                vibrator = currentActivity.Call<AndroidObject>("getSystemService", "vibrator");
            }
            return vibrator;
        }
    }

    // The arguments of the last buzz, kept for the next of the same length (every pass buzzes 200 ms): the bridge copies what it keeps.
    private static object?[]? _buzz;

    public static void Vibrate(long milliseconds)
    {
        if (_buzz is not [long last] || last != milliseconds)
            _buzz = [milliseconds];
        Vibrator.Call("vibrate", _buzz);
    }

    public static void Vibrate(long[] pattern, int repeat) => Vibrator.Call("vibrate", pattern, repeat);

    public static void Vibrate() => Vibrator.Call("vibrate");

    /// <summary>True where the game runs with a vibrator stand-in: the desktop rumbles a pad and kicks the arrow row instead.</summary>
    public static bool HasVibrator() => isAndroid();

    public static void Cancel() => Vibrator.Call("cancel");

    // The desktop answers the phone's calls through its bridge stand-in, so it counts as the phone here.
    private static bool isAndroid() => true;
}
