using Cubrio.Platform.Engine;

namespace Cubrio.Game.Scenes;

/// <summary>Runs the game clock at the speed asked for on the command line (the scene root resets it to 1).</summary>
internal sealed class GameSpeed : Component
{
    public float timeScale = 1f;

    protected override void Start() => Engine.Clock.TimeScale = timeScale;
}
