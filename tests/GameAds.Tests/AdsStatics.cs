namespace GameAds.Tests;

/// <summary>Tests that touch the ad layer's static slots run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsStatics
{
    public const string Name = "Ad statics";
}
