/*
 * Turns the command line into one job: a chart report, a drift report, the icon files or, by
 * default, the full set of resources. The two reports run inside the argument loop and end the
 * program there, while folders and the bar count are only stored until the loop is done.
 */
using Tunara.ContentGen;

string outDir = "resources";
int? bars = null;
string? iconDir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        // Only plain digits above zero match: "--bars 8" stores 8 and steps past it, while "--bars
        // 0", "--bars -4" or a missing number lands in the default case and exits with 2.
        case "--bars" when i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0:
            bars = b;
            i++;
            break;
        case "--chart-stats":
            foreach (var plan in Tunara.ContentGen.Audio.Songs.All)
            {
                // Scores the whole song, even when a bar count came earlier on the command line.
                var score = Tunara.ContentGen.Charts.SongScore.Of(plan);
                var (start, length) = Tunara.ContentGen.Charts.Charter.Preview(score);
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{plan.Name}: {score.LengthSeconds:0.0} s, preview {start:0.000} s for {length:0.000} s"));
                foreach (var chart in Tunara.ContentGen.Charts.Charter.Write(score))
                    Console.WriteLine($"  {chart.Difficulty,-6} level {chart.Level,2}: {Tunara.ContentGen.Charts.ChartStats.Of(score, chart)}");
            }
            return 0;
        case "--onset-drift":
            foreach (var plan in Tunara.ContentGen.Audio.Songs.All)
            {
                Console.WriteLine($"{plan.Name}:");
                Tunara.ContentGen.Charts.OnsetDrift.Report(plan, Console.Out);
            }
            return 0;
        case "--icons" when i + 1 < args.Length:
            iconDir = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: ContentGen [--out FOLDER] [--bars N] | --icons FOLDER | --chart-stats | --onset-drift");
            return 2;
    }
}

// Icons replace the resource run, so an output folder or bar count given alongside has no effect.
if (iconDir is not null)
{
    var icons = Generator.Icons(iconDir, Console.Out);
    Console.WriteLine($"{icons.Count} icon files written to {Path.GetFullPath(iconDir)}");
    return 0;
}

var files = Generator.Run(outDir, bars, Console.Out);
Console.WriteLine($"{files.Count} files written to {Path.GetFullPath(outDir)}");
return 0;
