/*
 * Builds the scene tree and turns changes in it into component callbacks. Position, scale and
 * rotation are stored relative to the parent and composed by recursion up the parent chain at each
 * read, so nothing is cached. SetActive and SetParent compare the effective active state before
 * and after their change, and only a difference travels down the tree as OnEnable or OnDisable. A
 * live node sits either in its parent's child list or among the World's roots, and SetParent and
 * Destroy keep the two in step.
 */
using System.Numerics;

namespace Cubrio.Platform.Engine;

/// <summary>
/// An object of the scene: a transform (position, scale, rotation about z and y), an active flag,
/// a parent and components. Positions are world units for world nodes and canvas units for UI nodes.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private bool _activeSelf = true;

    internal Node(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the screen's depth axis, degrees, counter-clockwise.</summary>
    public float RotationZ { get; set; }

    /// <summary>Rotation about the vertical axis, degrees; drawn as a horizontal squash.</summary>
    public float RotationY { get; set; }

    /// <summary>Survives scene changes.</summary>
    public bool Persistent { get; set; }

    public bool Destroyed { get; private set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive or destroyed ancestor makes the whole subtree inactive, while each node below
    /// keeps its own ActiveSelf for when that ancestor returns. A root treats its missing parent as
    /// active.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !Destroyed && (_parent?.ActiveInHierarchy ?? true);

    /// <summary>Position in world (or canvas) space, composed through the parents.</summary>
    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        // Stores the local position that gives this world position under the current parent, so
        // later moves of the parent still carry the node along.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    public float WorldRotationZ => (_parent?.WorldRotationZ ?? 0f) + RotationZ;

    /// <summary>
    /// Scales, then rotates, then translates, and hands the result to the parent. With scale 2,
    /// RotationZ 90 and LocalPosition (10, 0), the point (1, 0) becomes (2, 0), then (0, 2), then
    /// (10, 2).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        if (RotationZ != 0f)
        {
            var rad = RotationZ * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(rad);
            scaled = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        }
        var here = LocalPosition + scaled;
        return _parent is null ? here : _parent.TransformPoint(here);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: the outermost ancestor first, then this node's
        // translation, rotation and scale.
        var local = _parent is null ? world : _parent.InverseTransformPoint(world);
        var d = local - LocalPosition;
        if (RotationZ != 0f)
        {
            var rad = -RotationZ * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(rad);
            d = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        }
        // A zero scale flattens its axis, so the local coordinate cannot be recovered; 0 is
        // returned because dividing would give infinity or NaN.
        return new Vector3(
            LocalScale.X == 0 ? 0 : d.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : d.Y / LocalScale.Y,
            d.Z);
    }

    /// <summary>
    /// Leaves the local transform untouched, so the node moves in the world when the old and new
    /// parents are placed differently.
    /// </summary>
    public void SetParent(Node? parent)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // Must be read before the links change, since the answer depends on the old ancestors.
        var wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (parent is null) Engine.World.AddRoot(this);
        else Engine.World.RemoveRoot(this);
        NotifyActiveChange(wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// The node link comes first because callbacks reach the engine through it. On an inactive node
    /// OnEnable is left to the PropagateActive call that later activates it; Start comes from
    /// World.RunStarts.
    /// </summary>
    private void Attach(Component component)
    {
        component.Node = this;
        _components.Add(component);
        Engine.World.Register(component);
        component.RunAwake();
        if (ActiveInHierarchy) Engine.World.SafeCall(component, static c => c.OnEnable());
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, this node before its children, and also looks into inactive nodes.
    /// </summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        NotifyActiveChange(wasActive);
    }

    private void NotifyActiveChange(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        // Switching on a node under an inactive parent ends here; its components are enabled when
        // the parent becomes active.
        if (wasActive == isActive) return;
        PropagateActive(isActive);
    }

    private void PropagateActive(bool isActive)
    {
        // Components that were skipped while hidden still wait for Start, and World looks at them
        // again only after this call.
        if (isActive) Engine.World.NodeActivated();
        foreach (var c in _components)
        {
            if (c.Destroyed) continue;
            if (isActive)
            {
                Engine.World.SafeCall(c, static x => x.OnEnable());
            }
            else
            {
                Engine.Coroutines.StopAll(c);
                Engine.World.SafeCall(c, static x => x.OnDisable());
            }
        }
        foreach (var child in _children)
        {
            // A child switched off by itself was inactive before and stays so, hence its whole
            // subtree gets no callback.
            if (child._activeSelf) child.PropagateActive(isActive);
        }
    }

    public void Destroy()
    {
        if (Destroyed) return;
        // Runs backwards because each child removes itself from this list. Children go first,
        // while this node is not yet marked destroyed, so they still see their true active state
        // and get OnDisable if they were active.
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components)
        {
            Engine.Coroutines.StopAll(c);
            if (wasActive) Engine.World.SafeCall(c, static x => x.OnDisable());
            Engine.World.SafeCall(c, static x => x.OnDestroy());
            c.Destroyed = true;
            Engine.World.Unregister(c);
        }
        Destroyed = true;
        _parent?._children.Remove(this);
        if (_parent is null) Engine.World.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
