using System.Globalization;
using System.Numerics;
using Tunara.Platform;

/// <summary>
/// The settings screen, opened from the home screen and from the pause menu over whatever is shown:
/// music and effects volume, fullscreen, reduced motion, screen shake, the frame-rate cap and vsync, the timing offset (with the
/// calibration screen a button away) and the lanes' keys. Every change applies at once; toggles are
/// saved at once, a dragged slider when it rests and when the screen closes. Each lane has two key
/// slots: pressing one waits for the next key (<see cref="LaneBindings"/> refuses one that is taken). The volume sliders agree
/// with the home screen's round switches: a switch that is off shows its slider at zero, a slider drawn
/// down to zero turns its switch off, and raising it turns the switch on again. Esc or Back closes it.
/// The screen is built in code: its rows are data (the lanes), not scene layout.
/// </summary>
public sealed partial class SettingsScreen : OverlayScreen<SettingsScreen>
{
    /// <summary>Below this a volume slider counts as drawn down to nothing: its switch goes off.</summary>
    public const float Silent = 0.01f;

    /// <summary>How long a dragged slider waits at rest before its level is written.</summary>
    public const float SaveDelay = 0.5f;

    public const float RowHeight = 56f;

    /// <summary>How far one press of − or + moves the offset, in milliseconds; with Shift held 1, with Control 25.</summary>
    public const int OffsetStep = 5;

    /// <summary>The calibration screen that the Calibrate button opens over this one.</summary>
    public CalibrationScreen? calibration;

    private SceneObject? _box;
    private Slider? _music;
    private Slider? _effects;
    private TextLabel? _musicValue;
    private TextLabel? _effectsValue;
    private TextLabel? _fullscreenState;
    private TextLabel? _motionState;
    private TextLabel? _shakeState;
    private TextLabel? _frameRateState;
    private TextLabel? _vsyncState;
    private TextLabel? _offsetValue;
    private bool _calibrating;
    private Button? _back;
    private TextLabel? _message;
    private readonly List<(string Action, int Slot, Button Button, TextLabel Label)> _slots = [];
    private (string Action, int Slot)? _capture;
    private InputLayer? _captureLayer;
    private bool _refreshing;
    private bool _dirty;
    private float _levelBefore = 1f;
    private Slider? _dragging;
    private double _changedAt;
    private float _y;

    /// <summary>Whether the screen waits for the key of a lane: every press is its own then.</summary>
    public bool Capturing => _capture is not null;

    // While a lane waits for its key, every press goes to the wait, above the screen and whatever opened before it.
    private InputLayer CaptureLayer => _captureLayer ??= new InputLayer("SettingsKeyCapture", InputOrder.Overlay, _ => true);

    /// <summary>The line under the keys: what a rebinding did, or why it was refused.</summary>
    public string Message => _message?.text ?? "";

    /// <summary>The screen's Back button, for the keyboard's first focus.</summary>
    public Button? BackButton => _back;

    /// <summary>The music and effects sliders (for tests and the keyboard).</summary>
    public Slider? MusicSlider => _music;
    public Slider? EffectsSlider => _effects;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Vexa.Audio.onMusicStateChanged += OnSwitch;
        Vexa.Audio.onSoundStateChanged += OnSwitch;
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _capture = null;
        _captureLayer?.Remove();
        LeavePlayPage();
        Vexa.Audio.onMusicStateChanged -= OnSwitch;
        Vexa.Audio.onSoundStateChanged -= OnSwitch;
        SaveIfDirty();
    }

    protected override void OnFrame()
    {
        // The calibration open over this screen takes the keys; back here, the offset it kept is shown.
        if (calibration.IsAlive() && calibration!.Object.ActiveSelf)
        {
            _calibrating = true;
            return;
        }
        if (_calibrating)
        {
            _calibrating = false;
            Refresh();
        }
        if (_capture is not null)
        {
            TakeKey();
            return;
        }
        if (Layer.Took(InputActions.Back))
        {
            if (LeavePlayPage())
                return;
            Close();
            return;
        }
        if (_dirty && Time.RealSinceStart - _changedAt >= SaveDelay)
            SaveIfDirty();
    }

    protected override void Build()
    {
        _y = 0;
        _box = Widgets.Box(Object, "SettingsBox", Vector2.Zero, Vector2.Zero);
        var layout = _box.GetComponent<RectLayout>()!;
        layout.anchorMin = layout.anchorMax = new Vector2(0.5f, 0.5f);
        Widgets.Panel(_box);
        Widgets.Label(_box, "SettingsTitle", "Settings", new Vector2(0, 56), new Vector2(420, 60), 44, bold: true);
        _y = 120;
        (_music, _musicValue) = VolumeRow("Music", OnMusicSlider);
        (_effects, _effectsValue) = VolumeRow("Effects", OnEffectsSlider);
        _fullscreenState = ToggleRow("Fullscreen", ToggleFullscreen);
        _motionState = ToggleRow("Reduce motion", ToggleMotion);
        _shakeState = ToggleRow("Hit shake", ToggleShake);
        (_frameRateState, _vsyncState) = FrameRateRow();
        _offsetValue = OffsetRow();
        _y += 8;
        foreach (var (action, caption) in LaneBindings.Lanes)
            KeyRow(action, caption);
        _message = Widgets.Label(_box, "KeysMessage", "", new Vector2(0, _y + 14), new Vector2(440, 30), 20);
        _message.color = Widgets.Caption;
        _y += 36;
        Widgets.Button(_box, "ResetKeys", "Reset keys", new Vector2(-150, _y + 25), new Vector2(140, 50), Widgets.Warm, ResetKeys, 24);
        Widgets.Button(_box, "Calibrate", "Calibrate", new Vector2(0, _y + 25), new Vector2(140, 50), Widgets.Accent, OpenCalibration, 24);
        Widgets.Button(_box, "PlayPage", "Charts…", new Vector2(150, _y + 25), new Vector2(140, 50), Widgets.Accent, OpenPlayPage, 24);
        _y += 64;
        (_back, _) = Widgets.Button(_box, "SettingsBack", "Back", new Vector2(0, _y + 38), new Vector2(220, 76), Widgets.Accent, Close, 32);
        _y += 100;
        layout.sizeDelta = new Vector2(500, _y);
        BuildPlayPage();
    }

    private SceneObject Row(string name)
    {
        var row = Widgets.Box(_box!, name + "Row", new Vector2(0, _y), new Vector2(420, RowHeight - 8));
        _y += RowHeight;
        Widgets.Label(row, name + "Caption", name, new Vector2(-120, (RowHeight - 8) / 2), new Vector2(180, RowHeight - 8), 26, TextAlignment.MiddleLeft)
            .color = Widgets.Caption;
        return row;
    }

    private (Slider, TextLabel) VolumeRow(string name, Action onChange)
    {
        var row = Row(name);
        float mid = (RowHeight - 8) / 2;
        var slider = Widgets.Slider(row, name + "Slider", new Vector2(50, mid), new Vector2(160, 28), onChange);
        var value = Widgets.Label(row, name + "Value", "", new Vector2(170, mid), new Vector2(80, RowHeight - 8), 24, TextAlignment.MiddleRight);
        return (slider, value);
    }

    private TextLabel ToggleRow(string name, Action onClick)
    {
        var row = Row(name);
        var (_, label) = Widgets.Button(row, name + "Toggle", "", new Vector2(140, (RowHeight - 8) / 2), new Vector2(130, 52), Widgets.Warm, onClick, 26);
        return label;
    }

    // The cap, stepped through its choices by a press, and vsync beside it.
    private (TextLabel, TextLabel) FrameRateRow()
    {
        var row = Row("Frame rate");
        float mid = (RowHeight - 8) / 2;
        var (_, rate) = Widgets.Button(row, "FrameRateToggle", "", new Vector2(40, mid), new Vector2(116, 52), Widgets.Warm, NextFrameRate, 24);
        var (_, vsync) = Widgets.Button(row, "VSyncToggle", "", new Vector2(158, mid), new Vector2(104, 52), Widgets.Warm, ToggleVSync, 19);
        return (rate, vsync);
    }

    /// <summary>How a cap reads on its button.</summary>
    public static string FrameRateName(int rate) => rate switch
    {
        0 => "Display",
        < 0 => "Uncapped",
        _ => rate.ToString(CultureInfo.InvariantCulture),
    };

    private void NextFrameRate()
    {
        var s = PlayerSettings.instance;
        int i = Array.IndexOf(PlayerSettings.FrameRates, PlayerSettings.FrameRate(s.frameRate));
        s.frameRate = PlayerSettings.FrameRates[(i + 1) % PlayerSettings.FrameRates.Length];
        PlayerSettings.Commit();
        Refresh();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void ToggleVSync() => Flip(ref PlayerSettings.instance.vsync);

    // The offset in milliseconds between − and +.
    private TextLabel OffsetRow()
    {
        var row = Row("Offset");
        float mid = (RowHeight - 8) / 2;
        Widgets.Button(row, "OffsetLess", "−", new Vector2(30, mid), new Vector2(56, 48), Widgets.Warm, () => MoveOffset(-1), 30);
        var value = Widgets.Label(row, "OffsetValue", "", new Vector2(110, mid), new Vector2(100, RowHeight - 8), 24);
        Widgets.Button(row, "OffsetMore", "+", new Vector2(188, mid), new Vector2(56, 48), Widgets.Warm, () => MoveOffset(1), 30);
        return value;
    }

    private void MoveOffset(int direction)
    {
        int step = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift) ? 1
            : Input.IsHeld(Key.LeftControl) || Input.IsHeld(Key.RightControl) ? 25
            : OffsetStep;
        var s = PlayerSettings.instance;
        s.offsetMs = PlayerSettings.Offset(PlayerSettings.Offset(s.offsetMs) + direction * step);
        PlayerSettings.Commit();
        Refresh();
        _message!.text = OffsetMeaning(s.offsetMs);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    /// <summary>What an offset does, in the player's words.</summary>
    public static string OffsetMeaning(int ms) => ms switch
    {
        > 0 => string.Create(CultureInfo.InvariantCulture, $"Songs start {ms} ms earlier (you hear them late)"),
        < 0 => string.Create(CultureInfo.InvariantCulture, $"Songs start {-ms} ms later (you hear them early)"),
        _ => "Songs start with the notes",
    };

    private void OpenCalibration()
    {
        if (!calibration.IsAlive())
            return;
        // The calibration takes the keys from here on: a lane still waiting for one keeps its own.
        if (_capture is not null)
        {
            _message!.text = "";
            EndCapture();
        }
        calibration!.Open();
    }

    private void KeyRow(string action, string caption)
    {
        var row = Row(caption);
        for (int slot = 0; slot < LaneBindings.Slots; slot++)
        {
            int s = slot;
            var (button, label) = Widgets.Button(row, caption + " key " + (slot + 1), "", new Vector2(70 + slot * 100, (RowHeight - 8) / 2), new Vector2(88, 48), Widgets.Accent, () => BeginCapture(action, s), 26);
            _slots.Add((action, slot, button, label));
        }
    }

    private void BeginCapture(string action, int slot)
    {
        _capture = (action, slot);
        Input.Layers.Add(CaptureLayer);
        _message!.text = $"Press a key for the {LaneBindings.Caption(action)} (Esc: keep it)";
        ShowKeys();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    // The wait took every press of the frame; the first key among them is the answer (a pad button is no key of a lane here).
    private void TakeKey()
    {
        foreach (var press in CaptureLayer.Taken)
        {
            if (!press.IsKey)
                continue;
            var (action, slot) = _capture!.Value;
            if (press.Key == Key.Escape)
            {
                _message!.text = "";
                EndCapture();
                return;
            }
            // A refused key keeps the screen waiting, with the reason on show.
            if (LaneBindings.Rebind(action, slot, press.Key, out var message))
                EndCapture();
            _message!.text = message;
            ShowKeys();
            return;
        }
    }

    // The key that ended the wait was the wait's: it does nothing else in its frame.
    private void EndCapture()
    {
        _capture = null;
        _captureLayer?.Remove();
        ShowKeys();
    }

    private void ResetKeys()
    {
        LaneBindings.Reset();
        _message!.text = "The lanes have their first keys again.";
        ShowKeys();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void ShowKeys()
    {
        foreach (var (action, slot, _, label) in _slots)
        {
            var keys = LaneBindings.Keys(action);
            label.text = _capture is { } c && c.Action == action && c.Slot == slot ? "…" : LaneBindings.Name(slot < keys.Count ? keys[slot] : Key.None);
        }
    }

    /// <summary>Shows every setting as it stands, without writing any.</summary>
    private void Refresh()
    {
        if (_music is null)
            return;
        var s = PlayerSettings.instance;
        var audio = Vexa.Audio.Data.instance;
        _refreshing = true;
        _music.value = audio.enableMusic ? PlayerSettings.Level(s.musicVolume) : 0f;
        _effects!.value = audio.enableSound ? PlayerSettings.Level(s.effectsVolume) : 0f;
        _refreshing = false;
        _musicValue!.text = Percent(audio.enableMusic, s.musicVolume);
        _effectsValue!.text = Percent(audio.enableSound, s.effectsVolume);
        _fullscreenState!.text = s.fullscreen ? "On" : "Off";
        _motionState!.text = s.reduceMotion ? "On" : "Off";
        _shakeState!.text = s.screenShake ? "On" : "Off";
        _frameRateState!.text = FrameRateName(PlayerSettings.FrameRate(s.frameRate));
        _vsyncState!.text = s.vsync ? "VSync on" : "VSync off";
        _offsetValue!.text = CalibrationScreen.Ms(PlayerSettings.Offset(s.offsetMs) / 1000.0);
        ShowKeys();
        RefreshPlayPage();
    }

    private static string Percent(bool on, float level) =>
        on ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(PlayerSettings.Level(level) * 100)}%") : "Off";

    private void OnSwitch(bool _) => Refresh();

    private void OnMusicSlider() => OnVolume(_music!, music: true);

    private void OnEffectsSlider() => OnVolume(_effects!, music: false);

    private void OnVolume(Slider slider, bool music)
    {
        if (_refreshing)
            return;
        var s = PlayerSettings.instance;
        var data = Vexa.Audio.Data.instance;
        bool on = music ? data.enableMusic : data.enableSound;
        float v = slider.value;
        if (!ReferenceEquals(_dragging, slider))
        {
            _dragging = slider;
            _levelBefore = music ? s.musicVolume : s.effectsVolume;
        }
        if (v < Silent)
        {
            // Drawn down to nothing, the switch goes off and keeps the level the slider started from,
            // so the round switch turns it back on where it was.
            if (music)
                s.musicVolume = _levelBefore;
            else
                s.effectsVolume = _levelBefore;
            if (on)
                SetSwitch(music, false);
        }
        else
        {
            if (music)
                s.musicVolume = v;
            else
                s.effectsVolume = v;
            if (!on)
                SetSwitch(music, true);
            PlayerSettings.Notify();
        }
        _dirty = true;
        _changedAt = Time.RealSinceStart;
        Refresh();
    }

    private static void SetSwitch(bool music, bool on)
    {
        var audio = Vexa.Audio.instance;
        if (audio is null)
            return;
        if (music)
            audio.ChangeMusic(on);
        else
            audio.ChangeSound(on);
        // A switch set here is written at once, as every setting on this screen is.
        try
        {
            Vexa.Audio.Data.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sound switches could not be saved now; they are saved again when the game quits. {e.Message}");
        }
    }

    private void ToggleFullscreen() => Flip(ref PlayerSettings.instance.fullscreen);

    private void ToggleMotion() => Flip(ref PlayerSettings.instance.reduceMotion);

    private void ToggleShake() => Flip(ref PlayerSettings.instance.screenShake);

    /// <summary>Flips one switch of the settings, saves and shows it.</summary>
    private void Flip(ref bool setting)
    {
        setting = !setting;
        PlayerSettings.Commit();
        Refresh();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void SaveIfDirty()
    {
        _dragging = null;
        if (!_dirty)
            return;
        _dirty = false;
        PlayerSettings.Commit();
    }
}
