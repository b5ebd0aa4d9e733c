namespace Vexa.SceneManagement;

/// <summary>A scene switch that runs a callback just before the switch is asked for.</summary>
public static class SceneManager
{
    /// <summary>Runs <paramref name="onStart"/>, then replaces the loaded scenes with the named one.</summary>
    public static void LoadScene(string sceneName, Action? onStart)
    {
        onStart?.Invoke();
        Scenes.Load(sceneName);
    }

    /// <summary>Runs <paramref name="onStart"/>, then replaces the loaded scenes with the one at a build index.</summary>
    public static void LoadScene(int sceneIndex, Action? onStart)
    {
        onStart?.Invoke();
        Scenes.Load(sceneIndex);
    }
}
