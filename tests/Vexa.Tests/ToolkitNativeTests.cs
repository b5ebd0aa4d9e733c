/*
 * Checks the native share and vibrate services by the calls they leave on the engine's Android
 * bridge. The bridge keeps a trace in Calls, which is compared as a whole with ShareCalls or
 * VibrateCalls, and passes the resulting action to Effects, whose list shows what the device was
 * asked to do. The editor and iOS placeholders are checked by their log lines and by a bridge
 * trace that stays empty.
 */
using Tunara.Platform;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class ToolkitNativeTests
{
    private sealed class Effects : IDeviceEffects
    {
        public readonly List<string> Seen = [];
        public void Vibrate(long milliseconds) => Seen.Add($"vibrate {milliseconds}");
        public void VibratePattern(long[] pattern, int repeat) => Seen.Add("pattern");
        public void CancelVibration() => Seen.Add("cancel");
        public void Share(string text, string title) => Seen.Add($"share '{text}' titled '{title}'");
    }

    /// <summary>
    /// The whole list is compared, so order and number of calls both count. A constant is fetched
    /// before the call that uses it, such as ACTION_SEND before setAction. The text travels as an
    /// extra, the subject only as the chooser's title.
    /// </summary>
    private static string[] ShareCalls(string text, string subject) =>
    [
        "class android.content.Intent.()",
        "new android.content.Intent.<init>()",
        "getStatic android.content.Intent.ACTION_SEND()",
        "call android.content.Intent.setAction(\"android.intent.action.SEND\")",
        "call android.content.Intent.setType(\"text/plain\")",
        "getStatic android.content.Intent.EXTRA_TEXT()",
        $"call android.content.Intent.putExtra(\"android.intent.extra.TEXT\", \"{text}\")",
        $"class {AndroidBridge.PlayerClass}.()",
        $"getStatic {AndroidBridge.PlayerClass}.currentActivity()",
        $"callStatic android.content.Intent.createChooser(android.content.Intent, \"{subject}\")",
        "call android.app.Activity.startActivity(android.content.Intent)",
    ];

    /// <summary>
    /// Fixed to 200 ms, so the test has to pass that same number; the L marks the argument as a
    /// Java long.
    /// </summary>
    private static readonly string[] VibrateCalls =
    [
        $"class {AndroidBridge.PlayerClass}.()",
        $"getStatic {AndroidBridge.PlayerClass}.currentActivity()",
        "call android.app.Activity.getSystemService(\"vibrator\")",
        "call android.os.Vibrator.vibrate(200L)",
    ];

    public static TheoryData<bool> Fronts => new() { true, false };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void Share_and_vibrate_run_the_exact_bridge_sequence_through_the_front_or_directly(bool throughFront)
    {
        using var w = new VexaWorld();
        var effects = new Effects();
        var bridge = w.Engine.Android;
        bridge.Effects = effects;
        // Both routes must leave the same trace, so the front may not add a bridge call of its
        // own.
        INative native = throughFront ? Native.instance : AndroidNative.instance;

        native.Share("Beat my 12 passes!", "Tell a friend");
        Assert.Equal(ShareCalls("Beat my 12 passes!", "Tell a friend"), bridge.Calls.Select(c => c.ToString()));
        // Calls grows until it is cleared. Seen is left alone, which is why it holds the share and
        // the vibration together below.
        bridge.ClearCalls();
        native.Vibrate(200);
        Assert.Equal(VibrateCalls, bridge.Calls.Select(c => c.ToString()));
        Assert.Equal(["share 'Beat my 12 passes!' titled 'Tell a friend'", "vibrate 200"], effects.Seen);

        // Nothing is cached: a second share walks the whole sequence again.
        bridge.ClearCalls();
        native.Share("again", "");
        Assert.Equal(ShareCalls("again", ""), bridge.Calls.Select(c => c.ToString()));
        Assert.Equal("share 'again' titled ''", effects.Seen[^1]);
        // Nothing above creates this object: reading instance is enough to get it.
        Assert.True(AndroidNative.instance.Object.IsPersistent);
        Assert.Equal("----------AndroidNative----------", AndroidNative.instance.Object.Name);
    }

    [Fact]
    public void The_placeholders_only_log_their_lines()
    {
        using var w = new VexaWorld();
        EditorNative.instance.Share("Hi", "Subj");
        EditorNative.instance.Vibrate(50);
        iOSNative.instance.Share("Hi", "Subj");
        iOSNative.instance.Vibrate(50);
        // Four calls give three lines, because Vibrate on iOSNative logs nothing at this level.
        Assert.Equal(["Dummy share called.\n Text: Hi, Subject: Subj", "Dummy vibrate called.", "IOS SHARE"], w.Log.Of(LogLevel.Info));
        Assert.Empty(w.Engine.Android.Calls);
    }
}
