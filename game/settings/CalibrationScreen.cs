using System.Globalization;
using System.Numerics;
using Tunara.Platform;

/// <summary>
/// Measures the player's timing offset by ear. A metronome ticks on every beat of 120 bpm; the player
/// presses (the primary action, any lane or a mouse click) on each tick. Each press is judged against
/// the metronome's playback position less the device's buffer, which is when the tick is heard, and its
/// offset is shown at once. The first <see cref="CountIn"/> ticks only set the pulse and take no press;
/// after <see cref="Presses"/> presses (or <see cref="MaxBeats"/> ticks) the ticking stops and the screen
/// shows the mean offset and its spread. Keep stores the mean as the player's offset, Again starts over,
/// Back or Esc leaves, to whatever was shown under the screen (home or the settings).
/// </summary>
public sealed class CalibrationScreen : OverlayScreen<CalibrationScreen>
{
    /// <summary>Seconds from one tick to the next.</summary>
    public const double Beat = 0.5;

    /// <summary>Ticks at the start that take no press: the player finds the pulse.</summary>
    public const int CountIn = 2;

    /// <summary>Presses measured.</summary>
    public const int Presses = 16;

    /// <summary>Ticks after which the measurement ends with the presses it has.</summary>
    public const int MaxBeats = CountIn + Presses + 8;

    /// <summary>Fewest presses left after the outliers that make a result.</summary>
    public const int FewestKept = 6;

    /// <summary>
    /// How long the buttons wait after the last tick, and after every press while they wait, so a press meant
    /// for a tick presses none of them: longer than a beat, so a player still pressing along never reaches it.
    /// </summary>
    public const float ButtonsAfter = 0.8f;

    private AudioSource? _ticks;
    private TextLabel? _last;
    private TextLabel? _lastWord;
    private TextLabel? _progress;
    private TextLabel? _recent;
    private TextLabel? _result;
    private TextLabel? _detail;
    private TextLabel? _offsetNow;
    private Button? _keep;
    private Button? _again;
    private Button? _back;
    private readonly TickPresses _presses = new();
    private readonly List<RectLayout> _buttonRects = [];
    private float _lastPosition;
    private int _loops;
    private readonly PlaybackClock _clock = new();
    private bool _listening;
    private double _doneAt;
    private CalibrationResult? _measured;

    /// <summary>Whether the metronome ticks and presses are measured: the primary action and the arrows are taps then, not menu keys.</summary>
    public static bool Listening => Shown?._listening == true;

    /// <summary>Each press's offset from its tick so far, in seconds (positive: late).</summary>
    public IReadOnlyList<double> Offsets => _presses.Offsets;

    /// <summary>The finished measurement, or null while ticking or when too few presses were steady.</summary>
    public CalibrationResult? Result => _listening ? null : _measured;

    public Button? KeepButton => _keep;
    public Button? AgainButton => _again;
    public Button? BackButton => _back;

    /// <summary>The metronome's source (for tests: its position is the time presses are judged by).</summary>
    public AudioSource? Ticks => _ticks;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Begin();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _listening = false;
        if (_ticks.IsAlive())
            _ticks!.Stop();
    }

    // A press for a tick after the last one (the player taps on, not seeing the ticks have stopped)
    // keeps the buttons waiting: they are ready only once the presses have paused for a while.
    private bool ButtonsWait => !_listening && Time.RealSinceStart - _doneAt < ButtonsAfter;

    /// <summary>
    /// While the metronome ticks every press is the screen's (a tap, or Esc); while the buttons wait the taps
    /// still are; then Enter, Space and the arrows go on down to the focus among Keep, Again and Back.
    /// </summary>
    protected override bool Takes(InputPress press) =>
        _listening || base.Takes(press) || (ButtonsWait && (press.Is(InputActions.Primary) || press.IsAny(InputActions.Lanes)));

    protected override void OnFrame()
    {
        bool tapped = Tapped();
        bool ready = !_listening && !ButtonsWait;
        if (!_listening && !ready && tapped)
            _doneAt = Time.RealSinceStart;
        // Esc leaves; the pad's B, which is also a lane, is a press while the metronome ticks or the buttons wait.
        if (Layer.Took(InputActions.Back) && !(tapped && (_listening || !ready)))
        {
            Close();
            return;
        }
        if (!_listening)
        {
            if (ready && !_again!.interactable && _measured is not null)
                KeyboardFocus.FocusOn(_keep!);
            _keep!.interactable = ready && _measured is not null;
            _again!.interactable = _back!.interactable = ready;
            return;
        }
        double heard = Heard();
        if (tapped)
            Press(heard);
        if (heard >= MaxBeats * Beat - Beat / 2 || _presses.Offsets.Count >= Presses)
            Finish();
    }

    // Where the metronome is as the player hears it: its position across its loops (between the mixer's
    // steps, see PlaybackClock), less the device's buffer.
    private double Heard()
    {
        if (!_ticks.IsAlive() || _ticks!.clip is not { Length: > 0 } clip)
            return 0;
        float position = _ticks.time;
        if (position < _lastPosition - clip.Length / 2)
            _loops++;
        _lastPosition = position;
        double played = _clock.Next(_loops * (double)clip.Length + position, Time.RealSinceStart);
        return played - Engine.Current.Audio.OutputLatency;
    }

    private bool Tapped()
    {
        if (Layer.Took(InputActions.Primary))
            return true;
        foreach (var lane in InputActions.Lanes)
        {
            if (Layer.Took(lane))
                return true;
        }
        // A click anywhere but on the screen's buttons (those do their own thing).
        foreach (var e in Engine.Current.Input.FrameEvents)
        {
            if (e.Kind != InputKind.PointerDown)
                continue;
            bool onButton = false;
            foreach (var r in _buttonRects)
                onButton |= r.IsActiveAndEnabled && r.ScreenRect.Contains(e.Position);
            if (!onButton)
                return true;
        }
        return false;
    }

    private void Press(double heard)
    {
        int crowded = _presses.Crowded;
        if (_presses.Add(heard) is { } offset)
        {
            _last!.text = Ms(offset);
            _lastWord!.text = Math.Abs(offset) < 0.010 ? "on the beat" : offset > 0 ? "late" : "early";
        }
        else if (_presses.Crowded > crowded)
        {
            _last!.text = "…";
            _lastWord!.text = "one press a tick: that tick is left out";
        }
        var offsets = _presses.Offsets;
        _progress!.text = string.Create(CultureInfo.InvariantCulture, $"Press {offsets.Count} of {Presses}");
        _recent!.text = string.Join("  ", offsets.Skip(Math.Max(0, offsets.Count - 8)).Select(o => Ms(o)[..^3]));
    }

    private void Begin()
    {
        if (_last is null)
            return;
        _presses.Clear();
        _lastPosition = 0;
        _loops = 0;
        _clock.Reset();
        _measured = null;
        _listening = true;
        _last!.text = "…";
        _lastWord!.text = "listen, then press on every tick";
        _progress!.text = string.Create(CultureInfo.InvariantCulture, $"Press 0 of {Presses}");
        _recent!.text = "";
        _result!.text = "";
        _detail!.text = "";
        ShowCurrent();
        _keep!.interactable = false;
        _again!.interactable = _back!.interactable = true;
        if (_ticks.IsAlive() && _ticks!.clip is not null)
        {
            _ticks.volume = PlayerSettings.Level(PlayerSettings.instance.effectsVolume);
            _ticks.Play();
        }
    }

    private void Again()
    {
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
        Begin();
    }

    private void Finish()
    {
        _listening = false;
        _doneAt = Time.RealSinceStart;
        _ticks?.Stop();
        var offsets = _presses.Offsets;
        _measured = CalibrationResult.Of(offsets);
        if (_measured is { } m)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Calibration: mean {Ms(m.Mean)}, spread {Ms(m.Spread, signed: false)}, {m.Kept} of {offsets.Count} presses (the sound device's {Engine.Current.Audio.OutputLatency * 1000:0} ms already counted)."));
            _result!.text = $"Mean {Ms(m.Mean)} · spread {Ms(m.Spread, signed: false)}";
            _detail!.text = m.Ignored == 0
                ? string.Create(CultureInfo.InvariantCulture, $"all {m.Kept} presses counted")
                : string.Create(CultureInfo.InvariantCulture, $"{m.Kept} presses counted, {m.Ignored} far from the others left out");
            _lastWord!.text = "Keep stores the mean as your offset";
        }
        else
        {
            bool between = offsets.Count >= FewestKept && Math.Abs(offsets.Average()) > CalibrationResult.MaxMean;
            _result!.text = between ? "Presses halfway between the ticks" : "Too few steady presses";
            _detail!.text = between ? "early or late cannot be told: tap on each tick"
                : _presses.Crowded > 0 ? string.Create(CultureInfo.InvariantCulture, $"{_presses.Crowded} ticks got more than one press: tap once a tick")
                : string.Create(CultureInfo.InvariantCulture, $"at least {FewestKept} are needed: press Again and tap on each tick");
            _lastWord!.text = "";
        }
        _keep!.interactable = _again!.interactable = _back!.interactable = false;
    }

    private void Keep()
    {
        if (_measured is not { } m)
            return;
        PlayerSettings.instance.offsetMs = PlayerSettings.Offset((int)Math.Round(m.Mean * 1000));
        PlayerSettings.Commit();
        ShowCurrent();
        _lastWord!.text = "Kept. The songs now start by this offset.";
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void ShowCurrent()
    {
        int device = (int)Math.Round(Engine.Current.Audio.OutputLatency * 1000);
        _offsetNow!.text = string.Create(CultureInfo.InvariantCulture, $"Your offset {Ms(PlayerSettings.Offset(PlayerSettings.instance.offsetMs) / 1000.0)} · sound device {device} ms");
    }

    /// <summary>Seconds as whole milliseconds, signed: "+42 ms", "−7 ms", "0 ms".</summary>
    public static string Ms(double seconds) => Ms(seconds, signed: true);

    private static string Ms(double seconds, bool signed)
    {
        int ms = (int)Math.Round(seconds * 1000);
        string sign = !signed || ms == 0 ? "" : ms > 0 ? "+" : "−";
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{Math.Abs(ms)} ms");
    }

    protected override void Build()
    {
        _ticks = Object.AddComponent<AudioSource>();
        _ticks.playOnAwake = false;
        _ticks.loop = true;
        _ticks.clip = Resources.Load<AudioClip>("sounds/metronome");
        if (_ticks.clip is null)
            Log.Warning($"The metronome sounds/metronome is missing from {Resources.Folder}; the calibration has no ticks.");

        var box = Widgets.Box(Object, "CalibrationBox", Vector2.Zero, new Vector2(500, 720));
        var layout = box.GetComponent<RectLayout>()!;
        layout.anchorMin = layout.anchorMax = new Vector2(0.5f, 0.5f);
        Widgets.Panel(box);
        Widgets.Label(box, "CalibrationTitle", "Calibration", new Vector2(0, 56), new Vector2(420, 60), 44, bold: true);
        Hint(box, "CalibrationHint1", "Press on every tick: Space, Enter,", 112);
        Hint(box, "CalibrationHint2", "a lane key or a mouse click.", 138);
        _last = Widgets.Label(box, "CalibrationLast", "", new Vector2(0, 220), new Vector2(440, 90), 72, bold: true);
        _lastWord = Hint(box, "CalibrationLastWord", "", 282);
        _lastWord.fontSize = 24;
        _progress = Widgets.Label(box, "CalibrationProgress", "", new Vector2(0, 330), new Vector2(440, 34), 26);
        _recent = Hint(box, "CalibrationRecent", "", 370);
        _result = Widgets.Label(box, "CalibrationResult", "", new Vector2(0, 430), new Vector2(460, 40), 30, bold: true);
        _detail = Hint(box, "CalibrationDetail", "", 468);
        _offsetNow = Hint(box, "CalibrationCurrent", "", 516);
        Hint(box, "CalibrationSign1", "+ : you hear the music late, so songs start earlier;", 548).fontSize = 18;
        Hint(box, "CalibrationSign2", "− : you hear it early, so songs start later.", 572).fontSize = 18;
        (_keep, _) = Widgets.Button(box, "CalibrationKeep", "Keep", new Vector2(-155, 640), new Vector2(140, 68), Widgets.Accent, Keep, 28);
        (_again, _) = Widgets.Button(box, "CalibrationAgain", "Again", new Vector2(0, 640), new Vector2(140, 68), Widgets.Warm, Again, 28);
        (_back, _) = Widgets.Button(box, "CalibrationBack", "Back", new Vector2(155, 640), new Vector2(140, 68), Widgets.Accent, Close, 28);
        foreach (var b in new[] { _keep, _again, _back })
            _buttonRects.Add(b.GetComponent<RectLayout>()!);
    }

    private static TextLabel Hint(SceneObject box, string name, string text, float y)
    {
        var label = Widgets.Label(box, name, text, new Vector2(0, y), new Vector2(470, 28), 20);
        label.color = Widgets.Caption;
        return label;
    }
}

/// <summary>
/// A measured offset: the mean and standard deviation of the presses, after leaving out those far from
/// the rest (a missed tick): more than three robust deviations from the median, and at least
/// <see cref="Tolerance"/> from it. A mean within 50 ms of halfway between ticks is no result.
/// </summary>
public readonly record struct CalibrationResult(double Mean, double Spread, int Kept, int Ignored)
{
    /// <summary>A press this close to the median always counts, however steady the others are.</summary>
    public const double Tolerance = 0.030;

    /// <summary>The largest mean that is a result: 50 ms short of halfway between two ticks.</summary>
    public const double MaxMean = CalibrationScreen.Beat / 2 - 0.050;

    /// <summary>The result of <paramref name="offsets"/> (seconds), or null with fewer than <see cref="CalibrationScreen.FewestKept"/> left.</summary>
    public static CalibrationResult? Of(IReadOnlyList<double> offsets)
    {
        if (offsets.Count < CalibrationScreen.FewestKept)
            return null;
        double median = Median(offsets);
        double mad = Median(offsets.Select(o => Math.Abs(o - median)).ToList());
        double limit = Math.Max(Tolerance, 3 * 1.4826 * mad);
        var kept = offsets.Where(o => Math.Abs(o - median) <= limit).ToList();
        if (kept.Count < CalibrationScreen.FewestKept)
            return null;
        double mean = kept.Average();
        // Presses halfway between two ticks are as early for one as late for the other: no telling which.
        if (Math.Abs(mean) > MaxMean)
            return null;
        double spread = Math.Sqrt(kept.Sum(o => (o - mean) * (o - mean)) / kept.Count);
        return new CalibrationResult(mean, spread, kept.Count, offsets.Count - kept.Count);
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

/// <summary>
/// The presses of one measurement, judged each against the nearest tick: the first <see cref="CalibrationScreen.CountIn"/>
/// ticks take none, and a tick pressed more than once counts none of its presses (a double press, or
/// mashing, which would otherwise give every tick a press at the edge of its window).
/// </summary>
public sealed class TickPresses
{
    private readonly List<(int Beat, double Offset)> _ticks = [];
    private readonly HashSet<int> _crowded = [];
    private readonly List<double> _offsets = [];

    /// <summary>The offsets (seconds, positive: late) of the ticks pressed once.</summary>
    public IReadOnlyList<double> Offsets => _offsets;

    /// <summary>Ticks left out for more than one press.</summary>
    public int Crowded => _crowded.Count;

    /// <summary>
    /// A press heard at <paramref name="heard"/> seconds from the first tick: answers its offset when it is its
    /// tick's first press, null when it is in the count-in or another press of a tick (which then counts no more).
    /// </summary>
    public double? Add(double heard)
    {
        int beat = (int)Math.Round(heard / CalibrationScreen.Beat);
        if (beat < CalibrationScreen.CountIn)
            return null;
        if (_ticks.Count > 0 && beat <= _ticks[^1].Beat)
        {
            if (beat == _ticks[^1].Beat && _crowded.Add(beat))
                _offsets.RemoveAt(_offsets.Count - 1);
            return null;
        }
        double offset = heard - beat * CalibrationScreen.Beat;
        _ticks.Add((beat, offset));
        _offsets.Add(offset);
        return offset;
    }

    public void Clear()
    {
        _ticks.Clear();
        _crowded.Clear();
        _offsets.Clear();
    }
}
