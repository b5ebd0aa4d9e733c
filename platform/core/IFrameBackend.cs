namespace Tunara.Platform;

/// <summary>What draws and plays a frame once the engine has stepped it.</summary>
public interface IFrameBackend
{
    void Frame(Engine engine);
}
