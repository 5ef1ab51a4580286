using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>Opens the pages the screens link to (privacy policy, store page) and says so when that fails.</summary>
public static class WebPages
{
    public const string CouldNotOpen = "Could not open the page";

    /// <summary>True when the system took the address; otherwise the player sees a short notice instead of nothing.</summary>
    public static bool Open(GameEngine engine, string url)
    {
        if (engine.System.OpenUrl(url)) return true;
        ToastMessage.Current?.Show(CouldNotOpen);
        return false;
    }
}
