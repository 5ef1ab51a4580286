/*
 * Keeps one adaptive banner at the bottom of the screen by running a request, load, show and retry
 * cycle. CheckShowBanner or a scheduled coroutine leads to RequestBanner, which checks the
 * preconditions, replaces the view and subscribes its handlers. Those handlers hop to the frame
 * loop through OnMain before they change _bannerState or _bannerView, and a failed load or a
 * closed ad schedules the next request. Hiding and showing only swap the states Loaded and Hidden
 * on the existing view, while OnBannerShow tells listeners about the visibility. The native banner
 * shares only the check and the scheduling pattern here.
 */
using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The standard banner: an adaptive strip at the bottom, shown as soon as it loads; its height goes to the manager.</summary>
public partial class AdsInstanceAdmob
{
    private const int BannerCap = 7;

    /// <summary>
    /// Requesting, Loaded and Hidden are left out, so a check neither replaces an answer on its way
    /// nor brings back a banner that was hidden on purpose.
    /// </summary>
    private static bool NeedsRequest(AdsState state) => state is AdsState.NotStart or AdsState.Failed or AdsState.Closed;

    // The one pending request of each banner. A failure schedules its retry here, and a check while one is
    // pending starts nothing: otherwise every check on a failed banner would start another retry chain that
    // never ends, and the requests would pile up game after game.
    private CoroutineHandle? _bannerRequest;
    private CoroutineHandle? _nativeBannerRequest;

    public override void CheckShowBanner()
    {
        if (NeedsRequest(_bannerState) && _bannerRequest is not { IsRunning: true }) RequestBanner();
        if (NeedsRequest(_nativeBannerState) && _nativeBannerRequest is not { IsRunning: true }) RequestNativeBanner();
    }

    /// <summary>Requests the banner after <paramref name="delay"/> game seconds, in place of a request still pending.</summary>
    private void ScheduleBanner(float delay)
    {
        // Stopping first keeps a single timer, and the newest delay wins. When a request made by
        // the coroutine itself fails at once, this stops the coroutine that is running, which has
        // no step left after RequestBanner.
        _bannerRequest?.Stop();
        _bannerRequest = StartCoroutine(IeRequestBanner(delay));
    }

    private void ScheduleNativeBanner(float delay)
    {
        _nativeBannerRequest?.Stop();
        _nativeBannerRequest = StartCoroutine(IeRequestNativeBanner(delay));
    }

    private IEnumerator IeRequestBanner(float delay)
    {
        Log0("IeRequestBanner", Ads);
        // Counts game time, whereas the full-screen formats wait in real time.
        yield return new WaitForSeconds(delay);
        RequestBanner();
    }

    /// <summary>
    /// The refusals differ in what follows. A missing id or no_banner sets Failed without a retry,
    /// so only a later check tries again; being offline or without consent goes through
    /// BannerLoadFailedMain and retries with back-off. NotShowBanner leaves the state as it is, and
    /// showBanner off returns it to NotStart.
    /// </summary>
    private void RequestBanner()
    {
        var id = BannerId;
        if (string.IsNullOrEmpty(id))
        {
            _bannerState = AdsState.Failed;
            Log0("RequestBanner Fail BannerId null", Ads);
            return;
        }
        if (RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.no_banner))
        {
            _bannerState = AdsState.Failed;
            Log0("RequestBanner Fail RemoteConfigKey.no_banner", Ads);
            return;
        }
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestBanner failed no Internet", Service);
            BannerLoadFailedMain(null);
            return;
        }
        if (!ConsentReady)
        {
            Detail("AdsInstanceAdmob: Consent is not set", Service);
            BannerLoadFailedMain(null);
            return;
        }
        if (AdsManager.NotShowBanner)
        {
            Log0("Banner not show NotShowBanner", Ads);
            return;
        }
        if (!showBanner)
        {
            _bannerState = AdsState.NotStart;
            return;
        }
        // A second call during a load must stop here, because the next step would destroy the view
        // whose answer is awaited.
        if (_bannerState == AdsState.Requesting || !Initialized) return;
        Detail("AdsInstanceAdmob: RequestBanner" + GetLast(id, 6), Ads);
        _bannerView?.Destroy();
        _bannerView = null;
        _adaptiveSize = Network.AnchoredAdaptiveBannerSize();
        var view = Network.CreateBanner(id, _adaptiveSize, AdPosition.Bottom);
        // The field has to hold the new view before an answer is handled, since the load handlers
        // compare their captured view with it and ignore a mismatch.
        _bannerView = view;
        // An answer for a view destroyed while it was on the way means nothing any more.
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            if (ReferenceEquals(view, _bannerView)) HandleBannerAdLoaded(view);
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            if (ReferenceEquals(view, _bannerView)) BannerLoadFailedMain(error);
        });
        view.OnAdFullScreenContentOpened += () => OnMain(HandleBannerAdOpened);
        // Not wrapped in OnMain like its neighbours: the handler sends its event first and then
        // switches to the frame loop itself.
        view.OnAdFullScreenContentClosed += () => HandleBannerAdClosed(view);
        view.OnAdClicked += () => PostClick(AdTypeLog.banner, "banner");
        view.OnAdPaid += value =>
        {
            // The adapter is read when the payment comes, because HandleBannerAdLoaded learns it
            // only after this wiring.
            HandleAdPaidEvent(value, AdTypeLog.banner, bannerAdapter, AdsPlatform.googleadmob);
            SendOpenSuccess(AdTypeLog.banner, view.GetResponseInfo(), value);
        };
        view.LoadAd(AdRequest.Default());
        _bannerState = AdsState.Requesting;
        SendRequest(AdTypeLog.banner, id);
    }

    private void HandleBannerAdLoaded(IBannerView view)
    {
        _bannerState = AdsState.Loaded;
        var id = BannerId;
        // Logs an id only when it differs from the last one loaded, so reloads of the same unit
        // stay quiet.
        if (!string.Equals(id, _lastBanner, StringComparison.Ordinal))
        {
            _lastBanner = id;
            Log0("HandleBannerAdLoaded=" + GetLast(id, 6), Ads);
        }
        OnBannerShow.Invoke(true);
        // Without response info the banner still counts as loaded and shown, but the height, the
        // adapter and the success event are skipped.
        if (view.GetResponseInfo() is not { } info) return;
        AdsManager.BannerHeight = view.GetHeightInPixels();
        bannerAdapter = info.MediationAdapterClassName;
        try
        {
            // An exception from analytics is recorded and ends here, so it cannot escape into the
            // frame loop's callback.
            SendLoadSuccess(AdTypeLog.banner, info);
        }
        catch (Exception ex)
        {
            FireBaseController.LogCrashException(ex);
        }
    }

    /// <summary>
    /// Serves the network's failures and the refusals for no connection or no consent. The latter
    /// pass null, which still schedules a retry but sends no load-fail event.
    /// </summary>
    private void BannerLoadFailedMain(AdError? error)
    {
        _bannerState = AdsState.Failed;
        AfterGameTime(0.1f, () => OnBannerShow.Invoke(false));
        // Raised before the delay is worked out: a counter at 2 becomes 3, and BackOffSeconds gets
        // 3 with the cap 7.
        _retryBannerAttempt++;
        var delay = BackOffSeconds(_retryBannerAttempt, BannerCap);
        _bannerView?.Destroy();
        _bannerView = null;
        ScheduleBanner(delay);
        Detail("HandleBannerAdFailedToLoad (" + GetLast(BannerId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"), Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Banner in {0} seconds", delay), Ads);
        if (error is not null) SendLoadFail(AdTypeLog.banner, error);
    }

    private void HandleBannerAdOpened()
    {
        // Interstitials are refused while the user is in a banner's full-screen content.
        AdsManager.BannerOpened = true;
        AfterGameTime(0.1f, () => OnBannerShow.Invoke(false));
        Detail("HandleBannerAdOpened event received", Ads);
    }

    private void HandleBannerAdClosed(IBannerView view)
    {
        // The response info is read before DestroyBanner disposes of the view.
        SendBannerClose(AdTypeLog.banner, view.GetResponseInfo());
        OnMain(() =>
        {
            DestroyBanner();
            ScheduleBanner(0.5f);
            AfterGameTime(0.1f, () => OnBannerShow.Invoke(false));
            Detail("HandleBannerAdClosed event received", Ads);
            // The flag outlives the close by 5 game seconds, so interstitials stay refused for
            // that long after the user returns.
            AfterGameTime(5f, static () => AdsManager.BannerOpened = false);
        });
    }

    /// <summary>
    /// Listeners hear false in every state, but only a Loaded view is hidden. The Hidden state
    /// keeps CheckShowBanner from requesting another.
    /// </summary>
    public override void HideBanner()
    {
        OnBannerShow.Invoke(false);
        if (_bannerState != AdsState.Loaded) return;
        _bannerView?.Hide();
        _bannerState = AdsState.Hidden;
    }

    /// <summary>
    /// Brings back only a view that HideBanner put away; it never requests one.
    /// </summary>
    public override void ShowBanner()
    {
        if (_bannerState != AdsState.Hidden)
        {
            OnBannerShow.Invoke(false);
            return;
        }
        OnBannerShow.Invoke(true);
        _bannerView?.Show();
        _bannerState = AdsState.Loaded;
    }

    /// <summary>
    /// Loaded means visible here, because the banner shows as soon as it loads and hiding moves it
    /// to Hidden.
    /// </summary>
    public override bool BannerIsShowing()
    {
        Log0(_bannerState.ToString(), Ads);
        return _bannerState == AdsState.Loaded;
    }

    /// <summary>
    /// NotStart lets the next CheckShowBanner request afresh, and clearing the field makes a late
    /// load answer for the old view fail its reference check.
    /// </summary>
    public override void DestroyBanner()
    {
        _bannerState = AdsState.NotStart;
        OnBannerShow.Invoke(false);
        _bannerView?.Destroy();
        _bannerView = null;
    }
}
