using Tunara.Platform;

namespace Tunara.App.Demo;

/// <summary>
/// The demo scene's ad request: takes the show-ads switch from the engine preferences, as the game does,
/// and asks the pacing for a full-screen ad when its button is clicked or A is pressed.
/// </summary>
public sealed class DemoAds : Behaviour
{
    /// <summary>Engine preference holding the show-ads switch; 1 (the default) allows paced ads.</summary>
    public const string ShowAdsPref = "Is_Show_Ads";

    /// <summary>The action that asks for an ad (A).</summary>
    public const string AdAction = "DemoAd";

    protected override void OnCreated() => Input.Actions.Define(AdAction, [Key.A]);

    protected override void OnStarted() => AdAssignment.isAds = Prefs.GetInt(ShowAdsPref, 1) == 1;

    protected override void OnFrame()
    {
        if (Input.ActionPressed(AdAction))
            RequestAd();
    }

    /// <summary>Asks for a paced ad; the pacing decides whether one shows.</summary>
    public void RequestAd()
    {
        Log.Info("Demo: ad requested");
        AdAssignment.ShowAds();
    }
}
