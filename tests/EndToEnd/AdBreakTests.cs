using System.Text.Json.Nodes;

namespace Tunara.EndToEnd;

/// <summary>The demo scene's ad break in a real window: the pacing's first gap, the card, blocked input, the way back.</summary>
public class AdBreakTests
{
    private static readonly (int X, int Y) Lamp = (270, 360), Badge = (40, 50), CardPanel = (60, 450), Close = (475, 72);
    private static readonly (byte, byte, byte) LampOff = (38, 51, 191), LampOn = (242, 191, 26), Accent = (250, 196, 72), PanelColor = (40, 44, 64);

    // Pacing allows the first full-screen ad only after 30 s of real time, so the ad is asked for at once
    // (refused) and again just after the gap. Space and a click on the lamp's button go under the card;
    // the close button at the top right ends it; Space works again afterwards.
    private static readonly string Script = $"""
        0.5 key tap A
        30.3 key tap A
        31.0 key tap Space
        31.2 click 270 840
        35.0 click {Close.X} {Close.Y}
        35.8 key tap Space
        36.6 quit
        """;

    [WindowFact]
    public void A_paced_interstitial_covers_the_game_takes_its_input_and_closes_back_to_it()
    {
        using var on = new AppRun();
        using var off = new AppRun();
        // Without a rewarded video the paced ad is the interstitial (rewarded videos come first).
        var unitAds = JsonNode.Parse(File.ReadAllText(Path.Combine(Tools.AppFolder, "resources", "UnitAds.json")))!;
        unitAds["rewardVideoAndroid"] = "";
        var resources = on.ResourcesWith(("UnitAds.json", unitAds.ToJsonString()));
        string[] Args(AppRun run, params string[] more) =>
        [
            "--scene", "Demo", "--no-audio", "--resources", resources, "--input-script", run.Write("ads.txt", Script),
            "--screenshot-at", "1.5:early.png", "--screenshot-at", "32:card.png", "--screenshot-at", "35.5:closed.png",
            "--screenshot-at", "36.4:again.png", .. more,
        ];
        // The run with paced ads switched off goes alongside, so the gap is waited out once.
        var switchedOff = Task.Run(() => off.Run(Args(off, "--set-pref", "Is_Show_Ads=0")));
        Assert.True(on.Run(Args(on)) == 0, on.Report);
        Assert.True(switchedOff.Result == 0, off.Report);

        var early = PngImage.Load(on.Shot("early.png"));
        var card = PngImage.Load(on.Shot("card.png"));
        var closed = PngImage.Load(on.Shot("closed.png"));
        var again = PngImage.Load(on.Shot("again.png"));
        Assert.True(early.IsNear(Lamp.X, Lamp.Y, LampOff), $"before the gap the game shows: {early[Lamp.X, Lamp.Y]}");
        Assert.False(early.IsNear(Badge.X, Badge.Y, Accent), "no ad before 30 s of real time");
        Assert.True(card.IsNear(Badge.X, Badge.Y, Accent), $"simulated-ad badge: {card[Badge.X, Badge.Y]}");
        Assert.True(card.IsNear(CardPanel.X, CardPanel.Y, PanelColor, 8), $"card panel: {card[CardPanel.X, CardPanel.Y]}");
        Assert.False(card.IsNear(Lamp.X, Lamp.Y, LampOff), "the card covers the game");
        // Neither Space nor the click under the card reached the lamp; after the close Space does.
        Assert.True(closed.IsNear(Lamp.X, Lamp.Y, LampOff), $"after the close: {closed[Lamp.X, Lamp.Y]}");
        Assert.True(again.IsNear(Lamp.X, Lamp.Y, LampOn), $"Space after the close: {again[Lamp.X, Lamp.Y]}");
        Assert.Equal(2, CountOf(on.Log, "Demo: ad requested"));

        var offCard = PngImage.Load(off.Shot("card.png"));
        Assert.False(offCard.IsNear(Badge.X, Badge.Y, Accent), "Is_Show_Ads=0 shows no paced ad");
        Assert.True(offCard.IsNear(Lamp.X, Lamp.Y, LampOff), $"switched off, the game stays in view: {offCard[Lamp.X, Lamp.Y]}");
        // With no card Space, the click and the last Space all reach the lamp: three switches.
        var offAgain = PngImage.Load(off.Shot("again.png"));
        Assert.True(offAgain.IsNear(Lamp.X, Lamp.Y, LampOn), $"switched off, input reaches the game: {offAgain[Lamp.X, Lamp.Y]}");
    }

    private static int CountOf(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
}
