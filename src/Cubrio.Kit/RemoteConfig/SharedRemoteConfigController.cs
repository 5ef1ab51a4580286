using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>
/// The defaults of remote configuration (the kit's, the build's shared database and the free-text ones),
/// the process-wide fetch state and its notifications, and the level tables resolved after a fetch.
/// </summary>
public class SharedRemoteConfigController : Component
{
    private const string NotFound = "not found remote config ";

    public static ConfigFetchStatus FetchStatus { get; internal set; }

    /// <summary>One-shot: the first successful fetch (argument true); its subscribers are dropped once it fires.</summary>
    public static BooleanAction OnInitialized { get; private set; } = new();

    /// <summary>Raised after each completed fetch attempt, for as long as it has subscribers.</summary>
    public BooleanAction Ready { get; } = new();

    public DefaultRemoteDatabase? defaultRemoteDatabase = KitRemoteDefaults.Create();
    public List<RemoteConfigDefaultByKey> defaultConfigs = [];
    public List<RemoteConfigDefaultByString> defaultConfigs2 = [];
    public IntByLevelCollectionRemote[] listIntCollection = [];
    public StringByLevelCollectionRemote[] listStringCollection = [];

    private List<BaseRemoteConfigDefault>? _allDefaultConfigs;
    private Dictionary<string, BaseRemoteConfigDefault>? _byKey;

    public FireBaseDefaultSetting? setting => defaultRemoteDatabase?.setting;

    /// <summary>
    /// Built once: this app's own defaults, then the shared database's for keys not yet given, then the free-text
    /// ones (a JSON default without its asset is left out). Duplicates are kept here and refused when handed over.
    /// </summary>
    public List<BaseRemoteConfigDefault> AllDefaultConfigs
    {
        get
        {
            if (_allDefaultConfigs is not null) return _allDefaultConfigs;
            var all = new List<BaseRemoteConfigDefault>(defaultConfigs);
            if (defaultRemoteDatabase is not null)
            {
                foreach (var entry in defaultRemoteDatabase.defaultConfigs)
                {
                    if (!defaultConfigs.Exists(e => e.key == entry.key)) all.Add(entry);
                }
            }
            foreach (var entry in defaultConfigs2)
            {
                if (entry.dataType == DataType.Json && entry.jsonTextAsset is null) continue;
                all.Add(entry);
            }
            var byKey = new Dictionary<string, BaseRemoteConfigDefault>(StringComparer.Ordinal);
            foreach (var entry in all) byKey.TryAdd(entry.GetKey(), entry);
            _byKey = byKey;
            _allDefaultConfigs = all;
            return all;
        }
    }

    private Dictionary<string, BaseRemoteConfigDefault> ByKey
    {
        get
        {
            _ = AllDefaultConfigs;
            return _byKey!;
        }
    }

    public BaseRemoteConfigDefault? GetDefault(RemoteConfigKey key, bool log)
    {
        var name = key.ToString();
        if (ByKey.TryGetValue(name, out var entry)) return entry;
        if (log) ReportNotFound(NotFound + name + "(so it  also cannot  receive playerpref value from remote, please set it)");
        return null;
    }

    public BaseRemoteConfigDefault? GetDefault(string key)
    {
        if (ByKey.TryGetValue(key, out var entry)) return entry;
        foreach (var e in defaultConfigs2)
        {
            if (e.key == key) return e;
        }
        ReportNotFound(NotFound + key);
        return null;
    }

    internal static void ReportNotFound(string text) => UIDebugLog.LogError(text, UIDebugLog.LogType.Service);

    public virtual void ResolveDataByLevel(RemoteConfigKey[]? intKeys, RemoteConfigKey[]? stringKeys)
    {
        intKeys ??= [];
        stringKeys ??= [];
        var ints = new IntByLevelCollectionRemote[intKeys.Length];
        for (var i = 0; i < intKeys.Length; i++)
        {
            var table = new IntByLevelCollectionRemote { key = intKeys[i] };
            ints[i] = table;
            var text = RemoteConfigHelper.GetValueString(intKeys[i], false);
            if (text.Length == 0) continue;
            if (TryParse(intKeys[i], text, LevelTablesJson.Default.IntByLevelCollection, out var parsed)) table.data = parsed?.data;
        }
        listIntCollection = ints;

        var strings = new StringByLevelCollectionRemote[stringKeys.Length];
        for (var i = 0; i < stringKeys.Length; i++)
        {
            var table = new StringByLevelCollectionRemote { key = stringKeys[i] };
            strings[i] = table;
            var text = RemoteConfigHelper.GetValueString(stringKeys[i], false);
            if (text.Length == 0) continue;
            if (TryParse(stringKeys[i], text, LevelTablesJson.Default.StringByLevelCollection, out var parsed)) table.data = parsed?.data;
        }
        listStringCollection = strings;
    }

    private static bool TryParse<T>(RemoteConfigKey key, string text, JsonTypeInfo<T> type, out T? parsed) where T : class
    {
        try
        {
            parsed = JsonFields.FromJson(text, type);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            FireBaseController.LogCrashException(ex);
            KitConsole.Error(ex.Message);
            KitConsole.Error(key + ":" + text);
            parsed = null;
            return false;
        }
    }

    /// <summary>The integer table's value at the player's current level.</summary>
    public int GetValueByLevel(RemoteConfigKey collectionKey, int defaultValue) =>
        GetValueByLevel(collectionKey, FireBaseController.UserPropertyLevel, defaultValue);

    /// <summary>The value of the entry with the largest key not above <paramref name="level"/>; the default when there is none.</summary>
    public int GetValueByLevel(RemoteConfigKey collectionKey, int level, int defaultValue) =>
        Lookup(Array.Find(listIntCollection, t => t.key == collectionKey)?.data, level, defaultValue, static e => e.value);

    public string GetValueByLevel(RemoteConfigKey collectionKey, string defaultValue) =>
        GetValueByLevel(collectionKey, FireBaseController.UserPropertyLevel, defaultValue);

    public string GetValueByLevel(RemoteConfigKey collectionKey, int level, string defaultValue) =>
        Lookup(Array.Find(listStringCollection, t => t.key == collectionKey)?.data, level, defaultValue, static e => e.value ?? "");

    // Entries are in ascending key order: the walk stops at the first one above the level.
    private static TValue Lookup<TEntry, TValue>(TEntry?[]? data, int level, TValue fallback, Func<TEntry, TValue> value)
        where TEntry : KeyConditionBase
    {
        if (data is null) return fallback;
        var result = fallback;
        foreach (var entry in data)
        {
            if (entry is null) continue;
            if (entry.key > level) break;
            result = value(entry);
        }
        return result;
    }

    internal static void ResetForNewProcess()
    {
        FetchStatus = ConfigFetchStatus.NotStarted;
        OnInitialized = new BooleanAction();
    }
}
