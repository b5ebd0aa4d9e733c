/*
 * Turns the command line into an exit status: requests that only print are answered first, then
 * any script and replay are loaded, and only then does AppRunner start.
 */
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
        ReplaySource? replay = null;
        try
        {
            options = AppOptions.Parse(args);
            // Checked before the version, so asking for both prints only the usage.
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
            // Loaded inside the try so that a faulty replay ends as BadInput before AppRunner is
            // made.
            if (options.Replay is not null)
                replay = ReplaySource.Load(options.Replay);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitCode.BadInput;
        }
        // Outside the try: a UsageException escaping the run is not turned into BadInput here.
        return new AppRunner(options, script, replay).Run();
    }
}
