using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>The pause screen.</summary>
public sealed class Cubrio_PauseScript : Component
{
    public void PauseGame()
    {
    }
}
