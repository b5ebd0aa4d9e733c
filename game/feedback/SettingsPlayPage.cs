/*
 * Builds the page once, hidden, and then swaps it with the settings' first page, so one of the two
 * boxes is switched off as the other is switched on. Each control's handler takes the same path:
 * it reads the stored value through that setting's own normaliser, changes it on the shared
 * PlaySettings instance, commits, and calls RefreshPlayPage. The labels are written only there,
 * from the stored settings and never from the control, so a damaged stored value shows as the
 * value play would use. BuildPlayPage has to run first; until then opening and refreshing do
 * nothing.
 */
using System.Globalization;
using System.Numerics;
using Tunara.Platform;

/// <summary>
/// The settings' page of charted play, behind the Charts… button: the scroll time (how long a note is in
/// view before its marker), where the hit-error bar stands (below or above the markers, or off) and how
/// far the picture behind the notes is dimmed. Back or Esc goes back to the settings' first page. The
/// settings are <see cref="PlaySettings"/>, saved at once.
/// </summary>
public sealed partial class SettingsScreen
{
    private SceneObject? _playBox;
    private TextLabel? _scrollValue;
    private TextLabel? _barState;
    private Slider? _dim;
    private TextLabel? _dimValue;
    /// <summary>
    /// True while RefreshPlayPage sets the slider itself, so a change callback raised by that
    /// assignment is not taken for a drag and does not start another refresh.
    /// </summary>
    private bool _playRefreshing;

    /// <summary>Whether the page of charted play is shown.</summary>
    public bool PlayPageShown => _playBox.IsAlive() && _playBox!.ActiveSelf;

    /// <summary>The dim slider (for tests and the keyboard).</summary>
    public Slider? DimSlider => _dim;

    private void BuildPlayPage()
    {
        _playBox = Widgets.Box(Object, "PlayBox", Vector2.Zero, Vector2.Zero);
        var layout = _playBox.GetComponent<RectLayout>()!;
        layout.anchorMin = layout.anchorMax = new Vector2(0.5f, 0.5f);
        Widgets.Panel(_playBox);
        Widgets.Label(_playBox, "PlayTitle", "Charted play", new Vector2(0, 56), new Vector2(420, 60), 40, bold: true);
        // A running height down the panel: each row and hint is placed at it and then moves it on.
        // Its final value becomes the panel's height, here 340 + 4 × RowHeight, so a new row or
        // hint enlarges the panel by itself.
        float y = 120;
        var scroll = PlayRow("Scroll time", ref y);
        Widgets.Button(scroll, "ScrollLess", "−", new Vector2(30, 24), new Vector2(56, 48), Widgets.Warm, () => MoveScroll(-1), 30);
        _scrollValue = Widgets.Label(scroll, "ScrollValue", "", new Vector2(110, 24), new Vector2(100, 48), 24);
        Widgets.Button(scroll, "ScrollMore", "+", new Vector2(188, 24), new Vector2(56, 48), Widgets.Warm, () => MoveScroll(1), 30);
        PlayHint("how long a note is in view before its marker", ref y);
        var bar = PlayRow("Hit-error bar", ref y);
        (_, _barState) = Widgets.Button(bar, "HitErrorToggle", "", new Vector2(140, 24), new Vector2(130, 52), Widgets.Warm, NextBarPlace, 26);
        PlayHint("a tick for each press at its offset: early left, late right", ref y);
        var dim = PlayRow("Background dim", ref y);
        _dim = Widgets.Slider(dim, "DimSlider", new Vector2(50, 24), new Vector2(160, 28), OnDimSlider);
        _dimValue = Widgets.Label(dim, "DimValue", "", new Vector2(170, 24), new Vector2(80, 48), 24, TextAlignment.MiddleRight);
        PlayHint("darkens the stage and dancers behind a chart's notes", ref y);
        var judge = PlayRow("Judge", ref y);
        (_, _judgeState) = Widgets.Button(judge, "JudgeToggle", "", new Vector2(140, 24), new Vector2(130, 52), Widgets.Warm, NextJudge, 26);
        PlayHint("how close to its time a press must be for each tier", ref y);
        y += 16;
        Widgets.Button(_playBox, "PlayBack", "Back", new Vector2(0, y + 38), new Vector2(220, 76), Widgets.Accent, () => LeavePlayPage(), 32);
        y += 100;
        layout.sizeDelta = new Vector2(500, y);
        _playBox.SetActive(false);
    }

    private SceneObject PlayRow(string name, ref float y)
    {
        var row = Widgets.Box(_playBox!, name + "Row", new Vector2(0, y), new Vector2(420, RowHeight - 8));
        y += RowHeight;
        Widgets.Label(row, name + "Caption", name, new Vector2(-120, (RowHeight - 8) / 2), new Vector2(180, RowHeight - 8), 24, TextAlignment.MiddleLeft)
            .color = Widgets.Caption;
        return row;
    }

    private void PlayHint(string text, ref float y)
    {
        // The object's name takes at most twelve characters of the text; the Min keeps the range
        // valid for a shorter one.
        Widgets.Label(_playBox!, "Hint " + text[..Math.Min(12, text.Length)], text, new Vector2(0, y - 6), new Vector2(460, 24), 18).color = Widgets.Caption;
        y += 26;
    }

    private void OpenPlayPage()
    {
        if (_playBox is null)
            return;
        _box!.SetActive(false);
        _playBox.SetActive(true);
        RefreshPlayPage();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    /// <summary>Back to the first page; false when the page was not shown.</summary>
    private bool LeavePlayPage()
    {
        if (!PlayPageShown)
            return false;
        _playBox!.SetActive(false);
        _box!.SetActive(true);
        return true;
    }

    private void MoveScroll(int direction)
    {
        var s = PlaySettings.instance;
        // Normalised twice: the inner call makes a damaged value step from the default, the outer
        // one removes float drift and holds the limits. So 1.6 becomes 1.7, and 3.0 plus a step
        // stays 3.0.
        s.scrollSeconds = ScrollSpeed.Seconds(ScrollSpeed.Seconds(s.scrollSeconds) + direction * ScrollSpeed.Step);
        PlaySettings.Commit();
        RefreshPlayPage();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private TextLabel? _judgeState;

    private void NextJudge()
    {
        var s = PlaySettings.instance;
        // The remainder wraps the last judge round to number 0.
        s.judge = (JudgeTiers.Choice(s.judge) + 1) % JudgeTiers.Choices.Count;
        PlaySettings.Commit();
        RefreshPlayPage();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void NextBarPlace()
    {
        var s = PlaySettings.instance;
        // Cycles Below, Above, Off. An unknown stored number reads as Below, so the first press
        // moves it to Above.
        s.hitErrorBar = PlaySettings.Place(s.hitErrorBar) switch
        {
            HitErrorPlace.Below => (int)HitErrorPlace.Above,
            HitErrorPlace.Above => (int)HitErrorPlace.Off,
            _ => (int)HitErrorPlace.Below,
        };
        PlaySettings.Commit();
        RefreshPlayPage();
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    private void OnDimSlider()
    {
        if (_playRefreshing)
            return;
        // On steps of 5 %: a drag writes the document at each step, not at each pixel.
        float dim = BackgroundDim.Level(_dim!.value);
        var s = PlaySettings.instance;
        // Compares levels, not raw values: a stored 0.36 already counts as 0.35, so a slider at
        // 0.35 writes nothing.
        if (dim != BackgroundDim.Level(s.backgroundDim))
        {
            s.backgroundDim = dim;
            PlaySettings.Commit();
        }
        RefreshPlayPage();
    }

    private void RefreshPlayPage()
    {
        // The other widgets used below are made in the same build as this label, so this one check
        // covers them all.
        if (_scrollValue is null)
            return;
        var s = PlaySettings.instance;
        _scrollValue.text = ScrollSpeed.Text(s.scrollSeconds);
        _barState!.text = PlaySettings.Place(s.hitErrorBar) switch { HitErrorPlace.Below => "Below", HitErrorPlace.Above => "Above", _ => "Off" };
        _judgeState!.text = JudgeTiers.Choices[JudgeTiers.Choice(s.judge)].Name;
        float dim = BackgroundDim.Level(s.backgroundDim);
        _playRefreshing = true;
        // Half a 5 % step. A thumb dragged to 0.37 gives level 0.35 and stays under the pointer
        // instead of snapping back; only a larger gap moves it.
        if (MathF.Abs(_dim!.value - dim) >= 0.025f)
            _dim.value = dim;
        _playRefreshing = false;
        _dimValue!.text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(dim * 100)}%");
    }
}
