/*
 * Plays a small generated song in the shipped scene and compares what is drawn with the times in
 * its chart. Game writes the song and the settings, Play starts a run on it, and StepTo brings the
 * song clock to just short of a chosen time; a key queued then is taken by the next Step, which
 * gives each press a known offset. Tests that change a further setting do so between Game and
 * Play. Widgets and stage objects are looked up by name through Component, so renaming one in the
 * scene breaks these tests.
 */
using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>
/// Charted play's feedback on the shipped scene: the scroll speed (notes on their marker at their time, in
/// view for the time set, at every window shape), the hit-error bar, the timing graph of the results and
/// the dimmed stage with the notes' backings.
/// </summary>
[Collection(GameStatics.Name)]
public class ChartFeedbackTests
{
    // 120 bpm from the audio's first sample. Columns are Left, Down, Up, Right: an Up tap at 6 s, a Left
    // tap at 7 s, a Right tap at 8 s, a Down hold 9–10 s.
    private const string StepFile = """
        #TITLE:Hand;
        #MUSIC:song.wav;
        #OFFSET:0;
        #BPMS:0=120;
        #NOTES:
             dance-single:
             :
             Easy:
             2:
             0,0,0,0,0:
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        ,
        0010
        0000
        1000
        0000
        ,
        0001
        0000
        0200
        0000
        ,
        0300
        0000
        0000
        0000
        ;
        """;

    /// <summary>
    /// Makes a game with the song in its data folder and the scroll time saved. The caller disposes
    /// it.
    /// </summary>
    private static ShippedGame Game(int width = 540, int height = 960, float scroll = ScrollSpeed.Default)
    {
        var g = new ShippedGame(width, height);
        var dir = Path.Combine(Application.DataFolder, "songs", "Hand");
        // 13 s of sound, one more than the chart's six measures of 2 s. This comes before the step
        // file, since File.WriteAllText makes no folder and relies on this one being there.
        TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 13, rate: 8000, tone: true);
        File.WriteAllText(Path.Combine(dir, "hand.sm"), StepFile);
        PlaySettings.instance.scrollSeconds = scroll;
        PlaySettings.Commit();
        return g;
    }

    /// <summary>
    /// Starts the run as a player would: choose the song, Start, then tap to play. Single throws
    /// unless the song has exactly one chart, and the other exceptions name the setup step that
    /// failed, so a test never goes on without a run.
    /// </summary>
    private static ChartPlay Play(ShippedGame g)
    {
        var song = SongLibrary.Find("Hand") ?? throw new InvalidOperationException("the song is not listed");
        g.Game.ChooseFreePlay(song, 0, song.Charts.Single());
        g.Ui.OnClick_Start();
        g.Ui.OnClick_TapToPlay();
        return g.Game.Chart ?? throw new InvalidOperationException("no charted run started");
    }

    /// <summary>
    /// Stops at the last frame before the given time, so that the next Step reaches or passes it.
    /// With frames of 1/60 s and a target of 7 s, the clock ends between about 6.983 and 7. The
    /// 1e-9 absorbs rounding: a sum a hair under the target counts as reaching it, where otherwise
    /// one more frame would be taken. A time already past takes no step.
    /// </summary>
    private static void StepTo(ShippedGame g, double seconds)
    {
        while (g.Game.Clock.Now + g.Frame < seconds - 1e-9)
            g.Step();
    }

    /// <summary>
    /// Throws with the name whether the object or the component on it is missing, so a failure says
    /// which widget was wanted.
    /// </summary>
    private static T Component<T>(string name) where T : class =>
        Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Searches the whole active scene without asking whether an object is active, so widgets of a
    /// closed screen are found too.
    /// </summary>
    private static SceneObject? Find(string name)
    {
        foreach (var root in Scenes.Active.Roots)
        {
            if (Walk(root, name) is { } o)
                return o;
        }
        return null;

        // Depth first, a parent before its children; the first match wins when a name occurs
        // twice.
        static SceneObject? Walk(SceneObject o, string name)
        {
            if (o.Name == name)
                return o;
            foreach (var c in o.Transform.Children)
            {
                if (Walk(c.Object, name) is { } f)
                    return f;
            }
            return null;
        }
    }

    /// <summary>
    /// The first note is due at 6 s, well beyond the longest scroll time of 3 s, so it always has
    /// to come into view during the run.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(540, 960, 1.6f)]
    [InlineData(540, 960, 3.0f)]
    [InlineData(720, 960, 1.6f)]
    [InlineData(960, 540, 0.8f)]
    [InlineData(540, 1260, 2.4f)]
    [InlineData(1080, 1920, 1.2f)]
    public void A_note_is_in_view_for_the_scroll_time_and_on_its_marker_at_its_time_at_every_window_shape(int width, int height, float scroll)
    {
        using var g = Game(width, height, scroll);
        var chart = Play(g);
        float markerY = g.Game.checkUp!.Transform.Position.Y;
        // The bottom of the 9:16 playfield, which every window shape shows whole.
        float bottom = Component<RectLayout>("Playfield").WorldRect.y;
        double? entered = null;
        while (g.Game.Clock.Now < 6.0 - 1e-9)
        {
            g.Step();
            // Notes rise towards the marker, so the first frame at or above the bottom edge is the
            // entry. ViewOf may give null while the note has no view yet.
            if (entered is null && chart.ViewOf(0) is { } v && v.Transform.Position.Y >= bottom)
                entered = g.Game.Clock.Now;
        }
        // Stepped past its time by less than a frame: the note is that far past its marker.
        var note = chart.ViewOf(0)!;
        // The note covers the way from the bottom edge to the marker in the scroll time. At 1.6 s,
        // being 0.008 s past its time puts it 0.5% of that way above the marker.
        float speed = (markerY - bottom) / scroll;
        double past = g.Game.Clock.Now - 6.0;
        Assert.Equal(markerY + past * speed, note.Transform.Position.Y, 2);
        Assert.NotNull(entered);
        // The entry is seen only at a frame, up to one frame after the edge is crossed, so the
        // measured time may be shorter than the scroll time by that much but not longer.
        Assert.InRange(6.0 - entered!.Value, scroll - g.Frame, scroll + 1e-6);
    }

    [Fact]
    public void A_scroll_time_changed_in_the_settings_is_saved_and_bounded()
    {
        using var g = Game();
        var s = PlaySettings.instance;
        // Values are held between 0.4 and 3 s and rounded to tenths, and NaN, which no comparison
        // would bound, gives the default.
        Assert.Equal(0.4f, ScrollSpeed.Seconds(0.1f));
        Assert.Equal(3f, ScrollSpeed.Seconds(99f));
        Assert.Equal(ScrollSpeed.Default, ScrollSpeed.Seconds(float.NaN));
        Assert.Equal(0.7f, ScrollSpeed.Seconds(0.72f), 4);
        var screen = Component<SettingsScreen>("SettingsScreen");
        screen.Open();
        g.Step();
        Click(g, "PlayPage");
        Assert.True(screen.PlayPageShown);
        Click(g, "ScrollMore");
        Click(g, "ScrollMore");
        Assert.Equal(1.8f, s.scrollSeconds, 4);
        Assert.Equal("1.8 s", Component<TextLabel>("ScrollValue").text);
        // Read from the disk while the settings are still open, so the clicks themselves must have
        // saved it. Single also requires that one file matches the pattern.
        var saved = File.ReadAllText(Directory.GetFiles(Application.DataFolder, "(PlaySettings)*").Single());
        Assert.Contains("\"scrollSeconds\":1.8", saved);
        Click(g, "HitErrorToggle");
        Assert.Equal(HitErrorPlace.Above, PlaySettings.Place(s.hitErrorBar));
        // Esc goes back to the first page, then closes.
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        g.Step();
        Assert.False(screen.PlayPageShown);
        Assert.True(screen.Object.ActiveSelf);
    }

    /// <summary>
    /// Presses and releases at the middle of the widget within one step, by screen position, so the
    /// widget must be laid out and on screen.
    /// </summary>
    private static void Click(ShippedGame g, string widget)
    {
        var c = Component<RectLayout>(widget).ScreenRect.Center;
        g.Engine.Input.Enqueue(InputEvent.Down(c.X, c.Y));
        g.Engine.Input.Enqueue(InputEvent.Up(c.X, c.Y));
        g.Step();
    }

    [Theory]
    [InlineData(HitErrorPlace.Below)]
    [InlineData(HitErrorPlace.Above)]
    [InlineData(HitErrorPlace.Off)]
    public void The_hit_error_bar_ticks_each_press_at_its_offset_in_its_tiers_colour_below_or_above_the_markers(HitErrorPlace place)
    {
        using var g = Game();
        PlaySettings.instance.hitErrorBar = (int)place;
        var chart = Play(g);
        var bar = g.Ui.inGameScreen!.GetComponent<HitErrorBar>()!;
        var seen = new List<Judgement>();
        // Added before the first press, so that seen[0] and seen[1] are the two presses in order.
        g.Game.Judged += seen.Add;
        StepTo(g, 6.0 - 0.1);                            // about 80 ms early: a tier past the first
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Up));
        g.Step();
        g.Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, Key: Key.Up));
        // Stopping a frame sooner makes the next step end just short of 7 s, within one frame of
        // the note.
        StepTo(g, 7.0 - g.Frame);                        // on time: the first tier
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Left));
        g.Step();
        Assert.Equal(2, chart.Resolved);
        Assert.Equal(place != HitErrorPlace.Off, bar.Shown);
        // Nothing is drawn when the bar is off, so there are no ticks or box to measure.
        if (place == HitErrorPlace.Off)
            return;
        var tiers = chart.Tiers;
        var offsets = seen.Select(j => j.Offset * 1000.0).ToList();
        int early = TierColors.TierIndex(tiers, offsets[0]);
        // The early press must fall outside the first tier, or both ticks would have one colour
        // and the colour checks would prove little.
        Assert.True(early > 0 && offsets[0] < 0, $"{offsets[0]} ms is not early past the first tier");
        Assert.InRange(offsets[1], -tiers.Tiers[0].WindowMs, tiers.Tiers[0].WindowMs);
        // Sorted from left to right, which puts the earlier press first, as in offsets.
        var ticks = bar.VisibleTicks().OrderBy(t => t.X).ToList();
        Assert.Equal(2, ticks.Count);
        float half = HitErrorBar.Width / 2;
        // The outermost window maps to the ends of the bar and zero to its middle: a press early
        // by half of OuterMs lies a quarter of the bar's width left of the centre.
        Assert.Equal((float)(offsets[0] / tiers.OuterMs * half), ticks[0].X, 2);
        Assert.Equal((float)(offsets[1] / tiers.OuterMs * half), ticks[1].X, 2);
        var n = tiers.Tiers.Count;
        // Alpha is cleared on both sides because ticks fade with age; only the hue is compared.
        Assert.Equal(TierColors.Of(early, n) with { a = 0 }, ticks[0].Color with { a = 0 });
        Assert.Equal(TierColors.Of(0, n) with { a = 0 }, ticks[1].Color with { a = 0 });
        Assert.Equal(offsets.Average(), bar.MeanMs!.Value, 6);
        // Below the arrow row or above it, clear of the arrows either way.
        var arrow = g.Ui.up!.GetComponent<RectLayout>()!.ScreenRect;
        var box = bar.Layout!.ScreenRect;
        // Screen y grows downwards, unlike the world positions of the notes, so below means a
        // larger y.
        Assert.True(place == HitErrorPlace.Below ? box.y >= arrow.y + arrow.height : box.y + box.height <= arrow.y, $"bar {box} arrow {arrow}");
        // The ticks fade and go.
        for (int i = 0; i < (int)(HitErrorBar.TickLife * 60) + 2; i++)
            g.Step();
        Assert.DoesNotContain(bar.VisibleTicks(), t => t.X < -10);
    }

    [Fact]
    public void The_results_of_a_chart_graph_every_judgement_and_give_mean_spread_and_tier_counts()
    {
        using var g = Game();
        var chart = Play(g);
        var graph = g.Ui.endGameScreen!.GetComponent<TimingGraph>()!;
        var seen = new List<Judgement>();
        g.Game.Judged += seen.Add;
        StepTo(g, 6.0 - 0.05);                           // early
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Up));
        g.Step();
        StepTo(g, 7.0 + 0.04);                           // late; the Right tap is missed
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Left));
        g.Step();
        // The hold lasts until 10 s, so letting go right after its head at 9 s drops it.
        StepTo(g, 9.0);                                  // the hold's head, let go at once: dropped
        g.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Down));
        g.Step();
        g.Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, Key: Key.Down));
        // Waits for the results, for at most 480 frames, so that a run that never ends fails below
        // instead of hanging.
        for (int i = 0; i < 60 * 8 && !g.Ui.endGameScreen.ActiveInHierarchy; i++)
            g.Step();
        g.Step();
        Assert.True(graph.Shown);
        var marks = graph.Marks;
        // Marks with a negative tier are those that were no press. The hold gives two marks, its
        // head as a press and its drop here.
        Assert.Equal([JudgementKind.Miss, JudgementKind.Dropped], marks.Where(m => m.Tier < 0).Select(m => m.Kind).Order());
        var presses = marks.Where(m => m.Tier >= 0).OrderBy(m => m.Time).ToList();
        Assert.Equal(3, presses.Count);
        Assert.Equal([6.0, 7.0, 9.0], presses.Select(m => Math.Round(m.Time, 1)));
        Assert.Equal(seen.Where(TierColors.IsPress).Select(j => j.Offset * 1000.0), presses.Select(m => m.OffsetMs));
        Assert.True(presses[0].OffsetMs < -10 && presses[1].OffsetMs > 10);
        var miss = marks.Single(m => m.Kind == JudgementKind.Miss);
        Assert.Equal(8.0, miss.Time, 1);
        var (mean, spread) = TimingGraph.Figures(marks)!.Value;
        var offsets = presses.Select(m => m.OffsetMs).ToList();
        Assert.Equal(offsets.Average(), mean, 6);
        // Divided by the 3 presses, not by 2; the miss and the drop have no part in the mean or
        // the spread.
        Assert.Equal(Math.Sqrt(offsets.Sum(o => (o - mean) * (o - mean)) / 3), spread, 6);
        // Ms takes seconds while the graph's figures are in milliseconds.
        Assert.Equal(CalibrationScreen.Ms(mean / 1000), Component<TextLabel>("GraphValue mean").text);
        Assert.Equal("1", Component<TextLabel>("GraphValue OOPS").text);
        Assert.Equal("1", Component<TextLabel>("GraphValue dropped").text);
        int first = presses.Count(m => m.Tier == 0);
        Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), Component<TextLabel>("GraphValue " + chart.Tiers.Tiers[0].Name).text);
        // The graph sits in the end box, clear of its buttons.
        var plot = Component<RectLayout>("TimingPlot").ScreenRect;
        var again = Component<RectLayout>("Restart").ScreenRect;
        Assert.True(plot.y + plot.height < Component<RectLayout>("EndResults").ScreenRect.y && plot.y + plot.height < again.y);
    }

    [Fact]
    public void A_chart_dims_the_stage_and_backs_every_note_and_the_weeks_keep_the_stage_as_it_was()
    {
        using var g = Game();
        PlaySettings.instance.backgroundDim = 0.5f;
        var background = Component<SpriteRenderer>("Background");
        // Taken before the run starts, since the chart dims this same renderer.
        var before = background.color;
        var chart = Play(g);
        StepTo(g, 5.0);
        // A dim of 0.5 leaves half of each colour: a red of 0.8 would be drawn as 0.4.
        Assert.Equal(before.r * 0.5f, background.color.r, 3);
        var art = chart.ViewOf(0)!.Object.Transform.Children.Single(t => t.Object.Name == "Art").Object;
        var backing = art.Transform.Children.Single(t => t.Object.Name == "Backing").Object.GetComponent<SpriteRenderer>()!;
        Assert.Equal(BackgroundDim.BackingColor, backing.color);
        // The lower sorting order draws the backing behind the arrow; sharing its sprite gives it
        // the same shape.
        Assert.True(backing.sortingOrder < art.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Same(art.GetComponent<SpriteRenderer>()!.sprite, backing.sprite);
        // No key is pressed, so the run plays out by itself; from 5 s, 720 frames are more than
        // the rest of the song needs.
        for (int i = 0; i < 60 * 12 && g.Game.gameState == GameState.PLAYING; i++)
            g.Step();
        g.Step();
        Assert.Equal(before, background.color);
    }
}
