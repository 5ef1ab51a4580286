using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Core;

/// <summary>Base of views that act once the kit is ready: <see cref="OnKernelLoaded"/> runs once, at once if the kernel already is.</summary>
public abstract class KernelLoadedView : Component
{
    private bool _called;

    public virtual void OnKernelLoaded()
    {
    }

    protected override void Start() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (_called || !Kernel.IsReady()) return;
        _called = true;
        OnKernelLoaded();
    }
}

/// <summary>An extension point run at the start of the kernel's creation.</summary>
public abstract class OnServiceLoadingScript : Component
{
    public abstract void Register();
}

/// <summary>An extension point run after the kernel-loaded notification.</summary>
public abstract class OnServiceLoadedScript : Component
{
    public abstract void Register();
}

/// <summary>A second registry from type to any object; nothing in the kit uses it.</summary>
public static class ServiceLocator
{
    private static readonly Dictionary<Type, object> Entries = [];

    public static void Register<T>(T instance) where T : notnull => Entries[typeof(T)] = instance;

    public static T Resolve<T>() => (T)Entries[typeof(T)];

    public static void Reset() => Entries.Clear();
}
