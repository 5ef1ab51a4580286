using System.Collections;

namespace Cubrio.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The frame loop calls the hooks; a component never runs
/// on its own thread.
/// </summary>
public abstract class Component
{
    private bool _awoken;

    public Node Node { get; internal set; } = null!;

    public GameEngine Engine => Node.Engine;

    /// <summary>When false the per-frame step is skipped, the component is otherwise alive.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    internal bool Destroyed { get; set; }

    public bool IsActiveAndEnabled => Enabled && !Destroyed && Node.ActiveInHierarchy;

    /// <summary>Called once when the component is attached (the node is alive).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once, on the first frame the component is active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    internal void RunAwake()
    {
        if (_awoken) return;
        _awoken = true;
        Awake();
    }

    /// <summary>Starts a step sequence owned by this component; its first step runs at once.</summary>
    public CoroutineHandle StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(routine, this);

    public void StopCoroutine(CoroutineHandle? handle) => handle?.Stop();

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    protected float DeltaTime => Engine.Clock.DeltaTime;
}
