using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>
/// A stored copy of one remote int list, kept as the remote text itself (decimal values joined with ",").
/// It refreshes only after a successful fetch. A remote text that is not such a list is reported and not
/// taken, so the last good list stays.
/// </summary>
public sealed class PlayerPrefRemoteArrayInt
{
    private readonly int[] _value;

    public PlayerPrefRemoteArrayInt(string key, int[] value)
    {
        this.key = key;
        _value = value;
    }

    public PlayerPrefRemoteArrayInt(RemoteConfigKey key, int[] value) : this(key.ToString(), value)
    {
    }

    public string key { get; }

    private string StoredText => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : ZorvikSerializationExtensions.ToString(_value);

    public int[] Value
    {
        get
        {
            var stored = StoredText;
            if (SharedRemoteConfigController.FetchStatus == ConfigFetchStatus.Fetched && RemoteConfigController.RemoteHasValue(key))
            {
                var remote = RemoteConfigController.GetValue(key).StringValue;
                if (remote != stored && TryDecode(remote, out _))
                {
                    PlayerPrefs.SetString(key, remote);
                    stored = remote;
                }
                else if (remote != stored)
                {
                    KitConsole.Error($"remote list '{key}' is not a list of whole numbers ('{remote}'); keeping the stored one");
                }
            }
            if (TryDecode(stored, out var list)) return list;
            KitConsole.Error($"stored list '{key}' is not a list of whole numbers ('{stored}'); using its default");
            return (int[])_value.Clone();
        }
    }

    private static bool TryDecode(string text, out int[] list)
    {
        try
        {
            list = [.. ZorvikSerializationExtensions.ListIntFromString(text)];
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            list = [];
            return false;
        }
    }
}
