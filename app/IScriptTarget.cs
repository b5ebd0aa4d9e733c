namespace Tunara.App;

/// <summary>What a script drives besides the engine's input: screenshots, the window's size and focus, the end of the run (keys, pad buttons and pointer events go into the engine's input queue).</summary>
public interface IScriptTarget
{
    void Screenshot(string file);

    void Quit();

    /// <summary>The application is paused (the window lost focus) or resumes.</summary>
    void PauseApplication(bool paused);

    /// <summary>The window takes a new size.</summary>
    void Resize(int width, int height);
}
