using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>A stored copy of one remote int: refreshed from the remote value on read, usable before any fetch.</summary>
public sealed class PlayerPrefRemoteInt
{
    public PlayerPrefRemoteInt(string key, int value)
    {
        this.key = key;
        this.value = value;
    }

    public PlayerPrefRemoteInt(RemoteConfigKey key, int value) : this(key.ToString(), value)
    {
    }

    public string key { get; }

    /// <summary>The default while nothing is stored.</summary>
    public int value { get; }

    public int SavedData
    {
        get => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : value;
        set => PlayerPrefs.SetInt(key, value);
    }

    public int Value
    {
        get
        {
            if (RemoteConfigHelper.HasKey(key))
            {
                var remote = unchecked((int)RemoteConfigController.GetValue(key).LongValue);
                if (remote != SavedData) SavedData = remote;
            }
            return SavedData;
        }
    }
}
