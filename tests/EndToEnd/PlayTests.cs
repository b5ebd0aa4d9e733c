namespace Tunara.EndToEnd;

/// <summary>The shipped game scene played in the real window with the keyboard and the mouse.</summary>
public class PlayTests
{
    // Week 0's first note reaches its marker 4.5 s after tap-to-play (nine beats at 120 bpm); later notes follow every 1.5 s.
    internal const double Arrive = 4.5, Interval = 1.5, Rise = 4.80375, EndDelay = 1.5;

    // The row of arrows near the top of the 540×960 window.
    private const int ArrowsTop = 160, ArrowsHeight = 110;

    // Pixels of the 540×960 window: the pass slider's left end and the Start button.
    private static readonly (int X, int Y) PassSlider = (140, 24), Start = (180, 660);

    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.G > p.B + 30;
    // The arrows' light outlines; the cream moon behind the row is less blue.
    private static bool IsOutline((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 230;

    private static bool IsOrange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 100 and < 190 && p.B < 130;

    /// <summary>
    /// Presses all four lanes (D F J K) just before and just after the note should reach its marker: only the
    /// lane holding the note finds it, and the second press, finding nothing, changes nothing. Two presses keep
    /// the test good when a loaded machine delays the note by a few frames.
    /// </summary>
    internal static string AllLanes(double t) =>
        string.Concat(new[] { t - 0.12, t + 0.12 }.SelectMany(at => new[] { "D", "F", "J", "K" }
            .Select(k => FormattableString.Invariant($"{at:0.00} key tap {k}\n"))));

    private static string Run(AppRun run, string script, params string[] extra)
    {
        var file = run.Write("play.txt", script);
        string[] args = ["--no-audio", "--scene", "MHome", "--seed", "5", "--input-script", file, .. extra];
        Assert.True(run.Run(args) == 0, run.Report);
        return run.Report;
    }

    [WindowFact]
    public void A_week_played_by_keyboard_judges_each_note_and_ends_on_the_week_complete_panel()
    {
        using var run = new AppRun();
        double tap = 1.6;
        var script = "0.8 screenshot home.png\n1.0 key tap Enter\n1.6 key tap Enter\n";
        for (int k = 0; k < 8; k++)
            script += AllLanes(tap + Arrive + k * Interval);
        script += FormattableString.Invariant($"{tap + Arrive - 1.2:0.00} screenshot prejudge.png\n");
        script += FormattableString.Invariant($"{tap + Arrive + 0.25:0.00} screenshot judge.png\n");
        script += FormattableString.Invariant($"{tap + Arrive + 7 * Interval + 0.8:0.00} screenshot nextweek.png\n");
        script += FormattableString.Invariant($"{tap + Arrive + 7 * Interval + 1.2:0.00} quit\n");
        var report = Run(run, script);

        var home = PngImage.Load(run.Shot("home.png"));
        var prejudge = PngImage.Load(run.Shot("prejudge.png"));
        var judge = PngImage.Load(run.Shot("judge.png"));
        var next = PngImage.Load(run.Shot("nextweek.png"));
        Assert.True(IsOrange(home[Start.X, Start.Y]), $"home: {home[Start.X, Start.Y]}");
        Assert.True(IsGreen(judge[PassSlider.X, PassSlider.Y]), $"pass slider after the first note: {judge[PassSlider.X, PassSlider.Y]}\n{report}");
        // A judgement word appears in the band just above the lanes, where nothing else changes meanwhile.
        Assert.True(prejudge.CountDifferences(judge, 40, 104, 500, 158, 40) > 400, "no judgement word above the lanes");
        // The week-complete panel covers the middle; the arrows are hidden.
        Assert.True(home.CountDifferences(next) > 60000, "the week-complete panel did not open");
        Assert.False(next.CountWhere(40, ArrowsTop, 460, ArrowsHeight, IsOutline) > 400, "the arrows are still shown");
    }

    [WindowFact]
    public void Pausing_freezes_the_week_four_misses_end_the_run_and_restart_plays_again()
    {
        using var run = new AppRun();
        double tap = 1.6, pause = 0.6 + 3.0; // the panel stands 0.6 s, then resuming counts 3-2-1
        // Pass the first note, pause, resume, then let the next four rise past the border.
        var script = "1.0 key tap Enter\n1.6 key tap Enter\n" + AllLanes(tap + Arrive) +
            "3.3 screenshot playing.png\n3.5 key tap Escape\n3.8 screenshot pause.png\n4.1 key tap Escape\n" +
            "4.6 screenshot count3.png\n6.6 screenshot count1.png\n";
        double lost = tap + Interval * 4 + Rise + pause;   // the fourth missed note reaches the border
        script += FormattableString.Invariant($"{lost + EndDelay + 0.6:0.00} screenshot end.png\n");
        script += FormattableString.Invariant($"{lost + EndDelay + 0.9:0.00} key tap Enter\n");
        script += FormattableString.Invariant($"{lost + EndDelay + 1.5:0.00} screenshot again.png\n");
        script += FormattableString.Invariant($"{lost + EndDelay + 1.8:0.00} quit\n");
        var report = Run(run, script);

        var playing = PngImage.Load(run.Shot("playing.png"));
        var paused = PngImage.Load(run.Shot("pause.png"));
        var end = PngImage.Load(run.Shot("end.png"));
        var again = PngImage.Load(run.Shot("again.png"));
        var count3 = PngImage.Load(run.Shot("count3.png"));
        var count1 = PngImage.Load(run.Shot("count1.png"));
        // The pause panel dims the whole picture and stands in the middle.
        Assert.True(playing.CountDifferences(paused) > 200000, $"the pause panel is not up\n{report}");
        // Resuming shows a big gold digit in the middle of the playfield, and it changes as it counts.
        static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 180 && p.B < 150;
        Assert.True(count3.CountWhere(190, 400, 160, 160, Gold) > 1500, $"no count over the playfield\n{report}");
        Assert.True(count3.CountDifferences(count1) > 1500, $"the count does not change\n{report}");
        // The end screen's title is rose-coloured lettering in the middle.
        Assert.True(end.CountWhere(120, 235, 300, 70, p => p.R > 200 && p.G < 170 && p.B > 110) > 300, $"no end screen\n{report}");
        // Restart opens tap-to-play over the lanes again: the arrows are back.
        Assert.True(again.CountWhere(40, ArrowsTop, 460, ArrowsHeight, IsOutline) > 400, $"restart did not return to the lanes\n{report}");
    }

    [WindowFact]
    public void The_playfield_stays_whole_and_centred_in_a_wide_and_a_tall_window()
    {
        foreach (var (w, h) in new[] { (1260, 540), (411, 960) })
        {
            using var run = new AppRun();
            Run(run, "1.0 key tap Enter\n1.6 screenshot lanes.png\n1.9 quit\n", "--size", $"{w}x{h}");
            var shot = PngImage.Load(run.Shot("lanes.png"));
            Assert.Equal((w, h), (shot.Width, shot.Height));
            // The four arrows' light outlines in their row: as many left of the centre as right of it, none at the edges.
            double scale = Math.Min(w / 540.0, h / 960.0);
            int row = (int)((h - 960 * scale) / 2 + (ArrowsTop + ArrowsHeight / 2) * scale), half = (int)(50 * scale);
            int left = shot.CountWhere(0, row - half, w / 2, 2 * half, IsOutline);
            int right = shot.CountWhere(w / 2, row - half, w - w / 2, 2 * half, IsOutline);
            int edges = shot.CountWhere(0, 0, w / 20, h, p => p.R > 200 && p.G > 200 && p.B > 200) +
                        shot.CountWhere(w - w / 20, 0, w / 20, h, p => p.R > 200 && p.G > 200 && p.B > 200);
            Assert.True(left > 100 && right > 100, $"{w}x{h}: arrows left {left}, right {right}");
            Assert.True(Math.Abs(left - right) < (left + right) / 3, $"{w}x{h}: not centred, left {left}, right {right}");
            Assert.True(edges < 20, $"{w}x{h}: {edges} light pixels at the edges");
        }
    }
}
