/*
 * Picks which benchmarks run from the first command-line argument; with none, or "all", they run
 * one after another. The argument lists with which the window bench starts this program as a child
 * are matched first and return before any bench. The window bench comes last because its branches
 * return its exit code from Main.
 */
using System.Globalization;

namespace Tunara.Bench;

internal static class Program
{
    /// <summary>
    /// Invariant parsing matches how the window bench writes its children's seconds, so "2.5" reads
    /// the same under any locale.
    /// </summary>
    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static int Main(string[] args)
    {
        // The window bench starts this program again as its two baseline windows.
        if (args is [BaselineWindows.EmptyArg, var seconds, ..])
            return BaselineWindows.Empty(Number(seconds), args.Length > 2 ? (int)Number(args[2]) : 0);
        if (args is [BaselineWindows.ReplayArg, var file, var replaySeconds])
            return BaselineWindows.Replay(file, Number(replaySeconds));
        // A name that matches no bench runs nothing and exits with 0.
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
        if (only is "all" or "charts")
            ChartImportBench.Run();
        if (only is "all" or "songs")
            SongListBench.Run();
        if (only is "all" or "play")
            PlayBench.Run(types: args.Length > 1 && args[1] == "types");
        if (only is "all" or "window")
        {
            bool longRun = args.Length > 1 && args[1] == "long";
            if (args.Length > 1 && args[1] == "redraw")
                return WindowBench.Run(8, redraw: true);
            // The count is cut to a whole number; below 1, WindowBench.Run takes its full
            // comparison instead of start-up alone.
            if (args.Length > 1 && args[1] == "start")
                return WindowBench.Run(startRounds: args.Length > 2 ? (int)Number(args[2]) : 9);
            if (args.Length > 1 && args[1] == "alloc")
                return WindowBench.Run(args.Length > 2 ? Number(args[2]) : 300, alloc: true);
            if (args.Length > 1 && args[1] == "stream")
                return WindowBench.Run(60, stream: true);
            if (args.Length > 1 && args[1] == "memory")
                return WindowBench.Run(memory: true);
            // "window 20" plays 20 seconds a run; "window long" keeps 10 and adds the memory
            // rounds.
            return WindowBench.Run(args.Length > 1 && !longRun ? Number(args[1]) : 10, longRun);
        }
        return 0;
    }
}
