using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>The scripted first game: three prepared boards with a finger showing the move.</summary>
public sealed class Cubrio_Tutorial : Component
{
    public void Preload()
    {
    }

    public void Show()
    {
    }

    public void StopFinger()
    {
    }

    public void RestartFinger()
    {
    }

    public void Next()
    {
    }
}
