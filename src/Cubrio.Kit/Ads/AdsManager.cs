using System.Collections;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The one place through which the game asks for advertising: which adapters are active, whether an
/// interstitial may show now, the rewarded flow, the return-to-app interstitial and the banner fan-out.
/// Its adapters are the <see cref="AdsInstance"/> components on its own node.
/// </summary>
/// <remarks>
/// Four clocks, kept apart on purpose: the real-time clock (<see cref="Clock.RealtimeSinceStartup"/>, runs on
/// while suspended) stamps interstitials and the pause notifications; the game clock (<see cref="Clock.Time"/>)
/// stamps rewarded shows, dismissed consent forms and the no-fill event, and drives every wait; the unscaled
/// clock stamps the request times; the wall clock measures how long the app was out of focus.
/// </remarks>
public partial class AdsManager : BaseService
{
    private const string CountDownKey = "count_down_to_first_time_show_ads";
    private const string PlayTimesOrLevelKey = "PlayTimesOrLevel";
    private const float SetupDelaySeconds = 0.5f;

    /// <summary>When true, the manager reports itself initialised only once consent is ready.</summary>
    public bool waitConsentForm;

    /// <summary>Whether the interstitial on returning to the app applies the start-level condition.</summary>
    public bool inFocusIntersLevelCondition = true;

    private bool _initilized;

    /// <summary>Fired once, when every active adapter has reported ready.</summary>
    public BaseAction onReady = new();

    /// <summary>Handed to every adapter; fired when the user earned a reward.</summary>
    public BaseAction onVideoRewarded = new();

    /// <summary>Handed to every adapter; true when a rewarded ad finished loading, false when it shows or is dropped.</summary>
    public BooleanAction onVideoLoaded = new();

    private readonly IntAction _onAnAdsInstanceInitialized = new();

    /// <summary>Handed to every adapter; true/false when a banner becomes visible/hidden.</summary>
    public BooleanAction onBannerShow = new();

    /// <summary>Fired with true each time the manager shows an interstitial.</summary>
    public BooleanAction onInterstitialShow = new();

    private Action? _rewardedAction;
    private AdsInstance[] _adsInstances = [];
    private Dictionary<Type, AdsInstance> _screenContainer = [];
    private readonly List<AdsInstance> _readyAdsInstances = [];

    /// <summary>Default of the first-show count-down, in seconds of game time.</summary>
    public int countDownFirstTime;

    /// <summary>The persisted remote setting that picks the adapters; created at activation.</summary>
    public PlayerPrefRemoteString? mediation_platform;

    private float _lastTimeFailed;
    private OrvaneLogVideoRewarded? _videoLog;
    private float _applicationOutTime;
    private DateTime _lastOutFocusTime;

    private readonly WaitForSeconds _oneSecond = new(1f);

    /// <summary>Every ready adapter reported consent ready; computed once, when the last adapter reports.</summary>
    private bool ConsentReady { get; set; }

    /// <summary>The first-show count-down is over; no interstitial before that.</summary>
    public bool ValidTimePlayShowAds { get; private set; }

    /// <summary>Every active adapter has reported ready.</summary>
    public bool TrueInitialized { get; private set; }

    /// <summary>Unscaled clock at the last rewarded request.</summary>
    public float TimeStartVideo { get; private set; }

    /// <summary>Unscaled clock at the last interstitial request that passed the count-down.</summary>
    public float TimeStartInters { get; private set; }

    /// <summary>The integer stored under "PlayTimesOrLevel", for callers; the manager's rules do not read it.</summary>
    public static int PlayTimesOrLevel
    {
        get => PlayerPrefs.GetInt(PlayTimesOrLevelKey, 0);
        set => PlayerPrefs.SetInt(PlayTimesOrLevelKey, value);
    }

    /// <summary>Whether consent must be ready before the manager reports itself initialised.</summary>
    public bool CalculateWaitConsent => RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_force) || waitConsentForm;

    /// <summary>The kernel waits for this before it reports itself loaded.</summary>
    public override bool Initialized
    {
        get => _initilized && (!CalculateWaitConsent || ConsentReady);
        set => _initilized = value;
    }

    /// <summary>The active adapters, in activation order.</summary>
    public IReadOnlyList<AdsInstance> AdsInstances => _adsInstances;

    /// <summary>The adapters that reported ready, in the order of their reports; every command walks this list.</summary>
    public IReadOnlyList<AdsInstance> ReadyAdsInstances => _readyAdsInstances;

    protected override void Awake()
    {
        // Until focus is first lost, the manager's creation counts as the last time out of focus; a year-one
        // stamp would read as decades away and drop every ad at the first return.
        _lastOutFocusTime = Engine.Clock.Now;
    }

    protected override void Start()
    {
        _onAnAdsInstanceInitialized.Action += CheckInitialized;
        onVideoRewarded.Action += OnVideoRewarded;
        _screenContainer = [];
        _adsInstances = Activate();
        StartCoroutine(SetUpAdapters());
        Initialized = true;
    }

    /// <summary>The active adapter of class T; a class that is not active is a missing-key failure.</summary>
    public T Resolve<T>() where T : AdsInstance
    {
        if (!_screenContainer.TryGetValue(typeof(T), out var adapter))
            throw new KeyNotFoundException($"no active ad adapter of class {typeof(T).Name}");
        return (T)adapter;
    }

    /// <summary>Which of the adapters on this node are active, decided once at start-up.</summary>
    private AdsInstance[] Activate()
    {
        mediation_platform = new PlayerPrefRemoteString(RemoteConfigKey.mediation_platform,
            RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        var attached = new List<AdsInstance>();
        foreach (var component in Node.Components)
        {
            if (component is AdsInstance adapter) attached.Add(adapter);
        }
        if (attached.Count <= 1) return [.. attached];

        var setting = mediation_platform.DefaultValueWhenEmpty();
        if (setting.Length == 0) return FirstDefault(attached) is { } chosen ? [chosen] : [];

        UIDebugLog.Log("mediation_platform is " + setting, UIDebugLog.LogType.Service);
        var active = attached.FindAll(a => a.IsRemoteActive());
        if (active.Count > 0) return [.. active];
        return [FirstDefault(attached) ?? attached[0]];
    }

    private static AdsInstance? FirstDefault(List<AdsInstance> adapters) => adapters.Find(a => a.isDefault);

    private IEnumerator SetUpAdapters()
    {
        yield return new WaitForSeconds(SetupDelaySeconds);
        for (var i = 0; i < _adsInstances.Length; i++)
        {
            var adapter = _adsInstances[i];
            adapter.SetupAction(i, _onAnAdsInstanceInitialized, onVideoLoaded, onVideoRewarded, onBannerShow, true, null);
            if (!_screenContainer.TryAdd(adapter.GetType(), adapter))
            {
                UIDebugLog.LogError($"two active ad adapters of class {adapter.GetType().Name}: set-up ends at the second", UIDebugLog.LogType.Ads);
                yield break;
            }
        }
    }

    /// <summary>An adapter reports itself initialised and consent-settled.</summary>
    private void CheckInitialized(int index)
    {
        if ((uint)index >= (uint)_adsInstances.Length)
        {
            UIDebugLog.LogError($"an ad adapter reported ready with index {index}, which no active adapter has", UIDebugLog.LogType.Ads);
            return;
        }
        // No duplicate check: an adapter that reports twice is listed twice.
        _readyAdsInstances.Add(_adsInstances[index]);
        if (_readyAdsInstances.Count != _adsInstances.Length) return;
        onReady.Invoke();
        TrueInitialized = true;
        onReady.Destroy();
        var consent = true;
        foreach (var adapter in _readyAdsInstances) consent &= adapter.ConsentReady;
        ConsentReady = consent;
    }

    /// <summary>Starts the first-show count-down, or allows interstitials at once when none is left.</summary>
    public override void Register()
    {
        if (PlayerPrefs.GetInt(CountDownKey, countDownFirstTime) > 0) StartCoroutine(FirstShowCountDown());
        else ValidTimePlayShowAds = true;
    }

    // The remainder is stored after every second, so the count-down covers the first seconds of game time
    // over all runs of the app together.
    private IEnumerator FirstShowCountDown()
    {
        var left = PlayerPrefs.GetInt(CountDownKey, countDownFirstTime);
        while (left > 0)
        {
            yield return _oneSecond;
            left--;
            PlayerPrefs.SetInt(CountDownKey, left);
        }
        ValidTimePlayShowAds = true;
    }

    /// <summary>An extra veto on interstitials, for a game's own manager.</summary>
    public virtual bool CustomValid() => true;

    /// <summary>Remembers a rewarded log's placement for the analytics of the rewarded show.</summary>
    public virtual void SetRewardedLogName(OrvaneLogVideoRewarded? log)
    {
        if (log is not null) Analytics.OrvaneAnalyticTracker.RewardedLogPlacement = log.placement;
    }

    /// <summary>An extra veto on the interstitial shown on returning to the app.</summary>
    public virtual bool OnApplicationFocusValid() => true;
}
