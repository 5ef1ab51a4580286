using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The app-open ad, shown only in place of the interstitial on the return to the app.</summary>
public partial class AdsInstanceAdmob
{
    private const int OpenCap = 8;

    private IEnumerator IeRequestOpenAds(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        RequestOpenAds();
    }

    private void RequestOpenAds()
    {
        var id = OpenId;
        if (!RequestAllowed(id, ref _openAdsState, "RequestOpenAds Fail OpenId null", "AdsInstanceAdmob: RequestOpenAds failed no Internet", OpenAdsLoadFailedMain)) return;
        Detail("AdsInstanceAdmob: RequestOpenAds", Ads);
        _openAdsState = AdsState.Requesting;
        _appOpenAds?.Destroy();
        _appOpenAds = null;
        Network.LoadAppOpen(id, ScreenOrientation.Portrait, AdRequest.Default(), OnOpenAdsLoaded);
        SendRequest(AdTypeLog.app_open, id);
    }

    // The network's thread.
    private void OnOpenAdsLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            if (error is not null) SendLoadFail(AdTypeLog.app_open, error);
            OnMain(() => OpenAdsLoadFailedMain(error));
            return;
        }
        OnMain(() =>
        {
            _appOpenAds = ad;
            retryOpenAttempt = 1;
            _openAdsState = AdsState.Loaded;
            // As the network's own adapter does, no serving adapter is recorded for the app-open ad and no success is sent.
            Detail("HandleOnOpenAdLoaded event received: " + GetLast(OpenId, 6), Ads);
        });
    }

    private void OpenAdsLoadFailedMain(AdError? error)
    {
        retryOpenAttempt++;
        var delay = BackOffSeconds(retryOpenAttempt, OpenCap);
        _appOpenAds?.Destroy();
        _appOpenAds = null;
        StartCoroutine(IeRequestOpenAds(delay));
        Detail("HandleOnOpenAdFailedToLoad (" + GetLast(OpenId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"), Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload OpenAds in {0} seconds", delay), Ads);
    }

    /// <summary>Shows the app-open ad; false when there is none, it cannot show, or it is on screen already.</summary>
    private bool ShowOpenAds()
    {
        var ad = _appOpenAds;
        if (ad is null || !ad.CanShowAd() || _openAdsState == AdsState.Showing) return false;
        // Its success is reported as an interstitial's, the place it takes.
        Wire(ad, AdTypeLog.app_open, AdTypeLog.interstitial, OrvaneAnalyticTracker.InterstitialLogName, () => openAdsAdapter,
            HandleOnOpenAdsOpened, HandleOnOpenAdsClosed, HandleOnOpenAdFailedToShow);
        Console("show open ads");
        ad.Show();
        return true;
    }

    private void HandleOnOpenAdsOpened() => OnMain(() =>
    {
        AdsManager.OpenAdsOrInterstitialOpened = true;
        Detail("HandleOnOpenAdsOpened event received", Ads);
    });

    private void HandleOnOpenAdsClosed()
    {
        Console("Closed app open ad");
        OnMain(() =>
        {
            _openAdsState = AdsState.Closed;
            Detail("HandleOnOpenAdsClosed event received", Ads);
            _appOpenAds?.Destroy();
            StartCoroutine(IeRequestOpenAds(0.5f));
            Console("zorvik waitToOpenFalse");
            AfterRealtime(3f, static () => AdsManager.OpenAdsOrInterstitialOpened = false);
        });
    }

    private void HandleOnOpenAdFailedToShow(AdError error) => OnMain(() =>
    {
        _appOpenAds?.Destroy();
        _appOpenAds = null;
        _openAdsState = AdsState.Closed;
        StartCoroutine(IeRequestOpenAds(0.5f));
        Detail("HandleOnOpenAdFailedToLoad event received with message: " + error.Message, Ads);
    });
}
