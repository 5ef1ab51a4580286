using System.Globalization;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The desktop's ad network: every ad is a test ad drawn in the window (or nothing drawn, headless).
/// Loads answer after a latency with the configured fill rate; a full-screen ad is a panel that counts
/// down and can be closed at the end (a rewarded ad grants its reward then); banners are strips at the
/// bottom; paid events carry the micros of the configured eCPM. Time is the engine's real-time clock.
/// Every answer is delivered on a worker thread, as a real network's are, while the frame loop waits for
/// the delivery to end: what the caller posts to the frame loop then runs at the next frame in every run,
/// so a headless run repeats itself exactly.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetwork, IFrameLoopService, IDisposable
{
    /// <summary>App-open ads expire this long after they filled.</summary>
    public const double AppOpenExpirySeconds = 4 * 3600;

    private const string SdkAdapter = "com.google.android.gms.ads.MobileAds";
    private const int InventoryKept = 40;

    private readonly List<ISimulatedAd> _inventory = [];
    private readonly List<SimulatedBannerView> _banners = [];
    private SimulatedAdNetworkConfig? _config;
    private GameEngine? _engine;
    private SimulatedAdNetworkOverlay? _overlay;
    private RandomSource _random = new(1);
    private Logger _log = Logger.Null;
    private int _sequence;
    private Dictionary<string, AdapterStatus>? _statuses;

    /// <param name="config">The behaviour; null reads <c>ad_network.json</c> from the engine's data folder when attached.</param>
    public SimulatedAdNetwork(SimulatedAdNetworkConfig? config = null) => _config = config;

    public SimulatedAdNetworkConfig Config => _config ?? SimulatedAdNetworkConfig.Defaults;

    /// <summary>The self-playing mode sets this: a test ad closes as soon as it can be closed, so a long run goes on through its ads.</summary>
    public bool CloseAsSoonAsPossible { get; set; }

    public bool Initialized { get; private set; }

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    /// <summary>The ad objects made lately, oldest first, as the inspector lists them.</summary>
    public IReadOnlyList<ISimulatedAd> Inventory => _inventory;

    /// <summary>Answers delivered so far on the network's thread.</summary>
    public int AnswersDelivered { get; private set; }

    /// <summary>Screen pixels per dp: a phone's 360 dp across the window's shorter side, never below 1.</summary>
    public float Density => _engine is null ? 1f : Math.Max(1f, Math.Min(_engine.Camera.ScreenWidth, _engine.Camera.ScreenHeight) / 360f);

    internal GameEngine? Engine => _engine;

    internal SimulatedAdNetworkOverlay? Overlay => _overlay;

    internal IReadOnlyList<SimulatedBannerView> Banners => _banners;

    private double Now => _engine?.Clock.RealtimeSinceStartup ?? 0;

    public void Attach(GameEngine engine)
    {
        if (_engine is not null)
        {
            engine.Log.Warn("ad network: attached to a second engine; it now answers there");
            _overlay?.Node.Destroy();
        }
        _engine = engine;
        _log = engine.Log;
        _config ??= SimulatedAdNetworkConfig.Load(engine.DataDir, engine.Log);
        // A random source of its own, so ads never change the game's draws of the same seed.
        _random = new RandomSource(unchecked(engine.Random.Seed * 31 + 0xAD));
        var node = engine.CreateNode("AdNetwork");
        node.Persistent = true;
        _overlay = node.AddComponent(new SimulatedAdNetworkOverlay(this));
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        TestDeviceIds = [.. configuration.TestDeviceIds];
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"ad network: request configuration with {TestDeviceIds.Count} test devices"));
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete)
    {
        Schedule(Config.InitLatencySeconds, () =>
        {
            var latency = (int)Math.Round(Config.InitLatencySeconds * 1000);
            _statuses ??= BuildStatuses(latency);
            Initialized = true;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"ad network: initialised with {_statuses.Count} adapters"));
            var statuses = _statuses;
            Answer(() => onComplete(statuses));
        });
    }

    private Dictionary<string, AdapterStatus> BuildStatuses(int latency)
    {
        var map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal) { [SdkAdapter] = new(AdapterInitializationState.Ready, "Ready", latency) };
        foreach (var adapter in Config.MediationAdapters) map[adapter] = new(AdapterInitializationState.Ready, "Ready (simulated)", latency);
        return map;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        var ad = new SimulatedInterstitialAd(this, adUnitId);
        LoadFullScreen(ad, error => onLoaded(error is null ? ad : null, error));
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        var ad = new SimulatedRewardedAd(this, adUnitId);
        LoadFullScreen(ad, error => onLoaded(error is null ? ad : null, error));
    }

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        var ad = new SimulatedAppOpenAd(this, adUnitId);
        LoadFullScreen(ad, error => onLoaded(error is null ? ad : null, error));
    }

    private void LoadFullScreen(SimulatedFullScreenAd ad, Action<AdError?> answer)
    {
        Track(ad);
        Schedule(Config.LoadLatencySeconds, () =>
        {
            var error = Fill(ad.AdUnitId, ad.Format);
            if (error is null)
            {
                ad.State = SimulatedAdState.Loaded;
                ad.Response = NewResponse();
                ad.LoadedAt = Now;
            }
            else
            {
                ad.State = SimulatedAdState.Failed;
            }
            Answer(() => answer(error));
        });
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new SimulatedBannerView(this, adUnitId, size, position);
        _banners.Add(view);
        Track(view);
        return view;
    }

    public AdSize AnchoredAdaptiveBannerSize()
    {
        var density = Density;
        var widthDp = (int)MathF.Round((_engine?.Camera.ScreenWidth ?? 360) / density);
        var screenDp = (_engine?.Camera.ScreenHeight ?? 640) / density;
        // Fixed per width, between 50 and 90 dp, and never above 15% of the screen's height.
        var height = Math.Clamp((int)MathF.Round(widthDp / 6.4f), 50, 90);
        height = Math.Max(50, Math.Min(height, (int)(screenDp * 0.15f)));
        return new AdSize(widthDp, height, AdSizeKind.AnchoredAdaptive);
    }

    internal void LoadBanner(SimulatedBannerView view)
    {
        if (view.State == SimulatedAdState.Destroyed || view.LoadInFlight) return;
        view.LoadInFlight = true;
        Schedule(Config.LoadLatencySeconds, () => ResolveBanner(view));
    }

    private void ResolveBanner(SimulatedBannerView view)
    {
        view.LoadInFlight = false;
        if (view.State == SimulatedAdState.Destroyed) return;
        var error = Fill(view.AdUnitId, view.Format);
        if (error is not null)
        {
            // A refresh that fails leaves the banner on screen, as the real network does.
            if (view.State != SimulatedAdState.Loaded) view.State = SimulatedAdState.Failed;
            Answer(() => view.RaiseLoadFailed(error));
            return;
        }
        view.State = SimulatedAdState.Loaded;
        view.Response = NewResponse();
        view.LoadedAt = Now;
        view.ImpressionRecorded = false;
        Answer(view.RaiseLoaded);
    }

    internal void DestroyBanner(SimulatedBannerView view)
    {
        view.State = SimulatedAdState.Destroyed;
        _banners.Remove(view);
    }

    internal void DestroyAd(SimulatedFullScreenAd ad)
    {
        // The ad on screen stays until it is closed; only then is its object gone.
        if (ad.State != SimulatedAdState.Showing) ad.State = SimulatedAdState.Destroyed;
    }

    /// <summary>No answer (null) for a fill, else the error of a load that did not fill.</summary>
    private AdError? Fill(string adUnitId, SimulatedAdFormat format)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(AdErrorCodes.InvalidRequest, "Invalid request: the ad unit identifier is empty.");
        if (_engine?.System.Reachability == NetworkReachability.NotReachable) return new AdError(AdErrorCodes.NetworkError, "Network error: the device is offline.");
        if (Chance(Config.FillRate)) return null;
        var codes = Config.FailureCodes;
        var code = codes.Count == 0 ? AdErrorCodes.NoFill : codes[_random.Range(0, codes.Count)];
        _log.Info($"ad network: {format} for ...{Tail(adUnitId)} did not fill (code {code})");
        return new AdError(code, MessageFor(code), NewResponse());
    }

    internal static string MessageFor(int code) => code switch
    {
        AdErrorCodes.InternalError => "Internal error.",
        AdErrorCodes.InvalidRequest => "Invalid request.",
        AdErrorCodes.NetworkError => "Network error.",
        AdErrorCodes.NoFill => "No fill.",
        AdErrorCodes.NotReady => "The ad is not ready to be shown.",
        _ => string.Create(CultureInfo.InvariantCulture, $"Simulated failure {code}."),
    };

    private bool Chance(double p) => p >= 1 || (p > 0 && _random.Value < p);

    private AdResponseInfo NewResponse()
    {
        var adapters = Config.MediationAdapters;
        var adapter = adapters.Count == 0 ? SdkAdapter : adapters[_random.Range(0, adapters.Count)];
        var id = string.Create(CultureInfo.InvariantCulture, $"sim-{_random.Range(0, int.MaxValue):x8}-{++_sequence}");
        return new AdResponseInfo(id, adapter);
    }

    internal static string Tail(string text) => text.Length <= 6 ? text : text[^6..];

    private void Track(ISimulatedAd ad)
    {
        _inventory.Add(ad);
        if (_inventory.Count <= InventoryKept) return;
        var gone = _inventory.FindIndex(static a => a.State is SimulatedAdState.Destroyed or SimulatedAdState.Used or SimulatedAdState.Failed);
        _inventory.RemoveAt(gone >= 0 ? gone : 0);
    }

    private long MicrosFor(SimulatedAdFormat format) => SimulatedAdNetworkConfig.MicrosPerImpression(format switch
    {
        SimulatedAdFormat.Interstitial => Config.InterstitialEcpm,
        SimulatedAdFormat.Rewarded => Config.RewardedEcpm,
        SimulatedAdFormat.AppOpen => Config.AppOpenEcpm,
        SimulatedAdFormat.MediumRectangle => Config.MediumRectangleEcpm,
        _ => Config.BannerEcpm,
    });

    private AdValue ValueFor(SimulatedAdFormat format) => new(MicrosFor(format), Config.Currency, Config.Precision);
}
