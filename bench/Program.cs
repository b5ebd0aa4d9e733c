namespace Tunara.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var only = args.Length > 0 ? args[0] : "all";
        if (only is "all" or "engine")
            EngineBench.Run();
        if (only is "all" or "render")
            RenderBench.Run();
        if (only is "all" or "animation")
            AnimationBench.Run();
        if (only is "all" or "store")
            VexaStoreBench.Run();
        return 0;
    }
}
