namespace Cubrio.Platform.Engine;

/// <summary>A scene loading in the background; it activates once <see cref="AllowSceneActivation"/> is true.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while loading, 1 once activated (the engine's convention for held activation).</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public event Action? Activated;

    internal void RaiseActivated() => Activated?.Invoke();
}

/// <summary>
/// Scenes are builder functions registered by name. Loading one destroys every non-persistent root
/// node and runs the builder; a background load can hold the activation back.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<GameEngine>> _builders = new(StringComparer.Ordinal);
    private readonly GameEngine _engine;
    private SceneLoad? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public string? ActiveScene { get; private set; }

    public void Register(string name, Action<GameEngine> builder) => _builders[name] = builder;

    /// <summary>Loads a scene now.</summary>
    public void Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new InvalidOperationException($"no scene named '{name}'");
        _engine.World.ClearScene();
        ActiveScene = name;
        builder(_engine);
    }

    /// <summary>Starts a background load; the scene is built at the first frame after activation is allowed.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new InvalidOperationException($"no scene named '{name}'");
        _pending = new SceneLoad(name) { Progress = 0f };
        return _pending;
    }

    internal void Tick()
    {
        var op = _pending;
        if (op is null) return;
        // Building is quick; the loaded state is reached after one frame, as a real loader would.
        if (op.Progress < 0.9f)
        {
            op.Progress = 0.9f;
            return;
        }
        if (!op.AllowSceneActivation) return;
        _pending = null;
        Load(op.Name);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseActivated();
    }
}
