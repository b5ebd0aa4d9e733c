using System.Globalization;
using System.Text;

namespace Tunara.EndToEnd;

/// <summary>
/// The game as a player starts it, from the boot scene: the home scene's services must survive the
/// boot scene's own audio initialiser, so the saved sound switch holds and paced ads come.
/// </summary>
public class BootFlowTests
{
    private static readonly (int X, int Y) Accept = (132, 670), Badge = (40, 50);
    private static readonly (byte, byte, byte) AdAccent = (250, 196, 72), FocusGold = (255, 219, 77), StartOrange = (237, 144, 87);
    private static readonly (int X, int Y) FocusRing = (103, 670), Start = (180, 660);
    private static readonly double[] Shots = [20, 28, 36, 40, 44, 48, 52, 56];

    /// <summary>
    /// Accept the policy, then Enter once a second (start, tap to play, next week) while every lane is
    /// pressed ten times a second: each note is passed as it crosses its marker's reach.
    /// </summary>
    private static string Script()
    {
        var s = new StringBuilder($"1.5 click {Accept.X} {Accept.Y}\n");
        for (int tenth = 50; tenth < 580; tenth++)
        {
            var t = (tenth / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
            if (tenth % 10 == 5)
                s.Append(t).Append(" key tap Enter\n");
            foreach (var key in new[] { "D", "F", "J", "K" })
                s.Append(t).Append(" key tap ").Append(key).Append('\n');
        }
        foreach (var at in Shots)
            s.Append(at.ToString(CultureInfo.InvariantCulture)).Append(" screenshot at").Append(at.ToString(CultureInfo.InvariantCulture)).Append(".png\n");
        return s.Append("58.5 quit\n").ToString();
    }

    [WindowFact]
    public void Enter_on_the_boot_popup_presses_the_focused_accept_button_and_the_game_loads()
    {
        using var run = new AppRun();
        Assert.True(run.Run(["--no-audio", "--input-script", run.Write("keys.txt", """
            1.0 screenshot popup.png
            1.5 key tap Enter
            4.5 screenshot game.png
            4.8 quit
            """)]) == 0, run.Report);
        var popup = PngImage.Load(run.Shot("popup.png"));
        var game = PngImage.Load(run.Shot("game.png"));
        // The gold focus frame around the accept button shows which button the key presses.
        Assert.True(popup.IsNear(FocusRing.X, FocusRing.Y, FocusGold, 40), $"focus ring: {popup[FocusRing.X, FocusRing.Y]}");
        Assert.True(game.IsNear(Start.X, Start.Y, StartOrange, 40), $"after Enter: {game[Start.X, Start.Y]}\n{run.Report}");
        Assert.Contains("\"isPolicyAccepted\":true", File.ReadAllText(Path.Combine(run.DataFolder, "(Loader+Data).ea")));
    }

    [SoundFact]
    public void From_the_boot_scene_sound_off_silences_every_pass_and_a_paced_ad_comes_after_30_seconds_of_play()
    {
        using var run = new AppRun();
        using var pulse = new PulseServer(Path.Combine(run.Root, "pulse"));
        run.SaveSoundSwitches(music: false, sound: false);
        double level = SoundLevel.PeakWindowRms(run.RunRecorded(pulse, "--seed", "3", "--input-script", run.Write("play.txt", Script())));

        var withAd = Shots.Where(at => PngImage.Load(run.Shot($"at{at.ToString(CultureInfo.InvariantCulture)}.png")).IsNear(Badge.X, Badge.Y, AdAccent)).ToList();
        Assert.True(withAd.Count > 0, $"no paced ad in any screenshot\n{run.Report}");
        Assert.True(withAd.Min() > 30, $"an ad before 30 s: {string.Join(", ", withAd)}");
        // The ad shows at a next-week button: play went on, with every pass silent.
        Assert.True(level < 0.001, $"sound and music off, yet the recording peaks at RMS {level:0.0000}\n{run.Report}");
        Assert.DoesNotContain("destroys its scene object", run.Log);
    }
}
