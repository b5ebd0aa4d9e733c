namespace Vexa;

/// <summary>
/// Adapter of the placement network, whose ads are named placements of the game's ID. The network itself
/// is started with the game's ID by the game's placement banner behaviour.
/// </summary>
public sealed class PlacementAds : ScriptableSingleton<PlacementAds>
{
    /// <summary>Placement of the rewarded video.</summary>
    public const string rewardPlacementId = "rewardedVideo";

    /// <summary>Placement of the skippable video.</summary>
    public const string videoPlacementId = "video";

    /// <summary>Whether the rewarded placement is ready to show.</summary>
    public static bool isRewardVideoAvaiable => PlacementAdsSdk.IsReady(rewardPlacementId);

    /// <summary>Whether the video placement is ready to show.</summary>
    public static bool isVideoAvaiable => PlacementAdsSdk.IsReady(videoPlacementId);

    /// <summary>Shows the video placement; true if it was ready and is now on screen.</summary>
    public static bool ShowVideo()
    {
        if (!isVideoAvaiable)
            return false;
        PlacementAdsSdk.Show(videoPlacementId);
        return true;
    }

    /// <summary>
    /// Shows the rewarded placement; its result runs <paramref name="onFinished"/>, <paramref name="onFailed"/>
    /// or <paramref name="onSkipped"/>. True if it was ready.
    /// </summary>
    public static bool ShowRewardVideo(Action? onFinished, Action? onFailed, Action? onSkipped)
    {
        if (!isRewardVideoAvaiable)
            return false;
        PlacementAdsSdk.Show(rewardPlacementId, new ShowOptions
        {
            resultCallback = result =>
            {
                var callback = result switch
                {
                    ShowResult.Finished => onFinished,
                    ShowResult.Skipped => onSkipped,
                    _ => onFailed,
                };
                callback?.Invoke();
            },
        });
        return true;
    }

    /// <summary>Only the base set-up.</summary>
    public override void OnInitialized() => base.OnInitialized();
}
