namespace Cubrio.Platform.Engine;

/// <summary>
/// An outside service's stand-in that lives on the frame loop: it draws, reads input or keeps time. The
/// engine attaches it once, at the end of its construction.
/// </summary>
public interface IFrameLoopService
{
    void Attach(GameEngine engine);
}
