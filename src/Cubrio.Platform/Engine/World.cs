using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Engine;

/// <summary>
/// Everything alive in the scene: root nodes, components in creation order, and registries of the
/// components the backend and the input dispatch walk (renderers, canvases, hit areas, and whatever
/// else a service registers). Lists are reused, so a frame allocates nothing.
/// </summary>
public sealed class World
{
    private readonly List<Node> _roots = new(64);
    private readonly List<Component> _components = new(1024);
    private readonly List<Component> _pendingStart = new(256);
    private readonly Dictionary<Type, object> _registries = [];
    private readonly Registry<Renderer> _renderers = new(512, CompareRenderers);
    private readonly Registry<Canvas> _canvases = new(8, static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    private readonly Registry<HitArea> _hitAreas = new(16);
    private readonly GameEngine _engine;
    private int _sequence;
    private bool _componentsRemoved;

    // Components waiting for their first frame are looked at only when something could have changed:
    // a new component, or a node that became active. Panels built hidden would otherwise be walked
    // twice a frame for as long as they stay hidden.
    private bool _startsPending;

    internal World(GameEngine engine)
    {
        _engine = engine;
        _registries[typeof(Renderer)] = _renderers;
        _registries[typeof(Canvas)] = _canvases;
        _registries[typeof(HitArea)] = _hitAreas;
    }

    /// <summary>The registry of live components of kind <typeparamref name="T"/>, made on first use.</summary>
    public Registry<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var found)) return (Registry<T>)found;
        var made = new Registry<T>();
        _registries[typeof(T)] = made;
        return made;
    }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>World renderers in drawing order (sorting order, then creation).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    /// <summary>Canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases.Items;

    public IReadOnlyList<HitArea> HitAreas => _hitAreas.Items;

    public int ComponentCount => _components.Count;

    internal void AddRoot(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void Register(Component c)
    {
        _components.Add(c);
        _pendingStart.Add(c);
        _startsPending = true;
    }

    internal void NodeActivated() => _startsPending = true;

    internal void Unregister(Component c)
    {
        _componentsRemoved = true;
        _pendingStart.Remove(c);
    }

    internal int NextSequence() => _sequence++;

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(_engine, name);
        if (parent is null) AddRoot(node);
        else node.SetParent(parent);
        return node;
    }

    internal void RunStarts()
    {
        if (!_startsPending) return;
        _startsPending = false;
        // Components created by a Start are started in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Destroyed || c.Started) continue;
            if (!c.Node.ActiveInHierarchy) continue;
            c.Started = true;
            SafeCall(c, static x => x.Start());
        }
        _pendingStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    internal void RunUpdates()
    {
        var list = _components;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.Enabled || c.Destroyed || !c.Node.ActiveInHierarchy) continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                _engine.ReportException(ex, $"{c.GetType().Name}.Update on '{c.Node.Name}'");
            }
        }
        if (_componentsRemoved)
        {
            list.RemoveAll(static c => c.Destroyed);
            _componentsRemoved = false;
        }
    }

    internal void Broadcast(Action<Component> call)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Destroyed && c.Node.ActiveInHierarchy) SafeCall(c, call);
        }
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, $"{c.GetType().Name} on '{c.Node.Name}'");
        }
    }

    /// <summary>Destroys every root node that is not persistent.</summary>
    internal void ClearScene()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count && !_roots[i].Persistent) _roots[i].Destroy();
        }
    }
}
