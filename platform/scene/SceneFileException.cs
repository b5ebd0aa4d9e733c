namespace Tunara.Platform;

/// <summary>A scene file, template or other resource that cannot be read; the message names the file and the place.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string message, Exception? inner = null) : base(message, inner) { }

    public static SceneFileException At(string file, string jsonPath, string problem, Exception? inner = null) =>
        new($"{file}: {jsonPath}: {problem}", inner);
}
