/// <summary>Starts the ad-unit network when its scene first runs.</summary>
public sealed class UnitAdsInitiator : AdsInitiator<UnitAdsInitiator>
{
    /// <summary>Loads <see cref="Vexa.UnitAds"/> and runs its set-up once per run.</summary>
    public override void Init() => Vexa.UnitAds.Init();
}
