using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Graphics;

/// <summary>Anything drawn in world space. Lower <see cref="SortingOrder"/> draws first.</summary>
public abstract class Renderer : Component
{
    internal int Sequence;
    private Registry<Renderer>? _registry;
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _registry?.Reorder();
        }
    }

    /// <summary>Drawn at all (independent of the node's active flag).</summary>
    public bool Visible { get; set; } = true;

    public bool IsDrawn => Visible && IsActiveAndEnabled;

    protected internal override void Awake()
    {
        Sequence = Engine.World.NextSequence();
        _registry = Engine.World.Registry<Renderer>();
        _registry.Add(this);
    }

    protected internal override void OnDestroy()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
