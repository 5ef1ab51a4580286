using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens.Effects;

/// <summary>A decoration that spins about its own vertical axis.</summary>
public sealed class RotateY : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;

    /// <summary>Pick the direction at random each time the node becomes active, so a row of them does not turn in step.</summary>
    public bool randomDirect;

    /// <summary>+1 or -1.</summary>
    public int rotateRight = 1;

    protected override void OnEnable()
    {
        if (randomDirect) rotateRight = Engine.Random.Value > 0.5f ? -1 : 1;
    }

    // Kept within one turn, so a decoration left spinning for hours keeps its precision.
    protected override void Update() => Node.RotationY = (Node.RotationY - DeltaTime * speed * rotateRight) % 360f;
}
