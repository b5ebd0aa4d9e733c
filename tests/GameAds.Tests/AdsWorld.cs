using Tunara.Testing;
using Vexa;

namespace GameAds.Tests;

/// <summary>
/// A fresh engine for the game's ad pacing: static slots cleared, manual clock, instant loads, captured
/// log, and a resource folder with the two ad assets (ad-unit IDs well-formed unless a test changes them).
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const float Frame = World.Frame;

    private readonly World _world;

    public AdsWorld(Action<UnitAds>? unit = null)
    {
        var u = new UnitAds
        {
            bannerTopAndroid = "tst-app-pub-0000000000000002/000000001",
            bannerBottomAndroid = "tst-app-pub-0000000000000002/000000002",
            interstitialAndroid = "tst-app-pub-0000000000000002/000000004",
            rewardVideoAndroid = "tst-app-pub-0000000000000002/000000005",
        };
        unit?.Invoke(u);
        _world = World.Create("tunara-gameads-tests")
            .Prepare(w =>
            {
                w.WriteResource("UnitAds.json", FieldJson.Serialize(u));
                w.WriteResource("Monetization.json", FieldJson.Serialize(new Monetization()));
            })
            .OnStart(e => e.Ads.LoadDelay = 0)
            .Start();
    }

    public CapturedLog Log => _world.Log;
    public Engine Engine => _world.Engine;

    public AdSimulator Ads => Engine.Ads;

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => _world.Run(seconds);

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

    public void Dispose() => _world.Dispose();
}
