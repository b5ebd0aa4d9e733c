namespace Tunara.Platform;

/// <summary>
/// The stand-in for a phone's bridge into its framework classes. It answers the classes, fields and
/// methods the game calls by name, records every call in order, hands vibrations to the engine's
/// <see cref="Haptics"/> and the effects (vibration, share sheet) to the desktop through <see cref="Effects"/>.
/// </summary>
public sealed class AndroidBridge : IEngineService
{
    /// <summary>The engine's player activity class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "org.tunara.engine.PlayerActivity";

    internal const string ActivityClass = "android.app.Activity";
    internal const string VibratorClass = "android.os.Vibrator";
    internal const string IntentClass = "android.content.Intent";
    internal const string ActionSend = "android.intent.action.SEND";
    internal const string ActionChooser = "android.intent.action.CHOOSER";
    internal const string ExtraText = "android.intent.extra.TEXT";
    internal const string ExtraIntent = "android.intent.extra.INTENT";
    internal const string ExtraTitle = "android.intent.extra.TITLE";

    private readonly Engine _engine;
    // Room for the whole record at once, so it never grows in play.
    private readonly List<BridgeCall> _calls = new(CallsKept);
    private AndroidObject? _activity;

    /// <summary>The most recent calls (up to <see cref="CallsKept"/>), in order.</summary>
    public IReadOnlyList<BridgeCall> Calls => _calls;

    /// <summary>How many calls the record keeps; older ones are dropped so a long run does not grow without end.</summary>
    public const int CallsKept = 2048;

    internal AndroidBridge(Engine engine) => _engine = engine;

    /// <summary>Where vibrations and shares go: the engine's <see cref="Engine.DeviceEffects"/>; null leaves them as log lines.</summary>
    public IDeviceEffects? Effects
    {
        get => _engine.DeviceEffects;
        set => _engine.DeviceEffects = value;
    }

    public void ClearCalls() => _calls.Clear();

    internal void Record(string kind, string className, string member, object?[] args)
    {
        if (_calls.Count >= CallsKept)
            _calls.RemoveRange(0, CallsKept / 2);
        _calls.Add(Recent(kind, className, member, args) ?? Remember(new BridgeCall(kind, className, member, args.ToArray())));
    }

    // A call made again (a vibration at every pass of a note) is recorded as the same record, which no one
    // can change: the record of a long run costs its list and nothing a call.
    private readonly BridgeCall?[] _recent = new BridgeCall?[8];
    private int _nextRecent;

    private BridgeCall? Recent(string kind, string className, string member, object?[] args)
    {
        foreach (var r in _recent)
        {
            if (r is null || r.Kind != kind || r.ClassName != className || r.Member != member || r.Arguments.Count != args.Length)
                continue;
            bool same = true;
            for (int i = 0; i < args.Length && same; i++)
                same = Equals(r.Arguments[i], args[i]) && (args[i] is not Array);
            if (same)
                return r;
        }
        return null;
    }

    private BridgeCall Remember(BridgeCall call)
    {
        _recent[_nextRecent] = call;
        _nextRecent = (_nextRecent + 1) % _recent.Length;
        return call;
    }

    internal static bool KnowsClass(string name) => name is PlayerClass or ActivityClass or VibratorClass or IntentClass;

    internal object? GetStatic(string className, string field) => (className, field) switch
    {
        (PlayerClass, "currentActivity") => _activity ??= new AndroidObject(this, ActivityClass),
        (IntentClass, "ACTION_SEND") => ActionSend,
        (IntentClass, "EXTRA_TEXT") => ExtraText,
        (IntentClass, "ACTION_CHOOSER") => ActionChooser,
        _ => throw new AndroidBridgeException($"java.lang.NoSuchFieldError: no static field {field} in class {className}"),
    };

    internal object? CallStatic(string className, string method, object?[] args)
    {
        // The target must itself be an intent. The title may be null, which StartActivity later
        // turns into an empty one.
        if (className == IntentClass && method == "createChooser" && args is [AndroidObject { ClassName: IntentClass } target, var title] &&
            title is string or null)
        {
            var chooser = new AndroidObject(this, IntentClass, record: false);
            chooser.Extras[ExtraIntent] = target;
            chooser.Extras[ExtraTitle] = title;
            chooser.Action = ActionChooser;
            return chooser;
        }
        throw NoMethod(className, method, args);
    }

    internal object? Call(AndroidObject target, string method, object?[] args)
    {
        switch (target.ClassName, method, args)
        {
            case (ActivityClass, "getSystemService", [string service]):
                if (service == "vibrator")
                    return new AndroidObject(this, VibratorClass, record: false);
                return null;
            case (ActivityClass, "startActivity", [AndroidObject { ClassName: IntentClass } intent]):
                StartActivity(intent);
                return null;
            case (VibratorClass, "vibrate", [long ms]):
                // Every pass of a note comes this way: no closure or text unless the line is written.
                _engine.Haptics.Vibrate(ms);
                if (Effects is { } effects)
                    effects.Vibrate(ms);
                else
                    Log.Info(FormattableString.Invariant($"[device] vibrate {ms} ms"));
                return null;
            case (VibratorClass, "vibrate", [long[] pattern, int repeat]):
                VibratePattern(pattern, repeat);
                return null;
            case (VibratorClass, "vibrate", []):
                // Phones answer a bare vibrate with a short default buzz.
                _engine.Haptics.Vibrate(DefaultBuzz);
                Effect(e => e.Vibrate(DefaultBuzz), $"vibrate {DefaultBuzz} ms");
                return null;
            case (VibratorClass, "cancel", []):
                _engine.Haptics.Cancel();
                Effect(e => e.CancelVibration(), "vibration cancelled");
                return null;
            case (VibratorClass, "hasVibrator", []):
                return true;
            case (IntentClass, "setAction", [string action]):
                target.Action = action;
                return target;
            case (IntentClass, "setType", [string type]):
                target.MimeType = type;
                return target;
            case (IntentClass, "putExtra", [string name, var value]) when value is string or null:
                target.Extras[name] = value;
                return target;
        }
        throw NoMethod(target.ClassName, method, args);
    }

    // Apart from Call: a lambda there that captured the pattern would make its closure at every call of any method.
    private void VibratePattern(long[] pattern, int repeat)
    {
        _engine.Haptics.VibratePattern(pattern);
        Effect(e => e.VibratePattern(pattern, repeat), $"vibrate pattern [{string.Join(",", pattern)}] repeat {repeat}");
    }

    /// <summary>Milliseconds of the argument-less vibration.</summary>
    public const long DefaultBuzz = 400;

    private void StartActivity(AndroidObject intent)
    {
        // A chooser is unwrapped one level to the intent it carries; if it carries none, it stands
        // for itself and fails the ACTION_SEND check below. A chooser titled "Share" around a send
        // intent with the text "hi" ends as Share("hi", "Share").
        var shared = intent.Action == ActionChooser && intent.Extras.TryGetValue(ExtraIntent, out var inner) && inner is AndroidObject i ? i : intent;
        var title = intent.Action == ActionChooser && intent.Extras.TryGetValue(ExtraTitle, out var t) ? t as string ?? "" : "";
        if (shared.Action != ActionSend)
            throw new AndroidBridgeException($"android.content.ActivityNotFoundException: No Activity found to handle Intent {{ act={shared.Action} }}");
        // A missing or null text is shared as an empty string instead of failing.
        var text = shared.Extras.TryGetValue(ExtraText, out var x) ? x as string ?? "" : "";
        Effect(e => e.Share(text, title), $"share \"{text}\" ({title})");
    }

    /// <summary>
    /// The description is used only when no device effects are attached; a 50 ms vibration then
    /// logs "[device] vibrate 50 ms".
    /// </summary>
    private void Effect(Action<IDeviceEffects> apply, string description)
    {
        if (Effects is { } e)
            apply(e);
        else
            Log.Info("[device] " + description);
    }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller, so the compiler sees that the path
    /// ends there. The message lists runtime type names: an int passed to vibrate reads as
    /// vibrate(Int32), which shows a wrong argument type at once.
    /// </summary>
    private static AndroidBridgeException NoMethod(string className, string method, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no method {method}({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))}) in class {className}");
}
