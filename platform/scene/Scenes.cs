namespace Tunara.Platform;

/// <summary>Scene switching of the current engine.</summary>
public static class Scenes
{
    /// <summary>The loaded scene (not the persistent one).</summary>
    public static Scene Active => Engine.Current.Scenes.Active;

    /// <summary>Scene names in build index order.</summary>
    public static IReadOnlyList<string> BuildList => Engine.Current.Scenes.BuildList;

    /// <summary>Replaces the loaded scene at the end of this frame; an unknown name is logged and ignored.</summary>
    public static void Load(string name) => Engine.Current.Scenes.RequestLoad(name);

    public static void Load(int buildIndex) => Engine.Current.Scenes.RequestLoad(buildIndex);

    /// <summary>Loads a scene in the background; null (and a log line) for an unknown index.</summary>
    public static SceneLoadOperation? LoadInBackground(int buildIndex) => Engine.Current.Scenes.LoadInBackground(buildIndex);

    public static SceneLoadOperation? LoadInBackground(string name) => Engine.Current.Scenes.LoadInBackground(name);
}
