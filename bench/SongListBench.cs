using System.Diagnostics;
using System.Text;
using Tunara.Platform;
using Tunara.Testing;

namespace Tunara.Bench;

/// <summary>
/// Reading free play's song list: 500 song folders in the data folder's songs/, each with a short WAV and a
/// step file of two charts (about 200 notes each, written here in code), beside the shipped songs. The first
/// read takes every chart file; a later one (the list opened again) reads only the folders and the charts
/// that changed. The first read runs on the engine's background work when the game scene starts.
/// </summary>
internal static class SongListBench
{
    public const int Songs = 500;

    public static void Run()
    {
        Console.WriteLine($"song list ({Songs} song folders with a two-chart step file each, and the shipped songs), {Environment.ProcessorCount} cores, load average {WindowBench.LoadAverage()}");
        using var world = World.Create("tunara-bench-songs").WithoutLog().ResourcesIn(Repo.Resources).Start();
        var songs = Path.Combine(Application.DataFolder, "songs");
        var chart = StepFile();
        for (int i = 0; i < Songs; i++)
        {
            var dir = Path.Combine(songs, $"Song {i:000}");
            TestFiles.Wav(Path.Combine(dir, "song.wav"), 8000, rate: 8000);
            File.WriteAllText(Path.Combine(dir, "song.sm"), chart);
        }
        long t0 = Stopwatch.GetTimestamp();
        var first = SongLibrary.List();
        double cold = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int charts = first.Sum(s => s.Charts.Count);
        var again = Measure.Run(() => SongLibrary.List(), 20, minWarmup: 3);
        Console.WriteLine($"  {first.Count} songs, {charts} charts, {first.Sum(s => s.Refused.Count)} refused");
        Console.WriteLine($"    first read (every chart file): {cold:0} ms, {cold / first.Count:0.00} ms a song");
        Console.WriteLine($"    read again (charts kept):      {again}");
    }

    // 120 bpm, 50 measures of eighths: taps, a chord every measure, a hold every other one.
    private static string StepFile()
    {
        var sb = new StringBuilder("#MUSIC:song.wav;\n#OFFSET:0;\n#BPMS:0=120;\n");
        foreach (var (name, meter) in new[] { ("Easy", 3), ("Hard", 8) })
        {
            sb.Append($"#NOTES:\n dance-single:\n :\n {name}:\n {meter}:\n 0,0,0,0,0:\n");
            for (int m = 0; m < 50; m++)
            {
                for (int r = 0; r < 8; r++)
                {
                    var row = r == 0 ? "1001" : m % 2 == 0 && r == 2 ? "0200" : m % 2 == 0 && r == 6 ? "0300" : r % 2 == 0 ? "0010" : "1000";
                    sb.Append(row).Append('\n');
                }
                sb.Append(m < 49 ? ",\n" : ";\n");
            }
        }
        return sb.ToString();
    }
}
