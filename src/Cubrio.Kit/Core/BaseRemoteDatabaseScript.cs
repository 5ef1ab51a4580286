using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Core;

/// <summary>A configuration database that remote configuration may override; the kernel registers it by its database type.</summary>
public abstract class BaseRemoteDatabaseScript : Component
{
    public abstract Type GetDatabaseType();

    /// <summary>The remote copy, or null while the local database applies.</summary>
    public abstract object? GetDatabase();

    public abstract void Clear();

    public abstract void LoadRemote();

    public abstract void Register(object origin);
}
