using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

[Collection(GameStatics.Name)]
public class ChartPlayTests
{
    // 120 bpm from the audio's first sample: beat b is at b × 500 ms. Columns are Left, Down, Up, Right.
    // A tap at 2 s (Left), a chord at 3 s (Left and Right), a Down hold 4–5 s, a Left hold 6–7 s.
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
        1000
        0000
        1001
        0000
        ,
        0200
        0000
        0300
        0000
        ,
        2000
        0000
        3000
        0000
        ;
        """;

    /// <summary>The fixture game with a song folder "Hand" in the data folder: an 8 s WAV and the step file above.</summary>
    private static GameWorld World(string? chart = null) => new(beforeLoad: w =>
    {
        var dir = Path.Combine(Application.DataFolder, "songs", "Hand");
        TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000 * 8, rate: 8000, tone: true);
        File.WriteAllText(Path.Combine(dir, "hand.sm"), chart ?? StepFile);
    });

    private static FreePlayMenu Menu(GameWorld w) => w.Object<FreePlayMenu>("Score");

    /// <summary>Opens free play and plays the chart's row, at week 1's speed (2 s from spawn to the border) or week 0's (4 s).</summary>
    private static ChartPlay PlayChart(GameWorld w, int speed = 1)
    {
        w.Click("FreePlay");
        for (int i = 0; i < speed; i++)
            Menu(w).Faster();
        int index = Menu(w).Entries.ToList().FindIndex(e => e.Chart?.Id == "Easy");
        Assert.True(index >= 0, "the chart is not listed");
        for (int i = 0; i < index / Menu(w).rows.Count; i++)
            w.Click("NextPage");
        w.Click($"SongRow{index % Menu(w).rows.Count}");
        w.Click("TapToPlay");
        return w.Game.Chart ?? throw new InvalidOperationException("no charted run started");
    }

    // Steps until the frame at which the week's clock first reaches the time (a press in the next frame is judged then).
    private static void StepTo(GameWorld w, double seconds)
    {
        while (w.Game.Clock.Now + GameWorld.Frame < seconds - 1e-9)
            w.Step();
    }

    private static List<Judgement> Follow(GameWorld w)
    {
        var seen = new List<Judgement>();
        w.Game.Judged += seen.Add;
        return seen;
    }

    /// <summary>
    /// A chart played without a press leaves every note missed, dimmed, holds with their bodies: those copies
    /// go back to the pool (beside the copies it made ahead), and the next run's notes are taken from there,
    /// the dimmed ones among them, looking as fresh copies do.
    /// </summary>
    [Fact]
    public void Notes_that_leave_play_come_back_for_the_next_run_looking_as_new_copies()
    {
        using var w = World();
        var first = PlayChart(w);
        var g = w.Game;
        var made = new HashSet<NoteTunara>();
        NoteTunara? hold = null;
        while (g.gameState == GameState.PLAYING)
        {
            for (int i = 0; i < 5; i++)
            {
                if (first.ViewOf(i) is { } v)
                    made.Add(v);
            }
            hold ??= first.ViewOf(4);
            w.Step();
        }
        Assert.Equal(5, made.Count);
        Assert.All(made, n => Assert.False(n.InPlay));
        Assert.Empty(g.noteParent!.Transform.Children);
        int copies = g.FreeNotes;
        Assert.True(copies >= 5, $"{copies} copies free");

        // The Left hold's copy, taken again as a plain note: lit, its rise its own again, its body hidden.
        var taken = new List<NoteTunara>();
        for (int k = 0; k < copies && !taken.Contains(hold!); k++)
            taken.Add(g.TakeNote(g.TemplateOf(TypeNote.Left)!));
        Assert.Contains(hold!, taken);
        Assert.True(hold!.InPlay && hold.Enabled);
        Assert.Equal(new Color(1, 1, 1, 1), hold.Object.GetComponentInChildren<SpriteRenderer>()!.color);
        Assert.False(hold.holdBody!.Object.ActiveSelf);
        taken.ForEach(n => n.Remove());
        Assert.Equal(copies, g.FreeNotes);

        for (int k = 0; k < 600 && !w.Ui.endGameScreen!.ActiveInHierarchy; k++)
            w.Step();
        w.Click("Restart");
        w.Click("TapToPlay");
        var second = w.Game.Chart!;
        Assert.NotSame(first, second);
        var seenAgain = new HashSet<NoteTunara>();
        for (int k = 0; k < 600 && seenAgain.Count < 5; k++)
        {
            for (int i = 0; i < 5; i++)
            {
                if (second.ViewOf(i) is not { } v || !seenAgain.Add(v))
                    continue;
                // A copy that was dimmed, or was a hold, comes back as its template is: lit, its own rise off
                // (the chart places it), a body only for a hold; the old run no longer sees it as its note.
                Assert.Equal(new Color(1, 1, 1, 1), v.Object.GetComponentInChildren<SpriteRenderer>()!.color);
                Assert.False(v.Enabled);
                bool shown = v.holdBody is { } body && body.Object.ActiveInHierarchy;
                Assert.Equal(i is 3 or 4, shown);
                if (shown)
                    Assert.Equal(1f, v.holdBody!.color.a);
                Assert.Null(first.ViewOf(i));
            }
            // No copy is made while the pool has one.
            Assert.Equal(copies, g.FreeNotes + g.noteParent.Transform.Children.Count);
            w.Step();
        }
        Assert.Equal(5, seenAgain.Count);
        // The copies the first run dimmed and gave bodies to are the first taken again.
        Assert.True(seenAgain.Overlaps(made));
    }

    /// <summary>A bot cut off in the middle of a chart counts the notes still on their way as in play, not as removed.</summary>
    [Fact]
    public void A_bot_stopped_mid_chart_counts_the_notes_on_their_way_as_in_play()
    {
        using var w = World();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        PlayChart(w);
        StepTo(w, 3.5);                                          // the tap and the chord passed, the Down hold on its way
        var t = bot.Tally;
        Assert.Equal((3, 0), (t.Passes, t.Misses));
        Assert.Equal(1, t.InPlay);
        Assert.Equal(t.Spawned, t.Passes + t.InPlay);
        Assert.Contains("removed 0, in play 1,", t.ToString());
    }

    [Fact]
    public void Notes_reach_their_markers_at_their_time_and_taps_chords_and_holds_are_judged_lane_by_lane()
    {
        using var w = World();
        var chart = PlayChart(w);
        var seen = Follow(w);
        var g = w.Game;
        StepTo(w, 2.0);
        var tap = chart.ViewOf(0)!;
        Assert.Equal(TypeNote.Left, tap.typeNote);
        w.KeyDown(Key.Left);                                     // judged at 2.0 s, give or take a frame
        float rise = (g.borderTop!.Transform.Position.Y - g.noteParent!.Transform.Position.Y) / g.CurrentWeek.durationNote;
        Assert.False(tap.InPlay);
        w.KeyUp(Key.Left);
        Assert.Equal(JudgementKind.SpotOn, Assert.Single(seen).Kind);

        StepTo(w, 3.0);
        var left = chart.ViewOf(1)!;
        Assert.InRange(left.Transform.Position.Y, g.checkUp!.Transform.Position.Y - rise * GameWorld.Frame * 1.5f, g.checkUp.Transform.Position.Y);
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Left));   // a chord: both lanes in one frame
        w.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Right));
        w.Step();
        w.KeyUp(Key.Left);
        w.KeyUp(Key.Right);
        Assert.Equal([(JudgementKind.SpotOn, TypeNote.Left), (JudgementKind.SpotOn, TypeNote.Right)], seen.Skip(1).Select(j => (j.Kind, j.Lane)));

        // The Down hold is kept down to its end; its body runs from the marker down to the tail meanwhile.
        StepTo(w, 4.0);
        w.KeyDown(Key.Down);
        w.Run(0.5f);
        var body = chart.BodyOf(3)!;
        Assert.Equal(TypeNote.Down, chart.ViewOf(3)!.typeNote);
        Assert.Equal(g.checkUp.Transform.Position.Y, chart.ViewOf(3)!.Transform.Position.Y, 3);
        Assert.InRange(body.Transform.LossyScale.Y * body.sprite!.UnitSize.Y, rise * 0.45f, rise * 0.55f);
        Assert.Equal(1f, body.color.a);
        StepTo(w, 5.05);
        Assert.Equal(JudgementKind.Held, seen[^1].Kind);
        Assert.Null(chart.ViewOf(3));
        w.KeyUp(Key.Down);

        // The Left hold is let go half-way: dropped, the combo breaks, its body dims.
        StepTo(w, 6.0);
        w.KeyDown(Key.Left);
        w.Run(0.5f);
        w.KeyUp(Key.Left);
        w.Step();
        Assert.Equal(JudgementKind.Dropped, seen[^1].Kind);
        Assert.True(chart.BodyOf(4)!.color.a < 1f);
        var board = w.Object<ScoreBoard>("Score");
        Assert.Equal(0, board.Run.Combo);
        Assert.Equal((1, 1), (chart.HoldsHeld, chart.HoldsDropped));

        w.Run(4f);                                               // the chart's end, then the end screen
        Assert.Equal(GameState.GAMEOVER, g.gameState);
        Assert.True(w.Ui.endGameScreen!.ActiveSelf);
        var end = w.Object<TextLabel>("EndResults").text;
        Assert.StartsWith("Hand · Easy · chart complete", end);
        Assert.Contains("holds held 1 of 2", end);
        // The panel holds about 40 characters across: the four tiers and the misses go over two lines.
        Assert.All(end.Split('\n'), l => Assert.True(l.Length <= 40, $"'{l}' runs past the panel"));
        Assert.Contains("SPOT ON 5 · NEAT 0 · NEARLY 0 · SLOPPY 0\nOOPS 0", end);
        var line = Assert.Single(w.Log.Messages, l => l.StartsWith("run: ", StringComparison.Ordinal));
        Assert.StartsWith("run: song Hand, chart Easy, score ", line);
        Assert.Contains("holds held 1 of 2, dropped 1, notes 5, SPOT ON 5, NEAT 0, NEARLY 0, SLOPPY 0", line);
        Assert.Equal(line, board.LastRunLine);
        // Bests are the chart's own: not the song's on the grid, not the weeks'.
        Assert.Equal(board.Run.Score, Bests.Of("Hand/Easy").Score);
        Assert.Equal(0, Bests.Of("Hand").Score);
        Assert.Equal(0, Bests.Of(null).Score);
    }

    [Fact]
    public void A_picked_chart_goes_by_its_title_and_waits_for_the_tap_with_its_own_notes_and_no_miss_limit()
    {
        using var w = World(StepFile.Replace("#TITLE:Hand;", "#TITLE:Made by \u0007Hand;"));
        string Text(string name) => SceneObject.Find(name)!.GetComponent<TextLabel>()!.text;
        w.Click("FreePlay");
        int index = Menu(w).Entries.ToList().FindIndex(e => e.Chart?.Id == "Easy");
        Assert.Equal(("Hand", "Made by Hand"), (Menu(w).Entries[index].Song.Name, Menu(w).Entries[index].Song.Shown));
        for (int i = 0; i < index / Menu(w).rows.Count; i++)
            w.Click("NextPage");
        var row = Menu(w).rows[index % Menu(w).rows.Count];
        Assert.EndsWith("  Made by Hand", row.Transform.Children[0].Object.GetComponent<TextLabel>()!.text);
        w.Click($"SongRow{index % Menu(w).rows.Count}");
        w.Step(2);
        // Five notes: a tap, a chord of two, two holds; misses do not end a chart.
        Assert.Equal(("Made by Hand", "0 / 5", "0"), (w.Ui.weekText!.text, Text("PassSliderCount"), Text("MissSliderCount")));
        Assert.Equal((5f, 5f), (w.Ui.notePass!.maxValue, w.Ui.noteMiss!.maxValue));
        w.Click("TapToPlay");
        w.Step();
        Assert.Equal(("Made by Hand", "0 / 5", "0"), (w.Ui.weekText!.text, Text("PassSliderCount"), Text("MissSliderCount")));
        // The bests stay under the folder's name.
        Assert.StartsWith("Hand/Easy", w.Game.BestsKey);
    }

    [Fact]
    public void A_chart_that_starts_at_once_gets_a_count_in_before_its_song_so_its_first_note_rises_whole()
    {
        var first = StepFile.IndexOf("0000", StringComparison.Ordinal);
        using var w = World(StepFile[..first] + "0010" + StepFile[(first + 4)..]);   // an Up tap at 0 s
        var chart = PlayChart(w);
        var g = w.Game;
        Assert.True(g.Clock.Now < 0, $"no count-in: the week starts at {g.Clock.Now} s");
        while (chart.ViewOf(0) is null && g.Clock.Now < 0)
            w.Step();
        var note = chart.ViewOf(0)!;
        Assert.InRange(note.Transform.Position.Y, g.noteParent!.Transform.Position.Y, g.noteParent.Transform.Position.Y + 0.5f);
        Assert.False(g.beatsAudioSource!.isPlaying);
        StepTo(w, 0);
        w.Step();
        Assert.True(g.beatsAudioSource.isPlaying, "the song did not start where the chart's time line does");
        Assert.InRange(g.Clock.Now, 0, 2 * GameWorld.Frame);
        Assert.Equal(g.checkUp!.Transform.Position.Y, note.Transform.Position.Y, 0.5f);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(-150)]
    public void The_players_offset_moves_the_song_against_the_notes_never_the_notes(int offsetMs)
    {
        using var w = World();
        PlayerSettings.instance.offsetMs = offsetMs;
        var chart = PlayChart(w);
        var g = w.Game;
        // Heard late (+), the song starts that much before the chart's time line; heard early (−), after it.
        while (!g.beatsAudioSource!.isPlaying)
            w.Step();
        Assert.InRange(g.Clock.Now, -offsetMs / 1000.0, -offsetMs / 1000.0 + GameWorld.Frame + 1e-6);
        Assert.InRange(g.beatsAudioSource.time, 0, GameWorld.Frame + 1e-6);
        StepTo(w, 2.0);
        Assert.InRange(g.beatsAudioSource.time - (g.Clock.Now + offsetMs / 1000.0), -GameWorld.Frame - 1e-6, GameWorld.Frame + 1e-6);
        float speed = (g.borderTop!.Transform.Position.Y - g.noteParent!.Transform.Position.Y) / g.CurrentWeek.durationNote;
        Assert.Equal(g.checkUp!.Transform.Position.Y + (g.Clock.Now - 2.0) * speed, chart.ViewOf(0)!.Transform.Position.Y, 0.01);
    }

    [Theory]
    [InlineData(0.0, "SPOT ON!", JudgementKind.SpotOn, 1)]
    [InlineData(0.025, "NEAT!", JudgementKind.Nearly, 4)]
    [InlineData(0.06, "NEARLY!", JudgementKind.Nearly, 2)]
    [InlineData(-0.13, "SLOPPY", JudgementKind.Nearly, 5)]
    public void A_press_is_judged_by_its_time_against_the_notes(double off, string tier, JudgementKind kind, int picture)
    {
        using var w = World();
        var chart = PlayChart(w);
        var seen = Follow(w);
        StepTo(w, 2.0 + off);
        w.KeyTap(Key.Left);
        var j = Assert.Single(seen);
        Assert.Equal((kind, tier), (j.Kind, j.Tier?.Name));
        Assert.Equal(off, j.Offset, 0.02);
        Assert.Equal(1, w.Game.NotesPass);
        Assert.Equal(1, chart.Resolved);
        Assert.Equal(picture, w.Game.resultCheckLeft!.GetInteger("Check"));
    }

    [Fact]
    public void A_press_outside_every_window_takes_no_note_and_a_note_left_alone_is_missed_at_the_end_of_its_window()
    {
        using var w = World();
        var chart = PlayChart(w);
        var seen = Follow(w);
        StepTo(w, 2.0 - 0.3);
        w.KeyTap(Key.Left);
        Assert.Equal(JudgementKind.EmptyPress, Assert.Single(seen).Kind);
        StepTo(w, 2.0 + chart.Tiers.OuterMs / 1000 - 0.02);
        w.Step();
        Assert.Single(seen);
        w.Run(0.1f);
        Assert.Equal((JudgementKind.Miss, TypeNote.Left), (seen[^1].Kind, seen[^1].Lane));
        Assert.Equal(1, w.Game.NotesMiss);
        // Misses never end a chart's run early.
        for (int i = 0; i < 6; i++)
            w.Game.Miss(TypeNote.Up);
        Assert.Equal(GameState.PLAYING, w.Game.gameState);
    }

    [Fact]
    public void A_hold_let_go_a_little_before_its_end_counts_as_held()
    {
        using var w = World();
        var chart = PlayChart(w);
        var seen = Follow(w);
        StepTo(w, 4.0);
        w.KeyDown(Key.Down);
        StepTo(w, 5.0 - chart.Tiers.HoldReleaseMs / 1000 + 0.03);
        w.KeyUp(Key.Down);
        w.Step();
        Assert.Equal(JudgementKind.Held, seen[^1].Kind);
        Assert.Equal((1, 0), (chart.HoldsHeld, chart.HoldsDropped));
    }

    [Fact]
    public void The_bot_plays_a_chart_with_its_holds_held_to_the_end()
    {
        using var w = World();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        var chart = PlayChart(w);
        w.Run(10f);
        Assert.Equal((2, 0), (chart.HoldsHeld, chart.HoldsDropped));
        Assert.Contains("holds held 2 of 2, dropped 0, notes 5, SPOT ON 5, NEAT 0, NEARLY 0, SLOPPY 0 (early 0, late 0), OOPS 0, empty presses 0", bot.LastRunLine);
    }

    [Fact]
    public void A_chart_practised_at_a_faster_rate_keeps_its_notes_on_the_song_judges_in_the_players_time_and_keeps_its_own_bests()
    {
        using var w = World();
        Vexa.PlayerPrefs.SetInt(FreePlayMenu.RateKey, 125);
        var chart = PlayChart(w);
        var g = w.Game;
        var seen = Follow(w);
        Assert.Equal((1.25, 1.25f), (chart.Rate, g.beatsAudioSource!.pitch));
        while (!g.beatsAudioSource.isPlaying)
            w.Step();
        int frames = 0;
        StepTo(w, 1.0);
        while (g.Clock.Now + GameWorld.Frame < 2.0 - 1e-9)
        {
            w.Step();
            frames++;
        }
        // One second of the song in 0.8 s of frames, the song's position with it.
        Assert.InRange(frames * GameWorld.Frame, 0.8 - 2 * GameWorld.Frame, 0.8 + 2 * GameWorld.Frame);
        Assert.InRange(g.beatsAudioSource.time - g.Clock.Now, -2 * GameWorld.Frame, 2 * GameWorld.Frame);
        // The note still reaches its marker at its time on the song.
        Assert.Equal(g.checkUp!.Transform.Position.Y, chart.ViewOf(0)!.Transform.Position.Y, 0.3f);
        // 75 ms of the song late is 60 ms of the player's: NEARLY! (a press at 1× would be judged by 75 ms).
        StepTo(w, 2.075);
        w.KeyTap(Key.Left);
        var j = Assert.Single(seen);
        Assert.Equal("NEARLY!", j.Tier?.Name);
        Assert.InRange(j.Offset * 1000, 60, 89);
        w.Run(8f);
        Assert.Equal(GameState.GAMEOVER, g.gameState);
        Assert.StartsWith("Hand · Easy at 1.25× · chart complete", w.Object<TextLabel>("EndResults").text);
        Assert.True(Bests.Of("Hand/Easy@1.25x").Score > 0);
        Assert.Equal(0, Bests.Of("Hand/Easy").Score);
    }

    [Fact]
    public void The_focused_row_previews_its_song_from_the_charts_point_fading_in_and_out_and_play_stops_it()
    {
        using var w = World(StepFile.Replace("#OFFSET:0;", "#OFFSET:0;\n#SAMPLESTART:1.5;\n#SAMPLELENGTH:3;"));
        new SceneObject("Focus").AddComponent<KeyboardFocus>();   // the shipped scene's keyboard focus; the fixture has none
        w.Click("FreePlay");
        var menu = Menu(w);
        var preview = menu.GetComponent<SongPreview>()!;
        int index = menu.Entries.ToList().FindIndex(e => e.Chart?.Id == "Easy");
        for (int i = 0; i < index / menu.rows.Count; i++)
            w.Click("NextPage");
        KeyboardFocus.FocusOn(menu.rows[index % menu.rows.Count]);
        w.Step(2);
        var source = preview.Source!;
        Assert.Equal("Easy", preview.Playing?.Chart?.Id);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 1.5f, 1.6f);
        float early = source.volume;
        w.Run(SongPreview.FadeIn);
        Assert.True(early < 0.2f && source.volume > 0.95f, $"no fade in: {early} then {source.volume}");
        // Near the end of its 3 s the preview fades out, then starts over at its point.
        w.Run(3f - SongPreview.FadeIn - SongPreview.FadeOut / 2 - 2 * GameWorld.Frame);
        Assert.InRange(source.volume, 0.05f, 0.5f);
        w.Run(SongPreview.FadeOut);
        Assert.InRange(source.time, 1.5f, 1.5f + SongPreview.FadeOut);
        // Picked: the preview goes on over tap-to-play, and stops when the run begins.
        w.Click($"SongRow{index % menu.rows.Count}");
        w.Step();
        Assert.True(source.isPlaying);
        w.Click("TapToPlay");
        w.Step();
        Assert.False(source.isPlaying);
        Assert.Null(preview.Playing);
    }

    [Theory]
    [InlineData(0, 0, "SPOT ON!")]
    [InlineData(0, 22, "SPOT ON!")]
    [InlineData(0, -22.5, "NEAT!")]
    [InlineData(0, 45, "NEAT!")]
    [InlineData(0, -45.5, "NEARLY!")]
    [InlineData(0, 90, "NEARLY!")]
    [InlineData(0, 90.5, "SLOPPY")]
    [InlineData(0, -135, "SLOPPY")]
    [InlineData(0, -135.5, null)]
    [InlineData(1, 16.5, "NEAT!")]
    [InlineData(1, -100, "SLOPPY")]
    [InlineData(1, 100.5, null)]
    [InlineData(2, 33, "SPOT ON!")]
    [InlineData(2, -170, "SLOPPY")]
    [InlineData(2, 170.5, null)]
    public void The_judge_is_a_table_of_windows_from_the_tightest_out(int judge, double offsetMs, string? tier) =>
        Assert.Equal(tier, JudgeTiers.Choices[judge].Judge.Judge(offsetMs)?.Name);

    [Fact]
    public void The_judge_of_the_settings_judges_the_chart_and_keeps_bests_of_its_own()
    {
        using var w = World();
        PlaySettings.instance.judge = 1;
        var chart = PlayChart(w);
        Assert.Same(JudgeTiers.Strict, chart.Tiers);
        Assert.Equal("Hand/Easy@strict", w.Game.BestsKey);
        PlaySettings.instance.judge = 7;                 // a number no judge has: the standard one
        Assert.Equal("Hand/Easy", w.Game.BestsKey);
    }

    [Fact]
    public void A_judge_table_must_widen_outwards() =>
        Assert.Throws<ArgumentException>(() => new JudgeTiers([new("A", 50, JudgementKind.SpotOn, 1), new("B", 40, JudgementKind.Nearly, 2)], 100));
}
