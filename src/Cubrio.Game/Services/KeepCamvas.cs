using Cubrio.Platform.Engine;

namespace Cubrio.Game.Services;

/// <summary>Keeps its canvas alive from the loading screen into the main scene.</summary>
public sealed class KeepCamvas : Component
{
    protected override void Awake() => Node.Persistent = true;
}
