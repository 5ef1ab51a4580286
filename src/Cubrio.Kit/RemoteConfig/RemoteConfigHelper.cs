namespace Cubrio.Kit.RemoteConfig;

/// <summary>
/// The one reader of remote values. After a successful fetch the service's non-empty text for a key is used;
/// after a failed one only a value the service still holds from an earlier fetch, never the default it was
/// handed (that would hide the maker's tuning the last fetch stored); otherwise the persisted copy of the
/// last successful fetch; otherwise the built-in default. Text reads by enumerated key want a successful
/// fetch before they take the remote value.
/// </summary>
public static class RemoteConfigHelper
{
    private static bool RemoteUsable(string key) => SharedRemoteConfigController.FetchStatus switch
    {
        ConfigFetchStatus.Fetched => RemoteConfigController.RemoteHasValue(key),
        ConfigFetchStatus.FetchedFail => RemoteConfigController.RemoteHasFetchedValue(key),
        _ => false,
    };

    private static BaseRemoteConfigDefault? Default(RemoteConfigKey key, bool log)
    {
        if (RemoteConfigController.Instance is { } controller) return controller.GetDefault(key, log);
        if (log) SharedRemoteConfigController.ReportNotFound("not found remote config " + key + " (no remote configuration)");
        return null;
    }

    private static BaseRemoteConfigDefault? Default(string key)
    {
        if (RemoteConfigController.Instance is { } controller) return controller.GetDefault(key);
        SharedRemoteConfigController.ReportNotFound("not found remote config " + key + " (no remote configuration)");
        return null;
    }

    public static long GetValueInt(RemoteConfigKey key)
    {
        var name = key.ToString();
        if (RemoteUsable(name)) return RemoteConfigController.GetValue(key).LongValue;
        return Default(key, true)?.GetDefaultInt(true) ?? 0;
    }

    public static long GetValueInt(string key, int defaultValue)
    {
        if (RemoteUsable(key)) return RemoteConfigController.GetValue(key).LongValue;
        return Default(key)?.GetDefaultInt(true) ?? defaultValue;
    }

    public static double GetValueDouble(RemoteConfigKey key)
    {
        var name = key.ToString();
        if (RemoteUsable(name)) return RemoteConfigController.GetValue(key).DoubleValue;
        return Default(key, true)?.GetDefaultFloat(true) ?? 0;
    }

    public static double GetValueDouble(string key)
    {
        if (RemoteUsable(key)) return RemoteConfigController.GetValue(key).DoubleValue;
        return Default(key)?.GetDefaultFloat(true) ?? 0;
    }

    public static bool GetValueBoolean(RemoteConfigKey key)
    {
        var name = key.ToString();
        if (RemoteUsable(name)) return RemoteConfigController.GetValue(key).BooleanValue;
        return Default(key, true)?.GetDefaultBoolean(true) ?? false;
    }

    public static bool GetValueBoolean(string key)
    {
        if (RemoteUsable(key)) return RemoteConfigController.GetValue(key).BooleanValue;
        return Default(key)?.GetDefaultBoolean(true) ?? false;
    }

    /// <summary>The remote text only after a successful fetch; a failed one reads the persisted copy or default.</summary>
    public static string GetValueString(RemoteConfigKey key, bool log)
    {
        var name = key.ToString();
        if (SharedRemoteConfigController.FetchStatus == ConfigFetchStatus.Fetched && RemoteConfigController.RemoteHasValue(name))
            return RemoteConfigController.GetValue(name).StringValue;
        return Default(key, log)?.GetDefaultString(true) ?? "";
    }

    public static string GetValueString(string key)
    {
        if (RemoteUsable(key)) return RemoteConfigController.GetValue(key).StringValue;
        return Default(key)?.GetDefaultString(true) ?? "";
    }

    public static bool HasKey(string key) => RemoteUsable(key);
}
