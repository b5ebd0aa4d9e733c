/*
 * Parses the command line, then runs one of two jobs: the icons if --icons was given, ignoring
 * --out and --bars, otherwise the full content. Bad arguments end with exit code 2 before anything
 * is written.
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
        // NumberStyles.None admits digits only, so "-4", "+4" and "0" all end in the usage
        // message.
        case "--bars" when i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0:
            bars = b;
            i++;
            break;
        case "--icons" when i + 1 < args.Length:
            iconDir = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: ContentGen [--out FOLDER] [--bars N] | --icons FOLDER");
            return 2;
    }
}

if (iconDir is not null)
{
    var icons = Generator.Icons(iconDir, Console.Out);
    Console.WriteLine($"{icons.Count} icon files written to {Path.GetFullPath(iconDir)}");
    return 0;
}

var files = Generator.Run(outDir, bars, Console.Out);
Console.WriteLine($"{files.Count} files written to {Path.GetFullPath(outDir)}");
return 0;
