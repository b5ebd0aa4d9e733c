using Tunara.Platform;
using Vexa;
using VexaFile = Vexa.File;

namespace Tunara.SaveCrashChild;

/// <summary>
/// Child of the crash-safety test: opens the document, reports what it found, then saves a new version
/// after another, reporting each once its save has returned, until it is killed.
/// Arguments: DATA_FOLDER RESOURCE_FOLDER [--check] (check: report what is on disk and stop).
/// Lines out: "opened V" or "fault WHY" once, then "saved V" for each complete save.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: SaveCrashChild DATA_FOLDER RESOURCE_FOLDER [--check]");
            return 2;
        }
        var options = new EngineOptions { DataFolder = args[0], ResourceFolder = args[1], Seed = 1 };
        var faults = new CapturedLog();
        options.LogSinks.Add(faults);
        using var engine = new Engine(options);
        var output = Console.Out;

        var path = Path.Combine(engine.DataFolder, "(" + typeof(CrashDocument).FullName + ")doc" + Device.instance!.fileType);
        bool existed = System.IO.File.Exists(path);
        var doc = VexaFile.Open<CrashDocument>("doc");
        string? fault = doc.Fault();
        if (System.IO.File.Exists(path + VexaFile.CorruptSuffix))
            fault = "the document on disk was unreadable and was set aside: " + string.Join(" | ", faults.Of(LogLevel.Error));
        else if (!existed && args.Contains("--expect-file"))
            fault = "the document file was missing";
        output.WriteLine(fault is null ? $"opened {doc.version}" : $"fault {fault.ReplaceLineEndings(" ")}");
        output.Flush();
        if (fault is not null || args.Contains("--check"))
            return fault is null ? 0 : 1;

        for (int v = doc.version + 1; ; v++)
        {
            doc.Become(v);
            VexaFile.Save(doc);
            output.WriteLine($"saved {v}");
            output.Flush();
        }
    }
}
