using System.Diagnostics;
using Raylib_cs;
using Tunara.App;
using Tunara.Platform.Desktop;

namespace Tunara.Bench;

/// <summary>
/// The two windows the game is compared with, run as child processes of the bench: an empty raylib
/// window of the game's size, and the replay of one frame of the game's own raylib calls in a loop.
/// Both open the sound device as the game does, and print the same marker lines as the game's --frame-stats.
/// </summary>
internal static class BaselineWindows
{
    public const string EmptyArg = "--empty-window";
    public const string ReplayArg = "--replay-draw-list";
    public const string FirstFrameMarker = "TUNARA_FIRST_FRAME";

    /// <summary>An empty window, cleared each frame; a positive <paramref name="fps"/> caps it.</summary>
    public static int Empty(double seconds, int fps)
    {
        Open(540, 960, "empty", fps);
        Loop(seconds, static () => Raylib.ClearBackground(new Color(16, 14, 28, 255)));
        Close();
        return 0;
    }

    /// <summary>The recorded frame drawn again and again through raw raylib calls.</summary>
    public static int Replay(string file, double seconds)
    {
        var list = DrawList.Load(file);
        Open(list.Width, list.Height, "replay", 0);
        var textures = list.LoadImages();
        // Freed before the window closes: unloading the font after the GL context is gone crashes.
        var text = new TextDrawer();
        text.Load(list.FontFile);
        var font = text.Font;
        var targets = list.MakeTargets(textures, font);
        Loop(seconds, () => list.Replay(textures, font));
        foreach (var t in list.Targets)
            textures.Remove(t.Id);
        foreach (var t in targets)
            Raylib.UnloadRenderTexture(t);
        foreach (var t in textures.Values)
            Raylib.UnloadTexture(t);
        text.Dispose();
        Close();
        return 0;
    }

    private static void Open(int width, int height, string title, int fps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.InitAudioDevice();
        if (fps > 0)
            Raylib.SetTargetFPS(fps);
    }

    private static void Close()
    {
        if (Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    /// <summary>Draws frames for the given seconds; from the 31st frame on, times them with the game's own --frame-stats figures.</summary>
    private static void Loop(double seconds, Action draw)
    {
        var times = new List<double>(1 << 16);
        var stats = new FrameStats();
        var sw = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        while (!Raylib.WindowShouldClose() && sw.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            double t = sw.Elapsed.TotalSeconds;
            if (frame == 0)
            {
                Console.Out.WriteLine(FirstFrameMarker);
                Console.Out.Flush();
            }
            else if (frame > 30)
                times.Add((t - last) * 1000.0);
            if (frame == 30)
                stats.Begin();
            last = t;
            frame++;
        }
        if (times.Count > 0)
            stats.Print(times);
    }
}
