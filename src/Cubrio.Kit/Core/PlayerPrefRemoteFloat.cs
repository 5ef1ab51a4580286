/*
 * Serves one remote float from a local store: once a fetch has ended and the service has text for
 * the key, Value copies the remote number into SavedData, then answers from there.
 */
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>A stored copy of one remote float; differences of 0.001 or less are not worth a write.</summary>
public sealed class PlayerPrefRemoteFloat
{
    private const double Tolerance = 0.001;

    public PlayerPrefRemoteFloat(string key, float value)
    {
        this.key = key;
        this.value = value;
    }

    public PlayerPrefRemoteFloat(RemoteConfigKey key, float value) : this(key.ToString(), value)
    {
    }

    public string key { get; }

    public float value { get; }

    public float SavedData
    {
        get => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetFloat(key) : value;
        set => PlayerPrefs.SetFloat(key, value);
    }

    public float Value
    {
        get
        {
            if (RemoteConfigHelper.HasKey(key))
            {
                var remote = RemoteConfigController.GetValue(key).DoubleValue;
                // With 1.5 stored, a remote 1.5005 differs by only 0.0005, so 1.5 stays and is
                // returned.
                if (Math.Abs(remote - SavedData) > Tolerance) SavedData = (float)remote;
            }
            return SavedData;
        }
    }
}
