/*
 * Tests of the simulated Android bridge, which answers Java-style calls by name and turns some of
 * them into device effects. Each test starts a world first, because the bridge objects are made
 * without naming an engine, yet their calls show up in that engine's Android service. The first
 * two tests put a recorder in place of the effects and compare the text it collected; the last
 * reads the bridge's own record of calls.
 */
namespace Tunara.Platform.StandIns.Tests;

public class AndroidBridgeTests
{
    /// <summary>
    /// Writes each effect down as one line of text, so a single list comparison checks the kind,
    /// the arguments and the order together.
    /// </summary>
    private sealed class Effects : IDeviceEffects
    {
        public readonly List<string> Seen = [];
        public void Vibrate(long milliseconds) => Seen.Add($"vibrate {milliseconds}");
        public void VibratePattern(long[] pattern, int repeat) => Seen.Add($"pattern {string.Join(",", pattern)} {repeat}");
        public void CancelVibration() => Seen.Add("cancel");
        public void Share(string text, string title) => Seen.Add($"share {text} | {title}");
    }

    [Fact]
    public void A_share_through_the_chooser_reaches_the_desktop_with_the_chooser_title()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        var fx = new Effects();
        w.Engine.Android.Effects = fx;
        var intentClass = new AndroidClass("android.content.Intent");
        var intent = new AndroidObject("android.content.Intent");
        intent.Call<AndroidObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<AndroidObject>("setType", "text/plain");
        intent.Call<AndroidObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "my best week: 4");
        var activity = new AndroidClass(AndroidBridge.PlayerClass).GetStatic<AndroidObject>("currentActivity");
        var chooser = intentClass.CallStatic<AndroidObject>("createChooser", intent, "Tell a friend");
        activity.Call("startActivity", chooser);

        // The text comes from the extra put on the inner intent, the title from the second
        // argument of createChooser.
        Assert.Equal(["share my best week: 4 | Tell a friend"], fx.Seen);
        // A getStatic used as an argument is recorded before the call it feeds, since C# evaluates
        // arguments first.
        Assert.Equal(["class", "new", "getStatic", "call", "call", "getStatic", "call", "class", "getStatic", "callStatic", "call"],
            w.Engine.Android.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void The_vibrator_answers_its_three_forms_and_cancel_and_refuses_what_a_phone_would()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        var fx = new Effects();
        w.Engine.Android.Effects = fx;
        var activity = new AndroidClass(AndroidBridge.PlayerClass).GetStatic<AndroidObject>("currentActivity");
        var vibrator = activity.Call<AndroidObject>("getSystemService", "vibrator");
        // The L suffix matters: the duration must be a long, and the same call with the int 200 is
        // refused below.
        vibrator.Call("vibrate", 200L);
        vibrator.Call("vibrate", new long[] { 0, 100, 50, 100 }, -1);
        vibrator.Call("vibrate");
        vibrator.Call("cancel");
        Assert.Equal(["vibrate 200", "pattern 0,100,50,100 -1", $"vibrate {AndroidBridge.DefaultBuzz}", "cancel"], fx.Seen);

        Assert.Contains("vibrate(Int32)", Assert.Throws<AndroidBridgeException>(() => vibrator.Call("vibrate", 200)).Message);
        Assert.Contains("ClassNotFound", Assert.Throws<AndroidBridgeException>(() => new AndroidClass("com.example.Nothing")).Message);
        Assert.Contains("NoSuchField", Assert.Throws<AndroidBridgeException>(() => new AndroidClass(AndroidBridge.PlayerClass).GetStatic<object>("nope")).Message);
    }

    [Fact]
    public void The_call_record_keeps_the_most_recent_calls_only()
    {
        using var w = World.Create("tunara-standin-tests").Start();
        var vibrator = new AndroidClass(AndroidBridge.PlayerClass).GetStatic<AndroidObject>("currentActivity").Call<AndroidObject>("getSystemService", "vibrator");
        // Three times the limit is sent, each call carrying its own number, so the last entry
        // tells which calls were kept.
        for (long i = 0; i < AndroidBridge.CallsKept * 3; i++)
            vibrator.Call("vibrate", i);
        var calls = w.Engine.Android.Calls;
        // At most the limit, not exactly it, so the record may drop old calls several at a time.
        Assert.True(calls.Count <= AndroidBridge.CallsKept);
        Assert.Equal((long)(AndroidBridge.CallsKept * 3 - 1), calls[^1].Arguments[0]);
    }
}
