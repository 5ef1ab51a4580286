using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Core;

/// <summary>Base of every kit service: registered by the kernel under <see cref="GetThisType"/>, started by <see cref="Register"/>.</summary>
public abstract class BaseService : Component
{
    private bool _register;

    /// <summary>What <see cref="ForceInit"/> sets <see cref="Initialized"/> to.</summary>
    public bool forceInitialized = true;

    public virtual bool Initialized { get; set; }

    /// <summary>The type the kernel registers the service under; a stand-in for a kit service returns the kit type.</summary>
    public virtual Type GetThisType() => GetType();

    /// <summary>Called by the kernel at creation. Services that wait for an outside SDK clear the flag until it answers.</summary>
    public virtual void ForceInit() => Initialized = forceInitialized;

    /// <summary>Deferred start-up work (an SDK's initialisation), called one second after the first frame.</summary>
    public virtual void Register()
    {
    }

    public virtual void OnKernelLoaded()
    {
    }

    public void CheckRegister()
    {
        if (_register) return;
        _register = true;
        Register();
    }

    internal bool IsRegistered => _register;
}
