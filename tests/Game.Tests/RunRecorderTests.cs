using System.Globalization;
using Tunara.Platform;

namespace Game.Tests;

/// <summary>
/// The recorder writes a run frame by frame: every frame's length exactly as the engine stepped it, the
/// input it took and the values it took from the machine; the file always ends with its closing line,
/// and the last runs are kept by the order they were written in.
/// </summary>
[Collection(GameStatics.Name)]
public class RunRecorderTests
{
    private sealed class Recorded : IDisposable
    {
        public readonly ShippedGame Game;
        public readonly RunRecorder Recorder;
        public readonly string Folder;
        public readonly List<float> Frames = [];

        public Recorded(Action<string>? prepare = null, int maxBodyChars = RunRecorder.MaxBodyChars)
        {
            Game = new ShippedGame(frame: 1f / 60, jitter: 0.4f);
            Folder = Path.Combine(Game.Engine.DataFolder, "replays");
            Directory.CreateDirectory(Folder);
            prepare?.Invoke(Folder);
            Recorder = new SceneObject("Run recorder").AddComponent<RunRecorder>();
            Recorder.folder = Folder;
            Recorder.maxBodyChars = maxBodyChars;
            Game.Step();
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Game.Step();
                Frames.Add(Game.LastFrame);
            }
        }

        /// <summary>Start, a few frames, tap to play, then lanes pressed now and then for the given frames.</summary>
        public void PlayFor(int frames, float longFrame = 0, bool again = false)
        {
            if (again)
                Game.Ui.OnClick_Restart();
            else
                Game.Ui.OnClick_Start();
            Game.Step();
            Frames.Clear();
            Step(3);
            Game.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Enter));
            Step();
            Game.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Enter));
            for (int i = 0; i < frames; i++)
            {
                if (i % 7 == 0)
                    Game.Engine.Input.Enqueue(InputEvent.KeyPress(Key.Left + i % 4));
                if (i % 7 == 3)
                    Game.Engine.Input.Enqueue(InputEvent.KeyRelease(Key.Left + (i - 3) % 4));
                if (longFrame > 0 && i == frames / 2)
                {
                    // A stall longer than the engine lets a frame be: the week's clock takes the song's position.
                    Game.Engine.Step(longFrame);
                    Frames.Add(longFrame);
                }
                else
                    Step();
            }
        }

        public string Quit()
        {
            Game.Engine.RaiseQuit();
            return File.ReadAllText(Recorder.LastWritten!);
        }

        public void Dispose() => Game.Dispose();
    }

    private static List<float> FrameLengths(string text) =>
        [.. text.Split('\n').Where(l => l.StartsWith(ReplayFile.FramesPrefix, StringComparison.Ordinal))
            .SelectMany(l => l[ReplayFile.FramesPrefix.Length..].Split(' '))
            .SelectMany(w => w.Split('*') is [var len, var n] ? Enumerable.Repeat(len, int.Parse(n, CultureInfo.InvariantCulture)) : [w])
            .Select(w => float.Parse(w, CultureInfo.InvariantCulture))];

    [Fact]
    public void A_run_begins_on_its_seed_so_its_songs_and_lanes_do_not_hang_on_what_came_before()
    {
        using var g = new ShippedGame();
        static int[] Draws() => [.. Enumerable.Range(0, 16).Select(_ => Tunara.Platform.Random.Range(0, 1000))];
        ReplayRun.Begin(12345);
        var first = Draws();
        Draws();                                        // a menu, an ad, another run drew numbers since
        ReplayRun.Begin(12345);
        Assert.Equal(first, Draws());
        ReplayRun.Begin(54321);
        Assert.NotEqual(first, Draws());
    }

    [Fact]
    public void Every_frame_is_written_with_its_exact_length_and_the_values_the_run_took()
    {
        using var r = new Recorded();
        r.PlayFor(400, longFrame: 0.35f);
        var text = r.Quit();
        Assert.StartsWith(ReplayFile.MagicOf(ReplayFile.FramesVersion) + "\n", text);
        // The frames after the one the run began in, bit for bit (a jitter of 40 % leaves no two alike).
        var lengths = FrameLengths(text);
        Assert.Equal(r.Frames.Select(BitConverter.SingleToInt32Bits), lengths.Select(BitConverter.SingleToInt32Bits));
        // The stall made the week's clock take the song's position: the value it took is written for the replay.
        var values = text.Split('\n').Where(l => l.StartsWith(ReplayFile.TakePrefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(values);
        Assert.Contains(text.Split('\n'), l => l.EndsWith(" key down Left", StringComparison.Ordinal));
        Assert.Matches(@"\n[0-9.]+ quit\n$", text);
    }

    [Fact]
    public void A_run_that_outgrows_its_replay_keeps_its_beginning_and_still_ends_with_its_closing_line()
    {
        using var r = new Recorded(maxBodyChars: 4000);
        r.PlayFor(2000);
        var text = r.Quit();
        var header = ReplayFile.ReadHeader(text, out var problem);
        Assert.True(problem is null, problem);
        Assert.NotNull(header!.Cut);
        Assert.InRange(text.Length, 1000, 4000 + 2000);
        Assert.Matches(@"\n[0-9.]+ quit\n$", text);
    }

    [Fact]
    public void The_last_runs_are_kept_by_the_order_they_were_written_and_leftovers_of_killed_writes_go()
    {
        string dead = ".run-x.replay.99999999.abcdef12.tmp", live = $".run-y.replay.{Environment.ProcessId}.abcdef12.tmp";
        using var r = new Recorded(folder =>
        {
            // Twenty replays named in the future (a clock set back, files from another machine), some of this build's form.
            for (int i = 0; i < 10; i++)
                File.WriteAllText(Path.Combine(folder, $"run-2099010{i}-000000-000.replay"), "old");
            for (int i = 1; i <= 10; i++)
                File.WriteAllText(Path.Combine(folder, $"run-{i:000000}-2099{i:00}01-000000-000.replay"), "old");
            File.WriteAllText(Path.Combine(folder, dead), "half");
            File.WriteAllText(Path.Combine(folder, live), "half");
        });
        Assert.False(File.Exists(Path.Combine(r.Folder, dead)), "a killed write's leftover is swept");
        Assert.True(File.Exists(Path.Combine(r.Folder, live)), "a running writer's file is left alone");
        // The first run is lost (its end screen writes it), the second opens with Again and ends at quitting.
        r.PlayFor(60);
        for (int i = 0; i < 3000 && r.Recorder.LastWritten is null; i++)
            r.Step();
        var first = r.Recorder.LastWritten!;
        Assert.NotNull(first);
        r.PlayFor(60, again: true);
        r.Quit();
        var second = r.Recorder.LastWritten!;
        var names = Directory.GetFiles(r.Folder, "run-*.replay").Select(Path.GetFileName).ToList();
        Assert.Equal(RunRecorder.Kept, names.Count);
        Assert.Equal([11L, 12L], new[] { first, second }.Select(f => RunRecorder.WriteNumber(Path.GetFileName(f))));
        Assert.Contains(Path.GetFileName(first), names);
        Assert.Contains(Path.GetFileName(second), names);
        // The oldest by writing went: the older builds' names first, in their order.
        Assert.DoesNotContain("run-20990100-000000-000.replay", names);
        Assert.DoesNotContain("run-20990101-000000-000.replay", names);
        Assert.Contains("run-20990102-000000-000.replay", names);
    }
}
