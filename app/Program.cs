namespace Tunara.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        AppOptions options;
        InputScript? script = null;
        try
        {
            options = AppOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(AppOptions.Usage);
                return 0;
            }
            if (options.InputScript is not null)
                script = InputScript.Load(options.InputScript);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        return new AppRunner(options, script).Run();
    }
}
