namespace Cubrio.Platform.Input;

/// <summary>
/// Something drawn over the game that takes the back key while it is on screen (a test ad, say). The
/// engine offers the key to the handlers registered in <c>World.Registry&lt;IBackKeyHandler&gt;()</c>,
/// the last registered first, after the pointer and before the per-frame steps; one that answers true takes it.
/// </summary>
public interface IBackKeyHandler
{
    bool HandleBack();
}
