/*
 * Moves the player between screens by switching scene objects on and off. Start, restart and next
 * week all stop at the tap-to-play panel, and the tap on it is what calls the controller's Play.
 * The next-week panel trades places with the button and count panels without touching
 * currentScreen.
 */
using Tunara.Platform;

/// <summary>
/// Owns the game scene's screens and panels, shows one screen at a time and holds the buttons' click
/// handlers, which forward to the game controller. Published in <see cref="Instance"/> when first started.
/// </summary>
public class UIControllerTunara : Behaviour
{
    public static UIControllerTunara? Instance;

    static UIControllerTunara() => StaticSlots.Register(() => Instance = null);

    public SceneObject? homeScreen;
    public SceneObject? inGameScreen;
    public SceneObject? endGameScreen;
    /// <summary>
    /// Null until the first OpenScreen call, which therefore hides nothing: a screen already active
    /// in the scene stays up unless it was opened through OpenScreen.
    /// </summary>
    private SceneObject? currentScreen;
    public SceneObject? left;
    public SceneObject? up;
    public SceneObject? down;
    public SceneObject? right;
    public SceneObject? buttonPanel;
    public SceneObject? countPanel;
    public SceneObject? nextWeekPanel;
    public SceneObject? tapToPlayPanel;
    public Slider? noteMiss;
    public Slider? notePass;
    public TextLabel? weekText;
    public RectLayout? buttonPanelRT;

    protected override void OnStarted() => Instance = this;

    /// <summary>Shows a screen, then hides the one opened last (if it still exists).</summary>
    public void OpenScreen(SceneObject screen)
    {
        // The screen must differ from the one opened last, since the same object would be switched
        // on here and off again below.
        screen.SetActive(true);
        if (currentScreen.IsAlive())
            currentScreen.SetActive(false);
        currentScreen = screen;
    }

    public void ShowNextWeek()
    {
        buttonPanel!.SetActive(false);
        countPanel!.SetActive(false);
        nextWeekPanel!.SetActive(true);
    }

    public void HidenNextWeek()
    {
        nextWeekPanel!.SetActive(false);
        buttonPanel!.SetActive(true);
        countPanel!.SetActive(true);
    }

    public void OnClick_Start()
    {
        OpenScreen(inGameScreen!);
        tapToPlayPanel!.SetActive(true);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    public void OnClick_TapToPlay()
    {
        tapToPlayPanel!.SetActive(false);
        GameControllerTunara.Instance!.Play();
    }

    public void OnClick_NextWeek()
    {
        // An ad appears only if paced ads are on, one is ready and adsFreq seconds (30 by default)
        // have passed since the last; otherwise the click goes straight on to the panels.
        AdAssignment.ShowAds();
        HidenNextWeek();
        tapToPlayPanel!.SetActive(true);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    public void OnClick_Restart()
    {
        AdAssignment.ShowAds();
        OpenScreen(inGameScreen!);
        tapToPlayPanel!.SetActive(true);
        Vexa.Audio.Play(Vexa.AudioList.Btn, 1.0f);
    }

    public void OnClick_Left() => GameControllerTunara.Instance!.RaycastLeft();
    public void OnClick_Up() => GameControllerTunara.Instance!.RaycastUp();
    public void OnClick_Down() => GameControllerTunara.Instance!.RaycastDown();
    public void OnClick_Right() => GameControllerTunara.Instance!.RaycastRight();
}
