namespace Tunara.EndToEnd;

/// <summary>The app starts and plays on a machine without sound or with a data folder it cannot write, saying so once.</summary>
public class PlatformFaultTests
{
    /// <summary>In a private mount namespace the data folder is mounted read-only: even root cannot write there.</summary>
    [ReadOnlyMountFact]
    public void With_a_read_only_data_folder_the_game_plays_and_says_so_once()
    {
        using var run = new AppRun();
        var script = run.Write("s.txt", "0.2 key tap Space\n0.4 key tap A\n");
        string[] mountReadOnly = ["unshare", "-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", run.DataFolder];
        var code = run.Run(["--headless", "--seconds", "2", "--input-script", script, "--set-pref", "Is_Show_Ads=0"], window: false, wrapper: mountReadOnly);
        Assert.True(code == 0, run.Report);
        Assert.True((run.Stdout + run.Stderr).Contains("Tunara starting", StringComparison.Ordinal), run.Report);
        Assert.Single(Lines(run.Stdout + run.Stderr), l => l.Contains($"The data folder {run.DataFolder} cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain("error", run.Stdout + run.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(Directory.GetFileSystemEntries(run.DataFolder));
    }

    [WindowFact]
    public void Without_a_sound_device_or_with_no_audio_the_game_plays_silent_and_says_so_once()
    {
        foreach (var (args, line) in new[]
        {
            (new[] { "--seconds", "1.5" }, "No audio device could be opened; the game runs without sound."),
            (new[] { "--seconds", "1.5", "--no-audio" }, "Sound is off (--no-audio): the game runs silent."),
        })
        {
            using var run = new AppRun();
            // AppRun points the sound client at a server that does not exist, so the device cannot open.
            Assert.True(run.Run(args) == 0, run.Report);
            Assert.Single(Lines(run.Log), l => l.EndsWith(line, StringComparison.Ordinal));
            Assert.DoesNotContain(" E ", run.Log);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
