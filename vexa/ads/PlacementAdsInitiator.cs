/// <summary>Starts the placement network's adapter when its scene first runs.</summary>
public sealed class PlacementAdsInitiator : AdsInitiator<PlacementAdsInitiator>
{
    /// <summary>Loads <see cref="Vexa.PlacementAds"/> and runs its set-up once per run.</summary>
    public override void Init() => Vexa.PlacementAds.Init();
}
