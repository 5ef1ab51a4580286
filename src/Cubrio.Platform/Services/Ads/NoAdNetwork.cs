/*
 * Answers each request inside the call itself, so a callback has already run when the load,
 * initialise or inspector method returns. Nothing is kept between calls but one shared error,
 * which full-screen loads pass to their callback and banners raise through their load-failed
 * event.
 */
namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// No ad network: it initialises with no adapters and every load fails with no fill, at once and on the
/// caller's thread. The inspector cannot open.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    private static readonly AdError NoFill = new(AdErrorCodes.NoFill, "No fill: no ad network");

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete) =>
        onComplete(new Dictionary<string, AdapterStatus>(StringComparer.Ordinal));

    /// <summary>
    /// A caller that loads again straight from the callback recurses, so a retry needs a delay or a
    /// later frame.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => onLoaded(null, NoFill);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) => onLoaded(null, NoFill);

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) => onLoaded(null, NoFill);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new UnfilledBanner();

    /// <summary>
    /// Fixed, with no screen measured; a banner made with this size still reports 0 by 0 pixels.
    /// </summary>
    public AdSize AnchoredAdaptiveBannerSize() => new(360, 50, AdSizeKind.AnchoredAdaptive);

    public void OpenAdInspector(Action<AdError?> onClosed) => onClosed(new AdError(AdErrorCodes.InternalError, "No ad network: no inspector"));

    private sealed class UnfilledBanner : IBannerView
    {
        /// <summary>
        /// The empty accessors drop the handler, since this banner never loads and so has nothing
        /// to raise.
        /// </summary>
        public event Action? OnBannerAdLoaded { add { } remove { } }

        public event Action<AdError>? OnBannerAdLoadFailed;

        public event Action? OnAdFullScreenContentOpened { add { } remove { } }

        public event Action? OnAdFullScreenContentClosed { add { } remove { } }

        public event Action? OnAdClicked { add { } remove { } }

        public event Action<AdValue>? OnAdPaid { add { } remove { } }

        /// <summary>
        /// Raised before the call returns, so a handler added after LoadAd misses this failure.
        /// </summary>
        public void LoadAd(AdRequest request) => OnBannerAdLoadFailed?.Invoke(NoFill);

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void Destroy()
        {
        }

        public float GetHeightInPixels() => 0f;

        public float GetWidthInPixels() => 0f;

        public AdResponseInfo? GetResponseInfo() => null;
    }
}
