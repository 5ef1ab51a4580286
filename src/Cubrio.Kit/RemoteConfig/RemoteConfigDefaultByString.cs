/*
 * Ties a free-text key to a default whose dataType follows from the constructor chosen: 5 gives
 * Int, 5f gives Float.
 */
namespace Cubrio.Kit.RemoteConfig;

/// <summary>A remote default for a free-text key.</summary>
public sealed class RemoteConfigDefaultByString : BaseRemoteConfigDefault
{
    public string key = "";

    public RemoteConfigDefaultByString()
    {
    }

    public RemoteConfigDefaultByString(string key, int value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByString(string key, string value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByString(string key, bool value)
    {
        this.key = key;
        Set(value);
    }

    public RemoteConfigDefaultByString(string key, float value)
    {
        this.key = key;
        Set(value);
    }

    /// <summary>
    /// The text is used exactly as given, so "speed" is persisted under "remote_value_speed".
    /// </summary>
    public override string GetKey() => key;
}
