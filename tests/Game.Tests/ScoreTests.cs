/*
 * Checks how judged presses become score, combo and accuracy, first on a bare `ScoreKeeper` and
 * then through a running `GameWorld`. The keeper tests feed it judgements built by hand, so no
 * notes or frames are involved. The world tests place a note level with the lane's marker, click
 * the arrow and read both the counters and the text on the labels. State builds up within a world:
 * misses, passes and combo carry from one step, and one week, to the next, so the order of the
 * calls decides the expected numbers.
 */
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests reach static state such
/// as `Bests`, so they must not overlap with other tests that use it.
/// </summary>
[Collection(GameStatics.Name)]
public class ScoreTests
{
    /// <summary>
    /// A judgement without a tier, so the kind alone sets its worth: the rows below give SPOT ON
    /// 300 points and 100%, NEARLY 100 points and 50%.
    /// </summary>
    private static Judgement J(JudgementKind kind, float offset = 0) => new(kind, TypeNote.Up, offset);

    /// <summary>
    /// Carries the tier along with its kind, and the tier's own share then counts: tier 2 is worth
    /// 40% where a NEARLY without a tier is worth 50%.
    /// </summary>
    private static Judgement Tier(int i) => new(JudgeTiers.Standard.Tiers[i].Kind, TypeNote.Up, 0, JudgeTiers.Standard.Tiers[i]);

    /// <summary>
    /// Columns are the presses, score, best combo, combo at the end, and accuracy. The multiplier
    /// goes up at the 10th, 20th and 30th pass in a row, so 34 passes split into 9, 10, 10 and 5.
    /// Accuracy is the mean over judged presses: "SNM" gives (100 + 50 + 0) / 3 = 50. In the last
    /// row the loosest tier splits 18 passes into two streaks of nine, so neither reaches the
    /// doubled tenth.
    /// </summary>
    public static TheoryData<string, long, int, int, float> Sequences => new()
    {
        // S = SPOT ON, N = NEARLY, M = miss, E = a press on nothing
        { "SSS", 900, 3, 3, 100f },
        { "SSSSSSSSSSSS", 9 * 300 + 3 * 600, 12, 12, 100f },        // the tenth pass in a row scores double
        { "SSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSSS", 9 * 300 + 10 * 600 + 10 * 900 + 5 * 1200, 34, 34, 100f },
        { new string('S', 45), 9 * 300 + 10 * 600 + 10 * 900 + 16 * 1200, 45, 45, 100f },   // ×4 at most, past the 40th too
        { "SSSMSS", 1500, 3, 2, 500f / 6 },                           // the best combo is the longest streak, not the last
        { "SNM", 400, 2, 0, 50f },
        { "SSESS", 1200, 2, 2, 80f },                                // an empty press breaks the combo and costs accuracy
        { "EEEE", 0, 0, 0, 0f },
        { "", 0, 0, 0, 100f },
        // a chart's tiers (standard judge): 0 SPOT ON!, 1 NEAT!, 2 NEARLY!, 3 SLOPPY, and F a press outside every window
        { "0123", 300 + 200 + 100 + 50, 3, 0, (100f + 75f + 40f + 10f) / 4 },
        { "00F00", 1200, 4, 4, 100f },                               // a press outside every window costs nothing
        { "3333", 200, 0, 0, 10f },                                  // the loosest tier never builds a combo
        { "0000000003000000000", 18 * 300 + 50, 9, 9, (18 * 100f + 10f) / 19 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Passes_score_by_judgement_and_combo_and_misses_and_empty_presses_break_it(string seq, long score, int best, int combo, float accuracy)
    {
        var k = new ScoreKeeper();
        // Digits are matched first, then F, and whatever is left goes to the inner switch, whose
        // default arm is the empty press. A new letter in the data therefore needs its own arm, or
        // it counts as E.
        foreach (var c in seq)
            k.Add(c is >= '0' and <= '9' ? Tier(c - '0') : c == 'F' ? new(JudgementKind.EmptyPress, TypeNote.Up, 0, Free: true)
                : J(c switch { 'S' => JudgementKind.SpotOn, 'N' => JudgementKind.Nearly, 'M' => JudgementKind.Miss, _ => JudgementKind.EmptyPress }));
        Assert.Equal((score, best, combo), (k.Score, k.BestCombo, k.Combo));
        Assert.Equal(accuracy, k.Accuracy, 3);
    }

    [Theory]
    [InlineData(JudgementKind.Nearly, -0.020f, true, false)]
    [InlineData(JudgementKind.Nearly, 0.020f, false, true)]
    [InlineData(JudgementKind.Nearly, 0.012f, false, true)]
    [InlineData(JudgementKind.Nearly, -0.008f, false, false)]    // on time: neither
    [InlineData(JudgementKind.Nearly, 0.008f, false, false)]
    [InlineData(JudgementKind.SpotOn, -0.030f, false, false)]    // only a NEARLY says early or late
    public void A_nearly_more_than_ten_milliseconds_off_is_early_or_late(JudgementKind kind, float offset, bool early, bool late)
    {
        var j = new Judgement(kind, TypeNote.Up, offset);
        Assert.Equal((early, late), (j.IsEarly, j.IsLate));
        var k = new ScoreKeeper();
        k.Add(j);
        // The keeper's counters must follow the judgement's own flags, so a NEARLY within ten
        // milliseconds raises neither of them.
        Assert.Equal((early ? 1 : 0, late ? 1 : 0), (k.Early, k.Late));
    }

    [Fact]
    public void A_press_on_nothing_leaves_the_counters_but_breaks_the_combo_and_a_nearly_says_early_or_late()
    {
        using var w = new GameWorld();
        var board = w.Object<ScoreBoard>("Score");
        w.Click("ArrowUp");                             // home screen: no week runs, nothing is judged
        w.StartWeek();
        // A note placed at the marker's height is exactly on time, which makes the first press a
        // SPOT ON.
        float y = w.Game.checkUp!.Transform.Position.Y;
        w.PlaceNote(TypeNote.Up, y);
        w.Click("ArrowUp");
        w.PlaceNote(TypeNote.Up, y - 1.7f);             // not yet arrived: early by 1.7 of a rise of 1.7 a second here
        var note = w.LiveNotes()[0];
        // Sets the speed through the duration: the distance left to the top border divided by 1.7
        // gives 1.7 units a second, so a note 1.7 below the marker is one second early.
        note.duration = (w.Game.borderTop!.Transform.Position.Y - note.position.Y) / 1.7f;
        w.Step();
        w.Click("ArrowUp");
        // A NEARLY counts as a pass, so two presses give two passes and no miss.
        Assert.Equal((2, 0), (w.Game.NotesPass, w.Game.NotesMiss));
        Assert.Equal((1, 1, 0, 2), (board.Run.SpotOn, board.Run.Nearly, board.Run.Late, board.Run.Combo));
        Assert.Equal(1, board.Run.Early);
        Assert.StartsWith("EARLY 9", w.Object<TextLabel>("TimingUp").text);   // about a second, less the frames it rose
        // 300 for the SPOT ON plus 100 for the NEARLY, both at single value because the combo is
        // only 2.
        Assert.Equal("400", w.Object<TextLabel>("ScoreText").text);
        Assert.Equal("combo 2", w.Object<TextLabel>("ComboText").text);
        Assert.Equal("2 / 3", w.Object<TextLabel>("PassSliderCount").text);

        // Clears notes still in play, so that the next press has nothing to hit.
        foreach (var n in w.LiveNotes())
            SceneObject.Destroy(n.Object);
        w.Click("ArrowLeft");                           // finds nothing
        Assert.Equal((2, 0), (w.Game.NotesPass, w.Game.NotesMiss));
        // Only this press is counted as empty; the click on the home screen before the week left
        // no trace.
        Assert.Equal((0, 1), (board.Run.Combo, board.Run.EmptyPresses));
        Assert.Equal("", w.Object<TextLabel>("ComboText").text);
        // (100 + 50 + 0) / 3: the empty press joins the average with nothing, while passes and
        // misses stay as they were.
        Assert.Equal("50.0%", w.Object<TextLabel>("AccuracyText").text);
        w.Run(0.6f);
        Assert.Equal("", w.Object<TextLabel>("TimingUp").text);
    }

    [Fact]
    public void The_numbers_on_the_bars_change_with_the_counters_in_the_same_frame()
    {
        using var w = new GameWorld();
        w.StartWeek();
        var target = w.Game.CurrentWeek.maxNote;
        w.Game.Miss(TypeNote.Left);                     // as a note reaching the border does, in the middle of a frame
        // Read straight after `Miss` with no step between, so the label has to be updated by the
        // call itself and not by a later frame.
        Assert.Equal("1 / 4", w.Object<TextLabel>("MissSliderCount").text);
        SpotOn(w);
        Assert.Equal($"1 / {target}", w.Object<TextLabel>("PassSliderCount").text);
    }

    /// <summary>
    /// One pass worth 300 while the combo is below ten; needs a running week.
    /// </summary>
    private static void SpotOn(GameWorld w)
    {
        w.PlaceNote(TypeNote.Up, w.Game.checkUp!.Transform.Position.Y);
        w.Click("ArrowUp");
    }

    /// <summary>
    /// Uses up the allowed misses through direct calls, then runs 1.1 seconds before the callers
    /// read the end screen. The misses count as OOPS and pull accuracy down.
    /// </summary>
    private static void Lose(GameWorld w)
    {
        for (int i = 0; i < GameControllerTunara.MaxNotesMiss; i++)
            w.Game.Miss(TypeNote.Left);
        w.Run(1.1f);
    }

    [Fact]
    public void The_week_panel_shows_the_week_and_the_end_screen_the_run_with_new_bests_kept_after_a_relaunch()
    {
        // A unique folder keeps runs of the test apart, and both worlds below share it so the
        // second can read what the first saved.
        var data = Path.Combine(Path.GetTempPath(), "tunara-game-tests", "score-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new GameWorld(dataFolder: data))
            {
                w.StartWeek();
                for (int i = 0; i < 3; i++)
                    SpotOn(w);                          // week 0 done: 3 passes
                // The third pass meets week 0's target and pauses the game, which is when the week
                // panel is filled.
                Assert.Equal(GameState.PAUSE, w.Game.gameState);
                var week = w.Object<TextLabel>("WeekResults").text;
                Assert.Contains("score 900 · accuracy 100.0%", week);
                Assert.Contains("SPOT ON 3 · NEARLY 0 · OOPS 0", week);
                Assert.Contains("best combo 3", week);

                w.Click("NextWeek");
                w.Click("TapToPlay");                   // week 1 of the same run
                SpotOn(w);
                Lose(w);
                var end = w.Object<TextLabel>("EndResults").text;
                Assert.Contains("reached Week 1", end);
                // Score and combo carry over from week 0: 900 + 300 = 1,200. Four passes and four
                // misses give 400 / 8 = 50%.
                Assert.Contains("score 1,200 · accuracy 50.0%", end);
                Assert.Contains("SPOT ON 4 · NEARLY 0 · OOPS 4", end);
                Assert.Contains("best score 1,200 · new best!\nbest combo 4 · new best!\nbest accuracy 50.0% · new best!", end);
                Assert.Contains("best score 1,200 · best combo 4", w.Object<TextLabel>("HomeBests").text);

                w.Click("Restart");
                w.Click("TapToPlay");
                SpotOn(w);
                Lose(w);                                // a poorer run: the bests stand, nothing new
                end = w.Object<TextLabel>("EndResults").text;
                // The restart cleared the run: one pass is 300 points, and one pass in five judged
                // notes is 20%.
                Assert.Contains("score 300 · accuracy 20.0%", end);
                Assert.False(end.Contains("new best"), end);
                // The line breaks directly after the numbers also prove that no "new best!"
                // follows them.
                Assert.Contains("best score 1,200\nbest combo 4\nbest accuracy 50.0%", end);
            }                                           // killed: the bests were saved when the run ended

            using (var w = new GameWorld(dataFolder: data))
            {
                // A new world on the same folder must load the first run's bests, not those of the
                // poorer second run.
                Assert.Equal(new BestRecord(1200, 4, 50f), Bests.Of(null));
                Assert.Equal("best score 1,200 · best combo 4 · best accuracy 50.0%", w.Object<TextLabel>("HomeBests").text);
            }
        }
        finally
        {
            // Runs after both worlds are disposed, and also when an assertion fails.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_bot_line_carries_its_score()
    {
        using var w = new GameWorld();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        w.Run(20f);
        var t = bot.Tally;
        // Guards the checks below: with no passes the sums would agree at 0 = 0, and an empty run
        // also shows 100% accuracy.
        Assert.True(t.Passes > 0);
        Assert.Equal(t.Passes, t.Score.SpotOn + t.Score.Nearly);
        Assert.EndsWith($", score {t.Score.Score}, best combo {t.Score.BestCombo}, accuracy 100.0%", t.ToString());
    }
}
