using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>A stored copy (int 1/0) of one remote bool: refreshed from the remote value on read, usable before any fetch.</summary>
public sealed class PlayerPrefRemoteBool
{
    public PlayerPrefRemoteBool(string key, bool value)
    {
        this.key = key;
        this.value = value;
    }

    public PlayerPrefRemoteBool(RemoteConfigKey key, bool value) : this(key.ToString(), value)
    {
    }

    public string key { get; }

    public bool value { get; }

    public bool SavedData
    {
        get => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) != 0 : value;
        set => PlayerPrefs.SetInt(key, value ? 1 : 0);
    }

    public bool Value
    {
        get
        {
            if (RemoteConfigHelper.HasKey(key))
            {
                var remote = RemoteConfigController.GetValue(key).BooleanValue;
                if (remote != SavedData) SavedData = remote;
            }
            return SavedData;
        }
    }
}
