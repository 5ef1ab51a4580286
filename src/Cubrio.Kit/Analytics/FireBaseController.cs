using System.Collections;
using System.Globalization;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Kit.Analytics;

/// <summary>
/// The kit's service in front of the analytics platform: checks its dependencies, starts analytics and
/// remote configuration, keeps the installation id, sends events and user properties, drives the flush of
/// typed events posted too early, and runs <see cref="OnRemoteFetched"/> once remote configuration has answered.
/// Events sent through it before the platform is available are dropped, not queued.
/// </summary>
public partial class FireBaseController : BaseService, IAnalyticsSink
{
    private const string FirstTimeKey = "first_time_check_remote";
    private const string UserPropertyLevelKey = "user_property_level";
    private const string UserPropertyModeKey = "user_property_mode";
    private const int FlushTries = 5;

    private static FireBaseController? _current;

    /// <summary>Debug hook that may rewrite ad-event parameters.</summary>
    public ICustomTrackingScript? customTrackingScript;

    /// <summary>On the very first launch, hold the kernel until remote configuration answers (at most <see cref="timeWait"/> s).</summary>
    public bool waitFirstTime;

    public float timeWait = 4f;

    public readonly PlayerPrefInt firstTime = new(FirstTimeKey);

    /// <summary>Set in the editor; created on this object when left empty, since the kit cannot run without it.</summary>
    public RemoteConfigController? remoteConfigController;

    private readonly WaitForSeconds _flushWait = new(5f);
    private readonly WaitForSeconds _holdTail = new(0.1f);
    private IAnalyticsPlatform? _subscribed;

    /// <summary>The platform's installation identifier once obtained; null until then.</summary>
    public string? FirebaseInstanceId { get; private set; }

    public static DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>Remote configuration has succeeded once in this process.</summary>
    public static bool FireBaseRemoteReady { get; set; }

    /// <summary>The dependency check answered "available"; every send tests it.</summary>
    public static bool DependencyStatusAvailable { get; internal set; }

    /// <summary>The flush of queued typed events; a seam so the flusher's rhythm can be observed.</summary>
    internal static Func<bool> PostQueues { get; set; } = OrvaneTrackingHelper.TryToPostQueues;

    public static int UserPropertyLevel
    {
        get => PlayerPrefs.GetInt(UserPropertyLevelKey, 0);
        set => PlayerPrefs.SetInt(UserPropertyLevelKey, value);
    }

    public static string UserPropertyMode
    {
        get => PlayerPrefs.GetString(UserPropertyModeKey, "classic");
        set => PlayerPrefs.SetString(UserPropertyModeKey, value);
    }

    /// <summary>The game's own remote defaults (free-text keys); the kit has none.</summary>
    public virtual Dictionary<string, object>? defaultConfig => null;

    public BooleanAction? RemoteConfigReady => remoteConfigController?.Ready;

    private IAnalyticsPlatform Platform => Engine.Services.Analytics;

    protected override void Awake()
    {
        _current = this;
        // Typed events reach the platform on their own once it is ready; they learn here where it is.
        var engine = Engine;
        OrvaneAnalyticTracker.Platform = engine.Services.Analytics;
        OrvaneAnalyticTracker.Reachability = () => engine.System.Reachability;
        remoteConfigController ??= Node.GetComponent<RemoteConfigController>() ?? Node.AddComponent(new RemoteConfigController());
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.TokenReceived -= OnTokenReceived;
            _subscribed.MessageReceived -= OnMessageReceived;
            _subscribed = null;
        }
        if (_current == this) _current = null;
    }

    public override void ForceInit()
    {
        base.ForceInit();
        if (firstTime.Value != 0 || !waitFirstTime) return;
        firstTime.Value = 1;
        if (!Kernel.IsInternetConnection()) return;
        Initialized = false;
        StartCoroutine(FirstLaunchHold());
    }

    private IEnumerator FirstLaunchHold()
    {
        var t = 0f;
        while (!FireBaseRemoteReady && t < timeWait)
        {
            t += Engine.Clock.DeltaTime;
            yield return null;
        }
        yield return _holdTail;
        Initialized = true;
    }

    public override void Register()
    {
        // Also ends a first-launch hold that is still running: the kernel need not wait for the fetch.
        Initialized = true;
        Engine.ContinueOnFrame(Guard(Platform.CheckAndFixDependenciesAsync), OnDependencyAnswer);
        if (remoteConfigController is not null) remoteConfigController.Ready.Action += HandlerRemote;
    }

    private void OnDependencyAnswer(Task<DependencyStatus> answer)
    {
        var status = DependencyStatus.UnavailableOther;
        if (answer.IsCompletedSuccessfully) status = answer.Result;
        else KitConsole.Error("dependency check did not answer: " + (answer.Exception?.GetBaseException().Message ?? "cancelled"));
        dependencyStatus = status;
        UIDebugLog.Log(status.ToString(), UIDebugLog.LogType.Service);
        if (status == DependencyStatus.Available)
        {
            DependencyStatusAvailable = true;
            InitializeFirebase();
        }
        else
        {
            DependencyStatusAvailable = false;
            KitConsole.Error("Could not resolve all Fire base dependencies: " + status);
        }
        StartCoroutine(WaitToLog());
    }

    /// <summary>Flushes the typed events queued before the platform was ready: every 5 s, at most five tries.</summary>
    public IEnumerator WaitToLog()
    {
        for (var i = 0; i < FlushTries; i++)
        {
            yield return _flushWait;
            if (PostQueues()) yield break;
        }
    }

    /// <summary>The first completed fetch attempt, good or not.</summary>
    public void HandlerRemote(bool finished)
    {
        UIDebugLog.Log("FireBaseController initialized", UIDebugLog.LogType.Service);
        remoteConfigController?.Ready.Destroy();
        StartCoroutine(RemoteFetchedNextFrame());
    }

    private IEnumerator RemoteFetchedNextFrame()
    {
        yield return null;
        OnRemoteFetched();
    }

    /// <summary>Runs once, one frame after remote configuration first answered; the game loads its settings here.</summary>
    public virtual void OnRemoteFetched()
    {
    }

    /// <summary>Starts analytics and remote configuration; the game adds its start-up events after this.</summary>
    public virtual void InitializeFirebase()
    {
        var platform = Platform;
        platform.SetAnalyticsCollectionEnabled(true);
        LogEvent(EventNameEnum.app_loading);
        var firstOpen = nameof(FireBaseDefaultEvent.my_first_open);
        if (PlayerPrefs.GetInt(firstOpen) == 0)
        {
            LogEvent(firstOpen);
            PlayerPrefs.SetInt(firstOpen, 1);
        }
        OrvaneAnalyticTracker.FirebaseReady = true;

        if (remoteConfigController is null) KitConsole.Error("no remote configuration component: remote values stay at their defaults");
        else remoteConfigController.InitRemoteConfig(defaultConfig);

        Engine.ContinueOnFrame(Guard(platform.GetInstallationIdAsync), OnInstallationId);

        if (_subscribed is null)
        {
            _subscribed = platform;
            platform.TokenReceived += OnTokenReceived;
            platform.MessageReceived += OnMessageReceived;
        }
    }

    private void OnInstallationId(Task<string> answer)
    {
        const string operation = "GetIdAsync";
        if (answer.IsCanceled)
        {
            KitConsole.Write(operation + " canceled.");
            return;
        }
        if (answer.IsFaulted)
        {
            KitConsole.Error(operation + " encounted an error.");
            foreach (var inner in answer.Exception!.Flatten().InnerExceptions)
            {
                var code = inner is PlatformException platformError
                    ? string.Format(CultureInfo.InvariantCulture, "Error code={0}: ", platformError.ErrorCode)
                    : "";
                KitConsole.Error(code + inner.Message);
            }
            return;
        }
        KitConsole.Write(operation + " completed");
        FirebaseInstanceId = answer.Result;
        KitConsole.Write(string.Format(CultureInfo.InvariantCulture, "Installations {0}", answer.Result));
    }

    // Push messaging may answer on its own thread; the token is a secret and is never written anywhere.
    private void OnTokenReceived(string token) => Engine.Post(static () => UIDebugLog.Log("Received a push registration token", UIDebugLog.LogType.Service));

    private void OnMessageReceived(string from) => Engine.Post(() => KitConsole.Write("Received a new message from: " + from));

    public static void LogCrash(string text)
    {
        if (_current is { } current) current.Platform.CrashLog(text);
        else KitConsole.Error("crash (no analytics service): " + text);
    }

    public static void LogCrashException(Exception ex)
    {
        if (_current is { } current) current.Platform.CrashException(ex);
        else KitConsole.Error("crash (no analytics service): " + ex);
    }

    /// <summary>A platform that throws instead of answering a faulted task is treated as if it had.</summary>
    private static Task<T> Guard<T>(Func<Task<T>> call)
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            return Task.FromException<T>(ex);
        }
    }

    internal static void ResetForNewProcess()
    {
        _current = null;
        dependencyStatus = DependencyStatus.UnavailableOther;
        FireBaseRemoteReady = false;
        DependencyStatusAvailable = false;
        PostQueues = OrvaneTrackingHelper.TryToPostQueues;
    }
}
