using Tunara.Platform;

namespace Tunara.App;

/// <summary>What a script drives besides the engine's input: screenshots, the window's own keys and size, focus, the end of the run.</summary>
public interface IScriptTarget
{
    void Screenshot(string file);

    /// <summary>A key went down that the window itself answers (F3, F11, F12).</summary>
    void WindowKey(Key key);

    void Quit();

    /// <summary>The application is paused (the window lost focus) or resumes.</summary>
    void PauseApplication(bool paused);

    /// <summary>The window takes a new size.</summary>
    void Resize(int width, int height);
}
