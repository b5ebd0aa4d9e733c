using Tunara.ContentGen;

string outDir = "resources";
int? bars = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--bars" when i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0:
            bars = b;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: ContentGen [--out FOLDER] [--bars N]");
            return 2;
    }
}

var files = Generator.Run(outDir, bars, Console.Out);
Console.WriteLine($"{files.Count} files written to {Path.GetFullPath(outDir)}");
return 0;
