using Tunara.Platform;

namespace Tunara.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupPhases.Mark("main");
        return (int)Run(args);
    }

    private static ExitCode Run(string[] args)
    {
        AppOptions options;
        InputScript? script = null;
        ReplayFile? replay = null;
        try
        {
            options = AppOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(AppOptions.Usage);
                return ExitCode.Ok;
            }
            if (options.Version)
            {
                Console.WriteLine(AppVersion.Describe());
                return ExitCode.Ok;
            }
            if (options.ChartNotes is not null)
                return ChartNotes.Print(options.ChartNotes, Console.Out, Console.Error);
            if (options.InputScript is not null)
                script = InputScript.Load(options.InputScript);
            if (options.Replay is not null)
                (script, replay) = LoadReplay(options.Replay);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitCode.BadInput;
        }
        return new AppRunner(options, script, replay).Run();
    }

    private static (InputScript, ReplayFile) LoadReplay(string file)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory))
                throw new UsageException($"{file}: no such replay file");
            if (info.Length > ReplayFile.MaxBytes)
                throw new UsageException($"{file}: a replay is at most {ReplayFile.MaxBytes >> 20} MB; this one is larger");
            text = SafeFile.ReadRegularText(file, ReplayFile.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{file}: cannot read the replay: {e.Message}");
        }
        var header = ReplayFile.ReadHeader(text, out var problem) ?? throw new UsageException($"{file}: not a replay: {problem}");
        return (InputScript.Parse(text, file), header);
    }
}
