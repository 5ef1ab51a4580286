using System.Diagnostics;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.RemoteConfig;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>
/// Talks to the remote-configuration service: hands over the defaults, fetches (at start, and again when
/// the app goes to the background, at most once per 300 s of real time), activates, keeps the persisted
/// copies and rebuilds the level tables. The service's answers reach it on the frame loop.
/// </summary>
public class RemoteConfigController : SharedRemoteConfigController
{
    private const double RefetchBucketSeconds = 300;

    /// <summary>The last 300-second bucket of real time in which a background refetch was started.</summary>
    public int fetchTime;

    /// <summary>The app's single controller; every static read goes through it.</summary>
    public static RemoteConfigController? Instance { get; private set; }

    private IRemoteConfigPlatform Platform => Engine.Services.RemoteConfig;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Hands the defaults to the service, then starts the first fetch.</summary>
    public void InitRemoteConfig(IReadOnlyDictionary<string, object>? defaultConfig)
    {
        if (SetDefaults(defaultConfig)) FetchDataAsync(true);
    }

    /// <summary>
    /// The whole map of defaults: <paramref name="injectDict"/> (the game's keys), then every default by its type.
    /// A key given twice is a configuration error that abandons the start: false, nothing is handed over.
    /// </summary>
    public bool SetDefaults(IReadOnlyDictionary<string, object>? injectDict)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (injectDict is not null)
        {
            foreach (var (k, v) in injectDict) map[k] = v;
        }
        var all = AllDefaultConfigs;
        for (var i = 0; i < all.Count; i++)
        {
            var key = all[i].GetKey();
            if (map.ContainsKey(key))
            {
                KitConsole.Error("duplicate key " + key + " at " + i);
                if (Debugger.IsAttached) Debugger.Break();
                return false;
            }
            map.Add(key, all[i].ToServiceValue());
        }
        Engine.ContinueOnFrame(Guard(() => Platform.SetDefaultsAsync(map)), t =>
        {
            if (t.IsFaulted) KitConsole.Error("remote defaults were not taken: " + t.Exception?.GetBaseException().Message);
        });
        return true;
    }

    public void FetchData(bool first) => FetchDataAsync(first);

    public void FetchDataAsync(bool first)
    {
        if (first) FetchStatus = ConfigFetchStatus.Fetching;
        Engine.ContinueOnFrame(Guard(() => Platform.FetchAsync(TimeSpan.Zero)), FetchComplete);
    }

    /// <summary>A service that throws instead of answering a faulted task is treated as if it had.</summary>
    private static Task Guard(Func<Task> call)
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }

    public void FetchComplete(Task task)
    {
        if (task.IsCanceled)
        {
            KitConsole.Write("Fetch canceled.");
        }
        else if (task.IsFaulted)
        {
            KitConsole.Write("Fetch encountered an error.");
            FetchStatus = ConfigFetchStatus.FetchedFail;
        }
        else
        {
            KitConsole.Write("Fetch completed successfully!");
            FetchStatus = ConfigFetchStatus.Fetched;
        }

        var info = Platform.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                KitConsole.Write("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    KitConsole.Write("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    KitConsole.Write("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                Activated(info);
                break;
        }

        Ready.Invoke(true);
        Kernel.LogAppFlyer("LaunchApp");
        Kernel.LogFirebase(nameof(EventNameEnum.app_loading));
    }

    private void Activated(RemoteFetchInfo info)
    {
        // The desktop service activates at once; the persisted copies below read the activated values.
        _ = Guard(Platform.ActivateAsync);
        FireBaseController.FireBaseRemoteReady = true;
        OnInitialized.Invoke(true);
        OnInitialized.Destroy();
        foreach (var entry in AllDefaultConfigs) entry.SavePlayerPref();
        KitConsole.Write(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
        ResolveDataByLevel(defaultRemoteDatabase?.listIntCollectionKeys, defaultRemoteDatabase?.listStringCollectionKeys);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A program that is closing reads no answer: a fetch now would only hold up the exit.
        if (!paused || Engine.Ending) return;
        var bucket = (int)Math.Floor(Engine.Clock.RealtimeSinceStartup / RefetchBucketSeconds);
        if (bucket <= fetchTime) return;
        fetchTime = bucket;
        FetchDataAsync(!FireBaseController.FireBaseRemoteReady);
    }

    public static bool RemoteHasValue(RemoteConfigKey key) => RemoteHasValue(key.ToString());

    /// <summary>The service has a non-empty text for the key (fetched, or a default handed over).</summary>
    public static bool RemoteHasValue(string key) => GetValue(key).StringValue.Length > 0;

    /// <summary>The service has a non-empty text for the key from a fetch (this run's or one it kept), not a default.</summary>
    public static bool RemoteHasFetchedValue(string key) => GetValue(key) is { Source: RemoteValueSource.Remote, StringValue.Length: > 0 };

    public static RemoteConfigValue GetValue(RemoteConfigKey key)
    {
        if (FetchStatus is not (ConfigFetchStatus.Fetched or ConfigFetchStatus.FetchedFail))
            KitConsole.Error("don't call if not initialized'");
        return GetValue(key.ToString());
    }

    public static RemoteConfigValue GetValue(string key) => Instance?.Platform.GetValue(key) ?? RemoteConfigValue.Empty;

    internal static void ResetInstance() => Instance = null;
}
