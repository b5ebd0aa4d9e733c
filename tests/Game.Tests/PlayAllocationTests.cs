using System.Text;
using Tunara.Platform;
using Tunara.Testing;

namespace Game.Tests;

/// <summary>
/// Play allocates nothing from frame to frame once warmed up: notes spawned, risen, passed, missed and
/// removed, holds kept, lane sounds, vibrations and the lanes' displays, the score, combo, accuracy and
/// pass and miss counts, early and late marks and the hit-error bar with its mean, in a long week and in a
/// dense chart, on the shipped scene with the bot playing. Vibrations go to a device's effects, as in the
/// window (headless they would be log lines).
/// </summary>
[Collection(GameStatics.Name)]
public class PlayAllocationTests
{
    private const float WarmUpSeconds = 10, MeasuredSeconds = 20;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_play_allocates_nothing_on_the_engine_thread(bool charted)
    {
        // Charted, the frames are uneven (seeded), so the bot's presses land unevenly and the mean moves.
        using var g = new ShippedGame(jitter: charted ? 0.5f : 0);
        g.Engine.DeviceEffects = new QuietEffects();
        GameBot bot;
        if (charted)
        {
            var found = SongLibrary.ForChartFile(WriteStream(Path.Combine(Application.DataFolder, "songs", "Stream")), "Hard", out var why)
                ?? throw new InvalidOperationException(why);
            var launcher = new SceneObject("Chart launcher").AddComponent<ChartLauncher>();
            launcher.song = found.Song;
            launcher.chart = found.Chart;
            launcher.straightIn = false;
            // Made after the launcher, so the chart is chosen before the bot presses Start, as the app does.
            bot = new SceneObject("Bot").AddComponent<GameBot>();
            // Some notes missed: their dimming and the miss displays are on the road too.
            bot.missRate = 0.1f;
            PlaySettings.instance.hitErrorBar = (int)HitErrorPlace.Below;
        }
        else
        {
            g.Game.listWeeks = [new Week { maxNote = 100000, timeNextNote = 0.25f, durationNote = 3f }];
            bot = new SceneObject("Bot").AddComponent<GameBot>();
        }

        // Each frame the labels' texts are read as the renderer reads them, from the draw list.
        int textChars = 0;
        void Frame()
        {
            g.Step();
            foreach (ref readonly var item in CanvasDrawList.Build(g.Engine))
                textChars += item.Text.Length;
        }
        for (int i = 0; i < WarmUpSeconds / g.Frame; i++)
            Frame();
        Assert.Equal(GameState.PLAYING, g.Game.gameState);
        Assert.Equal(charted, g.Game.Chart is not null);
        int passes = bot.Tally.Passes, spawned = bot.Tally.Spawned, misses = bot.Tally.Misses;
        // The figures that change on a pass, which the window must show as they stand.
        var board = SceneObject.FindFirst<ScoreBoard>()!;
        var mean = SceneObject.Find("HitErrorMeanText")?.GetComponent<TextLabel>();
        string[] Shown() => [board.scoreText!.text, board.comboText!.text, board.accuracyText!.text, board.passCountText!.text, mean?.text ?? ""];
        var shownBefore = Shown();
        // The least of three windows: a label's first early or late mark makes its buffer once, and the
        // runtime may do work of its own on this thread now and then; a text that allocates on its passes
        // does so in every window.
        long bytes = SteadyAllocation.Bytes(Frame, (int)(MeasuredSeconds / 3 / g.Frame));

        var what = $"{bot.Tally.Passes - passes} passes, {bot.Tally.Misses - misses} misses, {bot.Tally.Spawned - spawned} notes spawned";
        Assert.Equal(GameState.PLAYING, g.Game.gameState);
        Assert.True(bot.Tally.Passes - passes > 20, what);
        Assert.True(!charted || bot.Tally.Misses > misses, what);
        Assert.True(textChars > 0);
        var shownAfter = Shown();
        Assert.NotEqual(shownBefore[0], shownAfter[0]);
        Assert.NotEqual(shownBefore[3], shownAfter[3]);
        Assert.True(!charted || shownBefore[4] != shownAfter[4], $"the mean stood at {shownAfter[4]}");
        Assert.True(bytes == 0, $"{bytes} bytes allocated in {MeasuredSeconds / 3:0.#} s of play, the least of three windows ({what})");
    }

    [Fact]
    public void The_run_s_busiest_week_is_reserved_for_at_its_start_so_later_weeks_make_no_note_copies()
    {
        using var g = new ShippedGame();
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        int Copies() => g.Game.FreeNotes + g.Game.noteParent!.Transform.Children.Count;
        // The pool makes its copies a few a frame once the first week starts.
        for (int i = 0; i < 5 / g.Frame && !(g.Game.gameState == GameState.PLAYING && g.Game.NotesPass > 0); i++)
            g.Step();
        for (int i = 0; i < 60; i++)
            g.Step();
        int copies = Copies();
        for (int i = 0; i < 120 / g.Frame && bot.Tally.WeeksCompleted < g.Game.listWeeks.Count; i++)
        {
            g.Step();
            Assert.Equal(copies, Copies());
        }
        Assert.True(bot.Tally.WeeksCompleted >= g.Game.listWeeks.Count - 1, bot.Tally.ToString());
    }

    /// <summary>A stream of sixteenths at 240 beats a minute (16 notes a second), the lanes in turn, a one-beat hold every other measure, over a 40 s WAV.</summary>
    private static string WriteStream(string folder)
    {
        TestFiles.Wav(Path.Combine(folder, "song.wav"), 8000 * 40, rate: 8000, tone: true);
        var sm = new StringBuilder("#TITLE:Stream;\n#MUSIC:song.wav;\n#OFFSET:0;\n#BPMS:0=240;\n#NOTES:\n     dance-single:\n     :\n     Hard:\n     9:\n     0,0,0,0,0:\n");
        for (int m = 0; m < 36; m++)
        {
            if (m > 0)
                sm.Append(",\n");
            for (int row = 0; row < 16; row++)
            {
                var line = "0000".ToCharArray();
                int lane = row % 4;
                if (m % 2 == 1 && row == 0)
                    line[0] = '2';
                else if (m % 2 == 1 && row == 4)
                    line[0] = '3';
                else if (!(m % 2 == 1 && row < 4 && lane == 0))
                    line[lane] = '1';
                sm.Append(line).Append('\n');
            }
        }
        var file = Path.Combine(folder, "stream.sm");
        File.WriteAllText(file, sm.Append(";\n").ToString());
        return file;
    }

    private sealed class QuietEffects : IDeviceEffects
    {
        public void Vibrate(long milliseconds) { }

        public void VibratePattern(long[] pattern, int repeat) { }

        public void CancelVibration() { }

        public void Share(string text, string title) { }
    }
}
