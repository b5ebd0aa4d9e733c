namespace Tunara.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [WindowBench.EmptyWindowArg, var seconds])
            return WindowBench.EmptyWindow(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
        var only = args.Length > 0 ? args[0] : "all";
        if (only is "all" or "engine")
            EngineBench.Run();
        if (only is "all" or "render")
            RenderBench.Run();
        if (only is "all" or "animation")
            AnimationBench.Run();
        if (only is "all" or "game")
            GameSceneBench.Run();
        if (only is "all" or "timing")
            NoteTimingBench.Run();
        if (only is "all" or "input")
            InputLatencyBench.Run();
        if (only is "all" or "store")
            VexaStoreBench.Run();
        if (only is "all" or "window")
            WindowBench.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
        return 0;
    }
}
