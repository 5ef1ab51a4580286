using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens.Effects;

/// <summary>A spinner: turns clockwise in the picture's plane while it is shown.</summary>
public sealed class RotateZ : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 300f;

    // Unscaled, so a spinner keeps turning whatever the game clock does; kept within one turn for precision.
    protected override void Update() => Node.RotationZ = (Node.RotationZ - Engine.Clock.UnscaledDeltaTime * speed) % 360f;
}
