/*
 * Serves one remote text from a local store, which Value refreshes once a fetch has ended and the
 * service has a non-empty text for the key.
 */
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>A stored copy of one remote text: refreshed from the remote value on read, usable before any fetch.</summary>
public sealed class PlayerPrefRemoteString
{
    public PlayerPrefRemoteString(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public PlayerPrefRemoteString(RemoteConfigKey key, string value) : this(key.ToString(), value)
    {
    }

    public string key { get; }

    public string value { get; }

    public string SavedData
    {
        get => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : value;
        // Here value is the incoming text, while in the getter above it is the default property.
        set => PlayerPrefs.SetString(key, value);
    }

    public string Value
    {
        get
        {
            if (RemoteConfigHelper.HasKey(key))
            {
                var remote = RemoteConfigController.GetValue(key).StringValue;
                if (remote != SavedData) SavedData = remote;
            }
            return SavedData;
        }
    }

    /// <summary>
    /// An empty remote text never replaces the stored one, but an empty text saved through
    /// SavedData, or an empty default, can still come out of Value.
    /// </summary>
    public string DefaultValueWhenEmpty()
    {
        var v = Value;
        return v.Length == 0 ? value : v;
    }
}
