using Cubrio.Kit.Core;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>
/// The local default of one remote key, and the persisted copy of its last fetched value, kept in the
/// store under "remote_value_" + key.
/// </summary>
public abstract class BaseRemoteConfigDefault
{
    public const string PlayerPrefPrefix = "remote_value_";

    public DataType dataType;
    public string defaultString = "";
    public int defaultInt;
    public float defaultFloat;
    public bool defaultBoolean;

    /// <summary>The text of the JSON asset of a <see cref="DataType.Json"/> default; null when no asset is set.</summary>
    public string? jsonTextAsset;

    public abstract string GetKey();

    public string PlayerPrefKey => PlayerPrefPrefix + GetKey();

    public string DefaultStringValue => dataType == DataType.Json ? jsonTextAsset ?? "" : defaultString;

    public long DefaultLongValue => defaultInt;

    public double DefaultDoubleValue => defaultFloat;

    public bool DefaultBooleanValue => defaultBoolean;

    public string StringValue => DefaultStringValue;

    public long LongValue => DefaultLongValue;

    public double DoubleValue => DefaultDoubleValue;

    public bool BooleanValue => DefaultBooleanValue;

    /// <summary>The persisted copy when <paramref name="usePlayerPref"/> and one is stored, else the built-in default.</summary>
    public int GetDefaultInt(bool usePlayerPref) =>
        usePlayerPref && PlayerPrefs.HasKey(PlayerPrefKey) ? PlayerPrefs.GetInt(PlayerPrefKey) : defaultInt;

    public bool GetDefaultBoolean(bool usePlayerPref) =>
        usePlayerPref && PlayerPrefs.HasKey(PlayerPrefKey) ? PlayerPrefs.GetInt(PlayerPrefKey) != 0 : defaultBoolean;

    public float GetDefaultFloat(bool usePlayerPref) =>
        usePlayerPref && PlayerPrefs.HasKey(PlayerPrefKey) ? PlayerPrefs.GetFloat(PlayerPrefKey) : defaultFloat;

    public string GetDefaultString(bool usePlayerPref) =>
        usePlayerPref && PlayerPrefs.HasKey(PlayerPrefKey) ? PlayerPrefs.GetString(PlayerPrefKey) : DefaultStringValue;

    /// <summary>The value handed to the remote-configuration service as this key's default.</summary>
    public object ToServiceValue() => dataType switch
    {
        DataType.String => defaultString,
        DataType.Int => defaultInt,
        DataType.Float => (double)defaultFloat,
        DataType.Boolean => defaultBoolean,
        DataType.Json => jsonTextAsset ?? "",
        _ => throw new ArgumentOutOfRangeException(nameof(dataType), dataType, $"remote default {GetKey()}: {dataType} cannot travel through remote configuration"),
    };

    /// <summary>Keeps the fetched value as the persisted copy; only right after a successful fetch, and only for a key the service has.</summary>
    public void SavePlayerPref()
    {
        if (SharedRemoteConfigController.FetchStatus != ConfigFetchStatus.Fetched) return;
        var key = GetKey();
        if (!RemoteConfigController.RemoteHasValue(key)) return;
        switch (dataType)
        {
            case DataType.String:
                PlayerPrefs.SetString(PlayerPrefKey, RemoteConfigHelper.GetValueString(key));
                break;
            case DataType.Int:
                PlayerPrefs.SetInt(PlayerPrefKey, unchecked((int)RemoteConfigHelper.GetValueInt(key, 0)));
                break;
            case DataType.Float:
                PlayerPrefs.SetFloat(PlayerPrefKey, (float)RemoteConfigHelper.GetValueDouble(key));
                break;
            case DataType.Boolean:
                PlayerPrefs.SetInt(PlayerPrefKey, RemoteConfigHelper.GetValueBoolean(key) ? 1 : 0);
                break;
            case DataType.Json:
                // A JSON default lives in its asset; it has no persisted copy.
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(dataType), dataType, $"remote default {key}: {dataType} cannot be persisted");
        }
    }

    protected void Set(string value)
    {
        dataType = DataType.String;
        defaultString = value;
    }

    protected void Set(int value)
    {
        dataType = DataType.Int;
        defaultInt = value;
    }

    protected void Set(bool value)
    {
        dataType = DataType.Boolean;
        defaultBoolean = value;
    }

    protected void Set(float value)
    {
        dataType = DataType.Float;
        defaultFloat = value;
    }

    public override string ToString() => $"{GetKey()} ({dataType})";
}
