using Vexa;

/// <summary>
/// The boot scene's policy gate. It survives scene loads; on a first run it keeps the policy popup up
/// until the player accepts, on later runs it goes straight on. Either way, <see cref="delay"/> seconds
/// of real time after the popup goes, it loads <see cref="sceneToLoad"/> behind the boot scene's loading bar
/// (or, when the scene list lacks that name, the scene listed after the boot scene).
/// </summary>
public sealed class Loader : Behaviour
{
    /// <summary>The acceptance, remembered across runs.</summary>
    public sealed class Data : Serializable<Data>
    {
        public bool isPolicyAccepted;
    }

    public static Loader? instance;

    public SceneObject? policyPopup;
    public Button? policyBtn;
    public Button? acceptPolicyBtn;

    /// <summary>
    /// An http, https or file address, or a path relative to the resource folder (the policy page that
    /// ships with the game), which is turned into a file address when the button is pressed, because
    /// only then is the resource folder of the running program known.
    /// </summary>
    public string policyUrl = "";

    public float delay = 2;
    public string sceneToLoad = "";

    /// <summary>The bar shown while <see cref="sceneToLoad"/> loads; none loads it without a bar.</summary>
    public LoadingPanel? loadingPanel;

    private bool _loadStarted;
    private int _bootSceneIndex = -1;

    static Loader() => StaticSlots.Register(() => instance = null);

    protected override void OnCreated()
    {
        _bootSceneIndex = Object.Scene?.BuildIndex ?? -1;
        SceneObject.MarkPersistent(Object);
        instance = this;
    }

    protected override void OnStarted()
    {
        if (policyBtn is null || acceptPolicyBtn is null || policyPopup is null)
        {
            // Without the popup and both buttons the player could never get past a gate; let the game start.
            Log.Error($"Loader on '{Name}' needs policyPopup, policyBtn and acceptPolicyBtn; it goes on without the policy popup.");
            LoadGame();
            return;
        }
        policyBtn.onClick.AddListener(OpenPolicy);
        acceptPolicyBtn.onClick.AddListener(AcceptPolicy);
        ValidatePolicy();
    }

    /// <summary>Forgets the shared instance and removes the loader; a pending load step goes with it.</summary>
    public void Destruct()
    {
        instance = null;
        SceneObject.Destroy(Object);
    }

    /// <summary>The address <see cref="policyUrl"/> stands for, a relative path resolved against the resource folder.</summary>
    public string PolicyAddress =>
        Uri.TryCreate(policyUrl, UriKind.Absolute, out var absolute)
            ? absolute.OriginalString
            : new Uri(Path.GetFullPath(Path.Combine(Resources.Folder, policyUrl))).AbsoluteUri;

    private void ValidatePolicy()
    {
        if (Data.instance.isPolicyAccepted)
            LoadGame();
        else
            policyPopup!.SetActive(true);
    }

    private void OpenPolicy() => Application.OpenUrl(PolicyAddress);

    private void AcceptPolicy()
    {
        Data.instance.isPolicyAccepted = true;
        LoadGame();
    }

    private void LoadGame()
    {
        policyPopup?.SetActive(false);
        Vexa.Delegate.Schedule(this, delay, LoadNextScene);
    }

    private void LoadNextScene()
    {
        // An accept click while the first step is pending schedules a second one; one load is enough.
        if (_loadStarted)
            return;
        _loadStarted = true;
        if (loadingPanel.IsAlive())
            loadingPanel.Object.SetActive(true);
        StartRoutine(BackgroundLoad.Track(this, StartLoad(), loadingPanel));
    }

    private SceneLoadOperation? StartLoad()
    {
        var list = Scenes.BuildList;
        int next = _bootSceneIndex + 1;
        if (list.Contains(sceneToLoad) || _bootSceneIndex < 0 || next >= list.Count)
            return Scenes.LoadInBackground(sceneToLoad);
        // A boot scene that names a scene the list lacks would strand the player on the title.
        Log.Warning($"Loader: the scene '{sceneToLoad}' is not in the scene list; loading '{list[next]}', the scene after the boot scene, instead.");
        return Scenes.LoadInBackground(next);
    }
}
