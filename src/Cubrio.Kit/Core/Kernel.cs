using System.Collections;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Core;

public enum DeviceSegment
{
    low_end = 0,
    mid_range_low = 1,
    mid_range_high = 2,
    high_end = 3,
}

/// <summary>
/// The kit's spine: registers the services attached below it by type, starts them one second after
/// the first frame, and fires the kernel-loaded notification once all report ready (or after about
/// 30 s). Also a small logging façade over analytics and attribution.
/// </summary>
public partial class Kernel : Component
{
    private const float WindowSeconds = 5f;
    private const int LogFromWindow = 3;
    private const int TimeOutWindow = 6;
    private const int FpsEveryFrames = 18000;

    private static readonly Dictionary<Type, BaseService> ServiceMap = [];
    private static readonly List<BaseService> ServiceOrder = [];
    private static bool _ready;

    public static readonly Dictionary<Type, object> Dict = [];

    /// <summary>Remote-overridable databases by the type of database they hold.</summary>
    public static readonly Dictionary<Type, BaseRemoteDatabaseScript> RemoteDict = [];

    public FireBaseController? fireBase;
    public object[] databases = [];
    public BaseRemoteDatabaseScript[] remoteDatabases = [];
    public object? parameterValueRetriever;

    private float _deltaTime;
    private readonly PlayerPrefInt _logSystemState = new("logSystemState");
    private bool _timeOut;
    private readonly WaitForSeconds _oneSecond = new(1f);
    private readonly WaitForSeconds _recheck = new(0.1f);

    public static Kernel? kernel { get; private set; }

    public static BaseAction KernelLoaded { get; private set; } = new();

    public static IReadOnlyDictionary<Type, BaseService> Services => ServiceMap;

    public static ILogParameterValueRetriever ParameterValueRetriever { get; private set; } = new DummyLogParameterValueRetriever();

    public static DeviceSegment segment { get; private set; } = DeviceSegment.low_end;

    public static int ram { get; private set; }

    public bool TimedOut => _timeOut;

    /// <summary>Back to the state of a fresh process; a new engine (a test, say) starts from here.</summary>
    public static void ResetForNewProcess()
    {
        ServiceMap.Clear();
        ServiceOrder.Clear();
        Dict.Clear();
        RemoteDict.Clear();
        _ready = false;
        kernel = null;
        KernelLoaded = new BaseAction();
        ParameterValueRetriever = new DummyLogParameterValueRetriever();
        segment = DeviceSegment.low_end;
        ram = 0;
    }

    protected override void Awake()
    {
        kernel = this;
        Node.Persistent = true;
        _ready = false;
        foreach (var script in ComponentsOf<OnServiceLoadingScript>(Node, ownOnly: true)) script.Register();

        Dict.Clear();
        foreach (var database in databases)
        {
            if (!Dict.TryAdd(database.GetType(), database))
                throw new InvalidOperationException($"two configuration databases of type {database.GetType().Name}");
        }
        RegisterRemoteDatabases();
        if (!FireBaseController.FireBaseRemoteReady) SharedRemoteConfigController.OnInitialized.Action += _ => RegisterRemoteDatabases();
        SharedRemoteConfigController.OnInitialized.Action += OnFireBaseInitialized;

        RegisterServices();

        LoadParameterValueRetriever();
        StartCoroutine(KernelLoadedWait());
    }

    /// <summary>Registers, in hierarchy order, every service below the kernel that is not registered yet.</summary>
    private void RegisterServices()
    {
        foreach (var service in ComponentsOf<BaseService>(Node, ownOnly: false))
        {
            if (ServiceOrder.Contains(service)) continue;
            var type = service.GetThisType();
            UIDebugLog.Log($"register service {type.Name}", UIDebugLog.LogType.Service);
            if (!ServiceMap.TryAdd(type, service))
                throw new InvalidOperationException($"two services registered as {type.Name}");
            ServiceOrder.Add(service);
            service.ForceInit();
        }
    }

    /// <summary>Services attached after the kernel's first frame are refused: the registry and the ready wait have moved on.</summary>
    private void ReportLateServices()
    {
        foreach (var service in ComponentsOf<BaseService>(Node, ownOnly: false))
        {
            if (ServiceOrder.Contains(service)) continue;
            UIDebugLog.LogError($"service {service.GetThisType().Name} was attached after the kernel's first frame and is not registered", UIDebugLog.LogType.Service);
        }
    }

    private void RegisterRemoteDatabases()
    {
        RemoteDict.Clear();
        foreach (var remote in remoteDatabases)
        {
            var type = remote.GetDatabaseType();
            if (!Dict.TryGetValue(type, out var local))
                throw new InvalidOperationException($"remote database {remote.GetType().Name} has no local database of type {type.Name}");
            remote.Register(local);
            remote.LoadRemote();
            RemoteDict[type] = remote;
            if (remote.GetDatabase() is not null) OnUpdateRemote(type);
        }
    }

    /// <summary>A remote database of this type now holds a remote copy.</summary>
    protected virtual void OnUpdateRemote(Type type)
    {
    }

    /// <summary>Remote configuration succeeded for the first time: the device's user properties, once per installation.</summary>
    private void OnFireBaseInitialized(bool finish)
    {
        if (!finish || _logSystemState.Value != 0) return;
        _logSystemState.Value = 1;
        SetUserProperty("system_memory", ram.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetUserProperty("device_segment", segment.ToString());
    }

    protected virtual void LoadParameterValueRetriever()
    {
        if (parameterValueRetriever is ILogParameterValueRetriever retriever)
        {
            ParameterValueRetriever = retriever;
            return;
        }
        ParameterValueRetriever = new DummyLogParameterValueRetriever();
        UIDebugLog.Log("current game doesn't have CustomParameterRetriever'", UIDebugLog.LogType.Service);
    }

    protected override void Start()
    {
        // A service attached to the kernel's node or below it after the kernel component was not there
        // at creation; taken now, it still counts for the ready wait and starts with the others.
        RegisterServices();
        ram = (int)Math.Floor(Engine.System.SystemMemoryMb / 1000.0);
        segment = SegmentFor(ram);
        StartCoroutine(DeferredRegistration());
    }

    public static DeviceSegment SegmentFor(int ramGb) => ramGb switch
    {
        <= 2 => DeviceSegment.low_end,
        <= 4 => DeviceSegment.mid_range_low,
        <= 6 => DeviceSegment.mid_range_high,
        _ => DeviceSegment.high_end,
    };

    private IEnumerator DeferredRegistration()
    {
        yield return _oneSecond;
        ReportLateServices();
        foreach (var service in ServiceOrder)
        {
            if (!service.IsRegistered) service.CheckRegister();
        }
        fireBase?.CheckRegister();
    }

    private IEnumerator KernelLoadedWait()
    {
        _ready = false;
        var t = 0f;
        var windows = 0;
        yield return null;
        while (true)
        {
            _ready = CheckReady(false, false);
            t += Engine.Clock.DeltaTime;
            if (t > WindowSeconds)
            {
                t = 0;
                windows++;
                if (windows >= LogFromWindow) CheckReady(true, false);
                if (windows == TimeOutWindow)
                {
                    CheckReady(true, true);
                    UIDebugLog.LogError("time out CheckService ready", UIDebugLog.LogType.Service);
                    _timeOut = true;
                    OnKernelLoaded();
                    yield break;
                }
            }
            if (_ready)
            {
                OnKernelLoaded();
                yield break;
            }
            yield return null;
        }
    }

    protected virtual void OnKernelLoaded()
    {
        KernelLoaded.Invoke();
        KernelLoaded.Destroy();
        foreach (var script in ComponentsOf<OnServiceLoadedScript>(Node, ownOnly: true)) script.Register();
    }

    /// <summary>A consent form has loaded: after a time-out, keep checking until every service is ready.</summary>
    public void CheckConsent()
    {
        if (_timeOut) StartCoroutine(ConsentRecheck());
    }

    private IEnumerator ConsentRecheck()
    {
        _ready = false;
        while (true)
        {
            yield return _recheck;
            _ready = CheckReady(false, false);
            if (_ready) yield break;
        }
    }

    protected override void Update()
    {
        _deltaTime += (Engine.Clock.UnscaledDeltaTime - _deltaTime) * 0.1f;
        if (_ready && _deltaTime > 0 && Engine.Clock.FrameCount % FpsEveryFrames == 0)
        {
            var fps = (int)Math.Floor(1f / _deltaTime);
            fps -= fps % 3;
            LogFirebase("statistics", [new LogParameter("fps_value", fps.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        }
    }

    public static T Resolve<T>() where T : class
    {
        if (!ServiceMap.TryGetValue(typeof(T), out var service))
            throw new KeyNotFoundException($"no service registered as {typeof(T).Name}");
        return (T)(object)service;
    }

    /// <summary>The first service registered under T or a base of T that is a T; null when none.</summary>
    public static T? ResolveDirty<T>() where T : class
    {
        foreach (var service in ServiceOrder)
        {
            if (typeof(T).IsAssignableFrom(service.GetThisType()) || service.GetThisType().IsAssignableFrom(typeof(T)))
            {
                if (service is T t) return t;
            }
        }
        return null;
    }

    /// <summary>The remote copy of the database of type T when one is held, else the local database.</summary>
    public static T? GetDatabase<T>() where T : class
    {
        if (RemoteDict.TryGetValue(typeof(T), out var remote) && remote.GetDatabase() is T copy) return copy;
        return Dict.TryGetValue(typeof(T), out var db) ? db as T : null;
    }

    public static bool IsReady() => _ready;

    public static bool CheckReady(bool log, bool logFirebase)
    {
        foreach (var service in ServiceOrder)
        {
            if (service.Initialized) continue;
            var type = service.GetType();
            if (log) UIDebugLog.Log(type.FullName + " is not ready " + type.Name, UIDebugLog.LogType.Service);
            if (logFirebase) LogFirebase("service_not_ready", [new LogParameter("name", type.Name)]);
            return false;
        }
        return true;
    }

    private static IEnumerable<T> ComponentsOf<T>(Node root, bool ownOnly) where T : class
    {
        foreach (var c in root.Components)
        {
            if (c is T t) yield return t;
        }
        if (ownOnly) yield break;
        foreach (var child in root.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            foreach (var t in ComponentsOf<T>(child, ownOnly: false)) yield return t;
        }
    }
}
