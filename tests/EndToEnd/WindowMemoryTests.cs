/*
 * Launches the built app on a data folder and compares what it logs, draws and leaves in
 * window.json with what was there before. The first test keeps one AppRun for four launches and
 * edits the files between them, so each launch starts from what the last one left, and the order
 * of its steps matters. The second takes a new AppRun for each unusable file, so that no case
 * meets another's leftovers. Both read the file back through Read, and take the window's real size
 * from a screenshot.
 */
using System.Text.Json;

namespace Tunara.EndToEnd;

/// <summary>The window as the player left it: its size and place, and the frame-rate setting, at the next launch.</summary>
public class WindowMemoryTests
{
    /// <summary>
    /// Parsed anew at each call, so it shows the file as the latest launch left it. The document is
    /// not disposed, because the returned element still reads from it.
    /// </summary>
    private static JsonElement Placement(AppRun run) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataFolder, "window.json"))).RootElement;

    /// <summary>
    /// A missing member or a number that is no whole int throws, so a plain call also proves that
    /// the file is complete.
    /// </summary>
    private static (int X, int Y, int W, int H) Read(AppRun run)
    {
        var p = Placement(run);
        return (p.GetProperty("x").GetInt32(), p.GetProperty("y").GetInt32(), p.GetProperty("width").GetInt32(), p.GetProperty("height").GetInt32());
    }

    [WindowFact]
    public void Size_place_and_frame_rate_come_back_at_the_next_launch()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--input-script", run.Write("resize.txt", "0.5 resize 700 800\n1.5 quit\n")]) == 0, run.Report);
        // The script sets a size but no place, so x and y are dropped here.
        var (_, _, w, h) = Read(run);
        Assert.Equal((700, 800), (w, h));

        // Moved since (as a window manager would), and the frame-rate setting changed in the saved settings.
        File.WriteAllText(Path.Combine(run.DataFolder, "window.json"), """{"x":50,"y":60,"width":700,"height":800}""");
        var settings = Path.Combine(run.DataFolder, "(PlayerSettings).ea");
        var text = File.ReadAllText(settings);
        // Replace returns the text unchanged when it finds nothing; this stops the test here
        // instead of at the log check after the next launch.
        Assert.Contains("\"frameRate\":0,\"vsync\":true", text);
        File.WriteAllText(settings, text.Replace("\"frameRate\":0,\"vsync\":true", "\"frameRate\":144,\"vsync\":false", StringComparison.Ordinal));
        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--seconds", "1.5", "--screenshot-at", "1:shot.png"]) == 0, run.Report);
        var shot = PngImage.Load(run.Shot("shot.png"));
        Assert.Equal((700, 800), (shot.Width, shot.Height));
        Assert.Equal((50, 60, 700, 800), Read(run));
        Assert.Contains("Frame rate: at most 144 frames a second, vsync off.", run.Log);
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "(PlayerSettings).ea.corrupt")), run.Report);

        // Kept from a larger screen than this one (1280×1024): the window comes within it.
        File.WriteAllText(Path.Combine(run.DataFolder, "window.json"), """{"x":0,"y":0,"width":2000,"height":1500}""");
        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--seconds", "1.5", "--screenshot-at", "1:big.png"]) == 0, run.Report);
        var big = PngImage.Load(run.Shot("big.png"));
        Assert.True(big.Width <= 1280 && big.Height <= 1024, $"{big.Width}x{big.Height}");
        // The size brought within the screen must also be the one written back, not the 2000×1500
        // that was read.
        Assert.True(Read(run) is { W: <= 1280, H: <= 1024 }, run.Report);

        // A cap given on the command line stands; the setting leaves it alone.
        Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--fps", "30", "--frames", "20"]) == 0, run.Report);
        // The saved settings still say 144, so only --fps can keep this line out of the log.
        Assert.DoesNotContain("Frame rate:", run.Log);
    }

    [WindowFact]
    public void An_unusable_placement_file_opens_the_window_at_its_default_size_and_is_written_anew()
    {
        // Plant puts something unusable at the path it is given; Said is the text the log must
        // have straight after that path.
        var cases = new (string What, Action<string> Plant, string Said)[]
        {
            ("not JSON", p => File.WriteAllText(p, "{x:"), "could not be read"),
            ("a member missing", p => File.WriteAllText(p, """{"x":1,"y":2,"width":700}"""), "could not be read"),
            ("a size no window takes", p => File.WriteAllText(p, """{"x":0,"y":0,"width":99999,"height":800}"""), "is out of range"),
            ("far too large", p => File.WriteAllText(p, new string(' ', 100_000) + "{}"), "could not be read"),
            ("a folder", p => Directory.CreateDirectory(p), "could not be read"),
        };
        foreach (var (what, plant, said) in cases)
        {
            using var run = new AppRun();
            var file = Path.Combine(run.DataFolder, "window.json");
            plant(file);
            Assert.True(run.Run(["--scene", "MHome", "--no-audio", "--seconds", "1", "--screenshot-at", "0.5:shot.png"]) == 0, what + "\n" + run.Report);
            Assert.True(run.Log.Contains($"The window's place in {file} {said}", StringComparison.Ordinal), what + "\n" + run.Report);
            var shot = PngImage.Load(run.Shot("shot.png"));
            Assert.True((shot.Width, shot.Height) == (540, 960), $"{what}: {shot.Width}x{shot.Height}");
            // A folder stands at the file's path in that case, so there is no file to read back.
            if (what != "a folder")
                Assert.Equal(540, Read(run).W);
        }
    }
}
