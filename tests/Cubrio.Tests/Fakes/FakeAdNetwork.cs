/*
 * Stands in for the ad network so that tests decide when and how each request ends. Full-screen
 * loads go through Record, which logs them and either queues them in Pending until Answer is
 * called or settles them at once through AutoFill. Reply then hands out a FakeAd or a no-fill
 * error. Banners take another path: CreateBanner makes a FakeBanner, whose LoadAd asks AutoFill or
 * waits for its own Answer. FakeAd and FakeBanner only note what was done to them, and their
 * events fire when the test calls a Raise method.
 */
using Cubrio.Platform.Services.Ads;


namespace Cubrio.Tests.Fakes;

/// <summary>
/// An ad network a test steers: every load is recorded and waits until the test answers it, or is answered
/// at once by <see cref="AutoFill"/>. Answers run on the caller's thread unless the test moves them.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// One answer type serves the three full-screen formats because FakeAd implements all their
    /// interfaces.
    /// </summary>
    public sealed record Load(string Format, string AdUnitId, double At, Action<FakeAd?, AdError?> Answer);

    /// <summary>Real-time clock the fake stamps loads with.</summary>
    public Func<double> Now { get; set; } = static () => 0;

    /// <summary>When set, a load is answered at once: filled when it returns true, failed with no fill otherwise.</summary>
    public Func<string, bool>? AutoFill { get; set; }

    /// <summary>
    /// Keeps answered loads too, so tests can count requests, whereas Pending holds just those
    /// still waiting.
    /// </summary>
    public List<Load> Loads { get; } = [];

    public List<Load> Pending { get; } = [];

    public List<FakeBanner> Banners { get; } = [];

    /// <summary>Every ad handed out, with its format.</summary>
    public List<(string Format, FakeAd Ad)> Filled { get; } = [];

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>
    /// Null until Initialize is called. CompleteInit relies on it and throws when it comes first.
    /// </summary>
    public Action<IReadOnlyDictionary<string, AdapterStatus>>? InitCallback { get; private set; }

    public int InspectorOpened { get; private set; }

    /// <summary>
    /// Evaluated anew on each enumeration, so a kept result also shows loads made later.
    /// </summary>
    public IEnumerable<Load> LoadsOf(string format) => Loads.Where(l => l.Format == format);

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete) => InitCallback = onComplete;

    public void CompleteInit() => InitCallback!(new Dictionary<string, AdapterStatus>
    {
        ["com.google.ads.mediation.admob.AdMobAdapter"] = new(AdapterInitializationState.Ready, "Ready", 10),
    });

    /// <summary>
    /// The format name given here is the key that AutoFill, Answer and LastAd go by. The request
    /// itself is not kept.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Record("interstitial", adUnitId, (ad, error) => onLoaded(ad, error));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Record("rewarded", adUnitId, (ad, error) => onLoaded(ad, error));

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Record("app_open", adUnitId, (ad, error) => onLoaded(ad, error));

    /// <summary>
    /// The load is logged before it is answered, so a callback already finds it in Loads. With
    /// AutoFill the callback runs inside the Load call, before that call returns to its caller.
    /// </summary>
    private void Record(string format, string adUnitId, Action<FakeAd?, AdError?> answer)
    {
        var load = new Load(format, adUnitId, Now(), answer);
        Loads.Add(load);
        if (AutoFill is { } fill) Reply(load, fill(format));
        else Pending.Add(load);
    }

    private FakeAd? Reply(Load load, bool fill)
    {
        if (!fill)
        {
            load.Answer(null, new AdError(AdErrorCodes.NoFill, "No fill."));
            return null;
        }
        var ad = new FakeAd();
        // Added before the callback runs, so that LastAd already finds the ad from inside it.
        Filled.Add((load.Format, ad));
        load.Answer(ad, null);
        return ad;
    }

    /// <summary>Answers the oldest pending load of <paramref name="format"/>; the ad when it filled.</summary>
    public FakeAd? Answer(string format, bool fill)
    {
        // Throws when no load of this format is waiting, which exposes a request that a test
        // expected but that was not made.
        var load = Pending.First(l => l.Format == format);
        // Taken out before the reply, because the callback may ask for the next ad at once and add
        // a new entry.
        Pending.Remove(load);
        return Reply(load, fill);
    }

    /// <summary>
    /// Throws when no ad of the format has been filled yet.
    /// </summary>
    public FakeAd LastAd(string format) => Filled.Last(f => f.Format == format).Ad;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(this, adUnitId, size) { At = Now() };
        Banners.Add(banner);
        return banner;
    }

    public AdSize AnchoredAdaptiveBannerSize() => new(360, 56, AdSizeKind.AnchoredAdaptive);

    /// <summary>
    /// Reports the inspector as closed at once and without an error.
    /// </summary>
    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        InspectorOpened++;
        onClosed(null);
    }

    public IEnumerable<FakeBanner> BannersOf(AdSize size) => Banners.Where(b => b.Size == size);

    /// <summary>
    /// Without AutoFill nothing is queued here: the test answers through the banner itself. Medium
    /// rectangles ask AutoFill under the name "native_banner" and other sizes under "banner", so a
    /// test can fill one and fail the other.
    /// </summary>
    internal void BannerLoadRequested(FakeBanner banner)
    {
        if (AutoFill is { } fill) banner.Answer(fill(banner.Size == AdSize.MediumRectangle ? "native_banner" : "banner"));
    }
}

/// <summary>A loaded full-screen ad of any format; the test raises its events.</summary>
public sealed class FakeAd : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    /// <summary>
    /// Shared by all fake ads and banners, so it cannot tell one from another.
    /// </summary>
    public static readonly AdResponseInfo Info = new("response-1", "com.google.ads.mediation.admob.AdMobAdapter");

    /// <summary>
    /// A test sets this to false to get an ad that loaded but can no longer be shown.
    /// </summary>
    public bool Showable { get; set; } = true;

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public Action<Reward>? RewardHandler { get; private set; }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public bool CanShowAd() => Showable && !Destroyed;

    /// <summary>
    /// Only sets the flag, after which CanShowAd is false. The Raise methods still work, so a test
    /// can send events that arrive late.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public AdResponseInfo? GetResponseInfo() => Info;

    /// <summary>
    /// Counts the call and raises nothing. The test follows up with RaiseOpened, RaiseClosed or
    /// RaiseFailed.
    /// </summary>
    public void Show() => Shows++;

    public void Show(Action<Reward> onUserEarnedReward)
    {
        Shows++;
        // Kept and not called: the test invokes it to grant the reward, before or after closing
        // the ad.
        RewardHandler = onUserEarnedReward;
    }

    public void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    public void RaiseFailed(int code) => OnAdFullScreenContentFailed?.Invoke(new AdError(code, "cannot show"));

    public void RaiseClicked() => OnAdClicked?.Invoke();

    /// <summary>
    /// The amount is in millionths of the currency, so 1,000,000 is one dollar.
    /// </summary>
    public void RaisePaid(long micros) => OnAdPaid?.Invoke(new AdValue(micros, "USD", AdValuePrecision.Precise));
}

/// <summary>
/// A banner view whose loads the test answers, one at a time or again and again, as when a banner
/// refreshes.
/// </summary>
public sealed class FakeBanner(FakeAdNetwork network, string adUnitId, AdSize size) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public bool Hidden { get; private set; }

    public bool Destroyed { get; private set; }

    public int LoadCalls { get; private set; }

    /// <summary>Real-time clock when the view was made.</summary>
    public double At { get; init; }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        // Counted first, because AutoFill may answer before this method returns.
        LoadCalls++;
        network.BannerLoadRequested(this);
    }

    /// <summary>
    /// Raises one of the two load events and changes nothing else, so Hidden and Destroyed stay as
    /// they were.
    /// </summary>
    public void Answer(bool fill)
    {
        if (fill) OnBannerAdLoaded?.Invoke();
        else OnBannerAdLoadFailed?.Invoke(new AdError(AdErrorCodes.NoFill, "No fill."));
    }

    public void Show() => Hidden = false;

    public void Hide() => Hidden = true;

    public void Destroy() => Destroyed = true;

    /// <summary>
    /// Uses a fixed 1.5 pixels per unit: the adaptive size of 360 by 56 gives 540 by 84.
    /// </summary>
    public float GetHeightInPixels() => Size.Height * 1.5f;

    public float GetWidthInPixels() => Size.Width * 1.5f;

    public AdResponseInfo? GetResponseInfo() => FakeAd.Info;

    public void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    public void RaiseClicked() => OnAdClicked?.Invoke();

    /// <summary>
    /// Marked as estimated, where FakeAd reports a precise value, so tests can tell the two apart.
    /// </summary>
    public void RaisePaid(long micros) => OnAdPaid?.Invoke(new AdValue(micros, "USD", AdValuePrecision.Estimated));
}
