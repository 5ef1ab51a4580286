using System.Collections;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The adapter of the primary ad network and its mediation partners: start-up behind the consent stage,
/// the unit identifiers (test, remote, by level), the full-screen formats (interstitial, rewarded video,
/// app-open ad) with one state machine and one back-off each, the standard and the native banner, revenue
/// and the network's analytics events. Every answer of the network is handed to the frame loop before it
/// changes anything.
/// </summary>
public partial class AdsInstanceAdmob : AdsInstance
{
    public string androidAppId = "";
    public string iosAppId = "";

    /// <summary>Write the adapter's detail lines.</summary>
    public bool logFail = true;

    public readonly PlayerPrefRemoteBool useOpenAdsAsInterstitial = new(RemoteConfigKey.use_open_ads_as_interstitial, false);
    public readonly PlayerPrefRemoteBool forceDisableTestAds = new(RemoteConfigKey.force_disable_test_ads, false);

    private PlayerPrefRemoteString? playerPrefBannerId;
    private PlayerPrefRemoteString? playerPrefInterstitialId;
    private PlayerPrefRemoteString? playerPrefNativeBannerId;
    private PlayerPrefRemoteString? playerPrefOpenId;
    private PlayerPrefRemoteString? playerPrefRewardedId;

    /// <summary>The network's published test units; the native banner uses the banner's.</summary>
    public const string TestBannerId = KitRemoteDefaults.TestAdaptiveBanner;
    public const string TestInterstitialId = KitRemoteDefaults.TestInterstitial;
    public const string TestVideoId = KitRemoteDefaults.TestRewarded;
    public const string TestOpenId = KitRemoteDefaults.TestAppOpen;
    public const string TestNativeBannerId = TestBannerId;

    /// <summary>Hashed identifiers of the devices the network treats as test devices (configuration).</summary>
    public string[] testDeviceIds = [ConsentFormFlow.BuiltInTestDeviceId];

    // The configured units. This desktop build configures the published test units, so every format has a
    // unit before remote configuration answers.
    public string bannerId = TestBannerId;
    public string interstitialId = TestInterstitialId;
    public string videoId = TestVideoId;
    public string openId = TestOpenId;
    public string nativeBannerId = KitRemoteDefaults.TestNative;

    // Units for the other mobile platform; configuration only, never read here.
    public string bannerId_ios = "";
    public string interstitialId_ios = "";
    public string videoId_ios = "";
    public string openId_ios = "";
    public string nativeBannerId_ios = "";

    // Each full-screen format's ad, state machine and back-off counter.
    private readonly FullScreenFormat<IInterstitialAd> _inters;
    private readonly FullScreenFormat<IRewardedAd> _rewarded;
    private readonly FullScreenFormat<IAppOpenAd> _openAds;
    private IBannerView? _bannerView;
    private IBannerView? _nativeBannerView;
    private bool _consentReady;

    private string? bannerAdapter;
    private string? interstitialAdapter;
    private string? rewardedAdapter;

    // Never filled: the app-open ad's revenue carries no adapter name, and its network name falls back to the platform's.
    private readonly string? openAdsAdapter = null;
    private string? nativeBannerAdapter;

    /// <summary>Request consent on this adapter (configuration).</summary>
    public bool loadGDPR;

    private IReadOnlyDictionary<string, AdapterStatus>? status;
    private AdSize _adaptiveSize;
    private float _lastTimeFocus;
    private AdsState _bannerState;
    private string? _lastBanner;
    private int _retryBannerAttempt;
    private AdsState _nativeBannerState;
    private int _retryNativeBannerAttempt;

    public AdsInstanceAdmob()
    {
        _inters = NewInterstitialFormat();
        _rewarded = NewRewardedFormat();
        _openAds = NewOpenAdsFormat();
    }

    public string AndroidAppId => androidAppId;

    public string IosAppId => iosAppId;

    public override bool ConsentReady
    {
        get => _consentReady;
        protected set => _consentReady = value;
    }

    private IAdNetwork Network => Engine.Services.Ads;

    public override bool IsInitialized() => Initialized;

    /// <summary>The network's answers arrive on its own thread; whatever changes state runs at the next frame.</summary>
    private void OnMain(Action action) => Engine.Post(action);

    /// <summary>
    /// The checks a full-screen format makes before it asks the network: without an id the format fails for good;
    /// offline it fails and backs off, as without consent, which leaves the state as it is.
    /// </summary>
    private bool RequestAllowed([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id, ref AdsState state, string noIdText, string offlineText, Action<AdError?> loadFailed)
    {
        if (string.IsNullOrEmpty(id))
        {
            state = AdsState.Failed;
            Log0(noIdText, Ads);
            return false;
        }
        if (!Kernel.IsInternetConnection())
        {
            Detail(offlineText, Service);
            state = AdsState.Failed;
            loadFailed(null);
            return false;
        }
        if (!ConsentReady)
        {
            Detail("AdsInstanceAdmob: Consent is not set", Service);
            loadFailed(null);
            return false;
        }
        return true;
    }

    // Level-gated debug lines. The gate is the test settings' debug level, which is not built: at its
    // default 0 every line is written.
    private static void Log0(string text, UIDebugLog.LogType type) => UIDebugLog.Log(text, type);

    private void Detail(string text, UIDebugLog.LogType type)
    {
        if (logFail) Log0(text, type);
    }

    private static void Console(string text) => KitConsole.Write(text);

    private const UIDebugLog.LogType Ads = UIDebugLog.LogType.Ads;
    private const UIDebugLog.LogType Service = UIDebugLog.LogType.Service;

    /// <summary>The retry delay in seconds for the <paramref name="counter"/>-th failure in a row: 2 to the counter, kept within 3 and <paramref name="cap"/>.</summary>
    public static int BackOffSeconds(int counter, int cap) => 1 << Math.Clamp(counter, 3, cap);

    private void AfterRealtime(float seconds, Action then) => StartCoroutine(RealtimeThen(seconds, then));

    private void AfterGameTime(float seconds, Action then) => StartCoroutine(GameTimeThen(seconds, then));

    private static IEnumerator RealtimeThen(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    private static IEnumerator GameTimeThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>The state of each format, for the debug tools and tests.</summary>
    public AdsState InterstitialState => _inters.State;

    public AdsState RewardedState => _rewarded.State;

    public AdsState OpenAdsState => _openAds.State;

    public AdsState BannerState => _bannerState;

    public AdsState NativeBannerState => _nativeBannerState;
}
