using Vexa;

namespace GameAds.Tests;

/// <summary>
/// A fresh engine for the game's ad pacing: static slots cleared, manual clock, instant loads, captured
/// log, and a resource folder with the two ad assets (ad-unit IDs well-formed unless a test changes them).
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const float Frame = 1f / 64;

    public readonly CapturedLog Log = new();
    public readonly Engine Engine;
    private readonly string _root;

    public AdsWorld(Action<UnitAds>? unit = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "tunara-gameads-tests", Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        var u = new UnitAds
        {
            bannerTopAndroid = "tst-app-pub-0000000000000002/000000001",
            bannerBottomAndroid = "tst-app-pub-0000000000000002/000000002",
            interstitialAndroid = "tst-app-pub-0000000000000002/000000004",
            rewardVideoAndroid = "tst-app-pub-0000000000000002/000000005",
        };
        unit?.Invoke(u);
        System.IO.File.WriteAllText(Path.Combine(resources, "UnitAds.json"), FieldJson.Serialize(u));
        System.IO.File.WriteAllText(Path.Combine(resources, "Monetization.json"), FieldJson.Serialize(new Monetization()));
        StaticSlots.ResetAll();
        var options = new EngineOptions { DataFolder = Path.Combine(_root, "data"), ResourceFolder = resources, Seed = 1, StrictSceneLoads = false };
        options.LogSinks.Add(Log);
        Engine = new Engine(options);
        Engine.Ads.LoadDelay = 0;
    }

    public AdSimulator Ads => Engine.Ads;

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        for (int i = (int)Math.Round(seconds / Frame); i > 0; i--)
            Engine.Step(Frame);
    }

    public void Step(int frames = 1) => Run(frames * Frame);

    /// <summary>Starts the ad-unit adapter and lets its first loads finish.</summary>
    public void StartUnitAds()
    {
        UnitAds.Init();
        Ads.CompleteLoadsNow();
    }

    /// <summary>Starts the placement network and makes its placements ready.</summary>
    public void StartPlacement()
    {
        PlacementAdsSdk.Initialize("tst-game-0000001", testMode: true);
        Ads.CompleteLoadsNow();
    }

    /// <summary>Takes a full-screen ad off the screen, as the player would.</summary>
    public void Dismiss()
    {
        Ads.FinishNow();
        Ads.CloseNow();
        Ads.CompleteLoadsNow();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
