namespace Tunara.Platform;

/// <summary>The current engine's resource folder: configuration assets, clips, sprites, templates and graphs by path.</summary>
public static class Resources
{
    /// <summary>The resource at a path without extension, or null when there is none; a malformed file throws.</summary>
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);

    public static object? Load(Type type, string path) => Engine.Current.Resources.Load(type, path);

    /// <summary>The absolute folder resources are read from.</summary>
    public static string Folder => Engine.Current.ResourceFolder;
}
