using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Graphics;

/// <summary>Anything drawn in world space. Lower <see cref="SortingOrder"/> draws first.</summary>
public abstract class Renderer : Component
{
    internal int Sequence;

    public int SortingOrder { get; set; }

    /// <summary>Drawn at all (independent of the node's active flag).</summary>
    public bool Visible { get; set; } = true;

    public bool IsDrawn => Visible && IsActiveAndEnabled;

    protected internal override void Awake() => Engine.World.AddRenderer(this);

    protected internal override void OnDestroy() => Engine.World.RemoveRenderer(this);
}
