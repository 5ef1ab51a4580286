/*
 * Supplies the interstitial's own parts to the shared FullScreenFormat, which does the requesting,
 * retrying and storing of the ad. A loaded ad is wired to the handlers here, ShowInterstitial
 * displays it or an app-open ad, and closing or failing to show schedules the next request. The
 * network's events send their analytics first and then change _inters through OnMain.
 * AdsManager.OpenAdsOrInterstitialOpened is shared with the app-open ad's handlers.
 */
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The interstitial: its texts and load success, show (or an app-open ad in its place on the return to the app), close.</summary>
public partial class AdsInstanceAdmob
{
    private const int IntersCap = 8;

    /// <summary>
    /// The id is a function, so each request resolves the current unit. A null error gives no
    /// failure text, leaving only the reload line in the log.
    /// </summary>
    private FullScreenFormat<IInterstitialAd> NewInterstitialFormat() => new(this, AdTypeLog.interstitial, IntersCap)
    {
        Id = () => InterstitialId,
        Load = (id, answered) => Network.LoadInterstitial(id, AdRequest.Default(), answered),
        ScheduledText = "AdsInstanceAdmob: Request Interstitial",
        NoIdText = "RequestInterstitial Fail InterstitialId=null",
        OfflineText = "AdsInstanceAdmob: RequestInterstitial failed no Internet",
        RequestText = id => "AdsInstanceAdmob: RequestInterstitial" + GetLast(id, 6),
        ReloadName = "Interstitial",
        FailedToLoadText = error => error is null ? null : string.Format(CultureInfo.InvariantCulture, "{0} ({1}) event received with message: {2}",
            "HandleOnInterstitialAdFailedToLoad", GetLast(InterstitialId, 6), error.ResponseInfo?.ToString() ?? "null"),
        LoadFailSentAtOnce = true,
        Loaded = InterstitialLoaded,
    };

    private System.Collections.IEnumerator IeRequestInterstitial(float delay) => _inters.IeRequest(delay);

    /// <summary>
    /// Wiring comes first, so an ad without response info can still be shown and closed properly.
    /// The close and failure handlers capture this ad and therefore report its own response,
    /// whatever _inters holds by then.
    /// </summary>
    private void InterstitialLoaded(IInterstitialAd ad)
    {
        Wire(ad, AdTypeLog.interstitial, AdTypeLog.interstitial, () => interstitialAdapter,
            HandleOnInterstitialAdOpening, () => HandleOnInterstitialAdClosed(ad), error => HandleOnInterstitialAdFailedToShow(ad, error));
        Log0("HandleOnInterstitialAdLoaded:" + GetLast(InterstitialId, 6) + " event received", Ads);
        if (ad.GetResponseInfo() is not { } info) return;
        interstitialAdapter = info.MediationAdapterClassName;
        try
        {
            SendLoadSuccess(AdTypeLog.interstitial, info);
        }
        catch (Exception ex)
        {
            FireBaseController.LogCrashException(ex);
        }
    }

    /// <summary>
    /// With the switch on, a showable app-open ad counts too, since it may take the interstitial's
    /// place.
    /// </summary>
    public override bool IsInterstitialReady()
    {
        if (useOpenAdsAsInterstitial.Value && _openAds.Showable) return true;
        return _inters.Showable;
    }

    public override void ShowInterstitial(bool isOnFocus)
    {
        var useOpen = useOpenAdsAsInterstitial.Value;
        Log0("useOpenAdsAsInterstitial.Value " + useOpen, Ads);
        // The app-open ad is tried only on the return to the app; when ShowOpenAds gives false,
        // the interstitial is the fallback. If that is not showable either, nothing happens.
        if (isOnFocus && useOpen && ShowOpenAds()) return;
        if (_inters.Showable) _inters.Ad!.Show();
    }

    /// <summary>
    /// The state follows the opened event on the frame loop, so this can still be false just after
    /// Show is called.
    /// </summary>
    public override bool IntersIsShowing() => _inters.State == AdsState.Showing;

    private void HandleOnInterstitialAdOpening() => OnMain(() =>
    {
        _inters.State = AdsState.Showing;
        AdsManager.OpenAdsOrInterstitialOpened = true;
        Detail("HandleOnInterstitialAdOpening event received", Ads);
    });

    private void HandleOnInterstitialAdClosed(IInterstitialAd ad)
    {
        new OrvaneLogLastScreenView().Post(false);
        // Sent before the switch to the frame loop, where the ad is destroyed.
        SendClose(AdTypeLog.interstitial, ad.GetResponseInfo());
        OnMain(() =>
        {
            _inters.State = AdsState.Closed;
            Detail("HandleOnInterstitialAdClosed event received", Ads);
            // The object goes; the reference stays until the next request replaces it.
            _inters.Ad?.Destroy();
            _inters.RequestAfter(0.5f);
            // The flag is held for 3 real seconds after the close, while the next request starts
            // after 0.5: a close at second 10 requests at 10.5 and clears the flag at 13.
            AfterRealtime(3f, static () => AdsManager.OpenAdsOrInterstitialOpened = false);
        });
    }

    private void HandleOnInterstitialAdFailedToShow(IInterstitialAd ad, AdError error)
    {
        var message = "";
        SendOpenFail(AdTypeLog.interstitial, ad.GetResponseInfo(), error);
        // With logFail off the message stays empty, and the detail line below is written without a
        // reason.
        if (logFail)
        {
            try
            {
                message = error.Message;
            }
            catch (Exception)
            {
                // The message is for the log only.
            }
        }
        OnMain(() =>
        {
            // Unlike a close, this also clears the reference, so Showable is false at once.
            _inters.Drop();
            _inters.State = AdsState.Closed;
            new OrvaneLogLastScreenView().Post(false);
            _inters.RequestAfter(0.5f);
            Detail("HandleOnInterstitialAdFailedToShow event received with message: " + message, Ads);
        });
    }
}
