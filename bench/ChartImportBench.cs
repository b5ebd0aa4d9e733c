using System.Globalization;
using System.Text;
using Tunara.Charts;

namespace Tunara.Bench;

/// <summary>
/// Reading a dense chart of real size: about 3000 notes in streams 20 ms apart (64ths at 187.5 bpm),
/// with chords, holds, mines, tempo changes, stops, delays and a warp, as a step file and as a beatmap,
/// written here in code. The goal: a chart reads in well under 20 ms, so a song list can read its charts
/// while it opens.
/// </summary>
internal static class ChartImportBench
{
    public static void Run()
    {
        Console.WriteLine($"chart import (dense 3000-note charts written in code; goal: under 20 ms a chart), {Environment.ProcessorCount} cores, load average {WindowBench.LoadAverage()}");
        var folder = Directory.CreateTempSubdirectory("tunara-chart-bench-").FullName;
        try
        {
            var ssc = Encoding.UTF8.GetBytes(StepFile());
            var osu = Encoding.UTF8.GetBytes(Beatmap());
            File.WriteAllBytes(Path.Combine(folder, "dense.ssc"), ssc);
            File.WriteAllBytes(Path.Combine(folder, "dense.osu"), osu);
            File.WriteAllBytes(Path.Combine(folder, "dense.ogg"), []);
            foreach (var (name, bytes) in new[] { ("dense.ssc", ssc), ("dense.osu", osu) })
            {
                // The first read of its kind in the process, as a song list makes it: the reader's code not yet compiled.
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var chart = ChartReader.Read(Path.Combine(folder, name)).Charts[0];
                double cold = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var parse = Measure.Run(() => ChartReader.Parse(name, bytes), 200, minWarmup: 50);
                var path = Path.Combine(folder, name);
                var read = Measure.Run(() => ChartReader.Read(path), 200, minWarmup: 50);
                Console.WriteLine($"  {name} ({bytes.Length / 1024} KB, {chart.Notes.Count} notes, {chart.HoldCount} holds, {chart.LeftOut} left out)");
                Console.WriteLine($"    first read (cold): {cold:0.00} ms");
                Console.WriteLine($"    parse from memory: {parse}");
                Console.WriteLine($"    read from disk:    {read}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>48 measures of 64 rows: a stream of single notes with a chord every beat, holds every other measure.</summary>
    private static string StepFile()
    {
        var sb = new StringBuilder();
        sb.Append("#TITLE:Dense;\n#MUSIC:dense.ogg;\n#OFFSET:-0.031;\n");
        sb.Append("#BPMS:0.000=187.500,64.000=187.500,96.000=190.000,128.000=187.500;\n");
        sb.Append("#STOPS:32.000=0.160,100.000=0.080;\n#DELAYS:48.000=0.040;\n#WARPS:160.000=0.500;\n");
        sb.Append("#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Challenge;\n#METER:14;\n#NOTES:\n");
        var rng = new Random(5);
        for (int m = 0; m < 48; m++)
        {
            for (int r = 0; r < 64; r++)
            {
                var row = "0000".ToCharArray();
                // Every other measure holds one column from row 8 to 40; the stream keeps to the others.
                int held = m % 2 == 1 && r >= 8 && r <= 40 ? m / 2 % 4 : -1;
                int col = rng.Next(4);
                if (col == held)
                    col = (col + 1) % 4;
                row[col] = '1';
                if (r % 16 == 0 && (col + 2) % 4 != held)
                    row[(col + 2) % 4] = '1';
                if (held >= 0 && r == 8)
                    row[held] = '2';
                if (held >= 0 && r == 40)
                    row[held] = '3';
                if (r == 63 && m % 3 == 0)
                    row[(col + 3) % 4] = 'M';
                sb.Append(row).Append('\n');
            }
            sb.Append(m < 47 ? ",\n" : ";\n");
        }
        return sb.ToString();
    }

    private static string Beatmap()
    {
        var sb = new StringBuilder("osu file format v14\n\n[General]\nAudioFilename: dense.ogg\nAudioLeadIn: 0\nPreviewTime: 30000\nMode: 3\n\n");
        sb.Append("[Metadata]\nTitle:Dense\nVersion:Stream\n\n[Difficulty]\nHPDrainRate:8\nCircleSize:4\nOverallDifficulty:8.5\n\n[TimingPoints]\n");
        sb.Append("31,320,4,1,0,60,1,0\n20511,-100,4,1,0,60,0,0\n40991,315.789473684211,4,1,0,60,1,0\n\n[HitObjects]\n");
        var rng = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            int x = 64 + 128 * rng.Next(4);
            double t = 31 + 20 * i;
            if (i % 50 == 10)
                sb.Append(CultureInfo.InvariantCulture, $"{x},192,{t},128,0,{t + 200}:0:0:0:0:\n");
            else
                sb.Append(CultureInfo.InvariantCulture, $"{x},192,{t},1,0,0:0:0:0:\n");
        }
        return sb.ToString();
    }
}
