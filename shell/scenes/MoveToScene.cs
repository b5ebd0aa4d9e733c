using System.Collections;
using Vexa;

/// <summary>A button that goes to the home scene at once, or to a scene of the build list behind a loading bar.</summary>
public sealed class MoveToScene : Behaviour
{
    public enum Scene
    {
        Home = 0,
        Custom = 1,
    }

    public const string HomeScene = "MHome";

    public Scene scene;

    /// <summary>Build index of the scene that <see cref="Scene.Custom"/> loads.</summary>
    public int sceneToLoad;

    public LoadingPanel? loadingPanel;

    public bool isCustomScene => scene == Scene.Custom;

    protected override void OnStarted() => GetComponent<Button>()!.onClick.AddListener(LoadScene);

    private void LoadScene()
    {
        Audio.Play(AudioList.Btn, 1f);
        if (scene == Scene.Home)
        {
            Scenes.Load(HomeScene);
            return;
        }
        StartRoutine(LoadAsynchronously(sceneToLoad));
    }

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        if (loadingPanel.IsAlive())
            loadingPanel.Object.SetActive(true);
        else
            Log.Warning($"MoveToScene on '{Name}' has no loading panel; the scene loads without a bar.");
        AdAssignment.ShowAds();
        yield return BackgroundLoad.Track(this, Scenes.LoadInBackground(sceneIndex), loadingPanel);
    }
}
