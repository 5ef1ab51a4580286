/*
 * Ties an enumerated key to a typed default; the Set overload chosen by the constructor fills both
 * the default field and dataType, which the base class switches on.
 */
namespace Cubrio.Kit.RemoteConfig;

/// <summary>A remote default for one of the kit's enumerated keys.</summary>
public sealed class RemoteConfigDefaultByKey : BaseRemoteConfigDefault
{
    public RemoteConfigKey key;

    public RemoteConfigDefaultByKey()
    {
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, int value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, string value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, bool value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByKey(RemoteConfigKey key, float value)
    {
        this.key = key;
        Set(value);
    }

    /// <summary>
    /// The member name is the remote key and part of the store key, so renaming a member loses its
    /// persisted copy.
    /// </summary>
    public override string GetKey() => key.ToString();
}
