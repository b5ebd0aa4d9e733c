namespace Tunara.Platform;

/// <summary>A scene file, template or other resource that cannot be read; the message names the file and the place.</summary>
public sealed class SceneFileException : Exception
{
    /// <summary>The message quotes what the file holds; its control characters are escaped.</summary>
    public SceneFileException(string message, Exception? inner = null) : base(ControlText.Escape(message), inner) { }

    public static SceneFileException At(string file, string jsonPath, string problem, Exception? inner = null) =>
        new($"{file}: {jsonPath}: {problem}", inner);

    /// <summary>A JSON reader's message without the path it appends (the caller names the place itself).</summary>
    internal static string Problem(string jsonMessage)
    {
        var i = jsonMessage.IndexOf(" Path:", StringComparison.Ordinal);
        return (i > 0 ? jsonMessage[..i] : jsonMessage).TrimEnd('.', ' ');
    }
}
