namespace Tunara.App;

/// <summary>What a script drives besides the engine's input queue: screenshots and the end of the run.</summary>
public interface IScriptTarget
{
    void Screenshot(string file);

    void Quit();
}
