using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The interstitial: request, back-off, show (or an app-open ad in its place on the return to the app), close.</summary>
public partial class AdsInstanceAdmob
{
    private const int IntersCap = 8;

    private IEnumerator IeRequestInterstitial(float delay)
    {
        Detail("AdsInstanceAdmob: Request Interstitial", Service);
        yield return new WaitForSecondsRealtime(delay);
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        var id = InterstitialId;
        if (!RequestAllowed(id, ref _intersState, "RequestInterstitial Fail InterstitialId=null", "AdsInstanceAdmob: RequestInterstitial failed no Internet", InterstitialLoadFailedMain)) return;
        Detail("AdsInstanceAdmob: RequestInterstitial" + GetLast(id, 6), Ads);
        _intersState = AdsState.Requesting;
        _interstitial?.Destroy();
        _interstitial = null;
        Network.LoadInterstitial(id, AdRequest.Default(), OnInterstitialLoaded);
        SendRequest(AdTypeLog.interstitial, id);
    }

    // The network's thread.
    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            if (error is not null) SendLoadFail(AdTypeLog.interstitial, error);
            OnMain(() => InterstitialLoadFailedMain(error));
            return;
        }
        OnMain(() =>
        {
            _interstitial = ad;
            Wire(ad, AdTypeLog.interstitial, AdTypeLog.interstitial, OrvaneAnalyticTracker.InterstitialLogName, () => interstitialAdapter,
                HandleOnInterstitialAdOpening, () => HandleOnInterstitialAdClosed(ad), error => HandleOnInterstitialAdFailedToShow(ad, error));
            InterstitialLoaded(ad);
        });
    }

    private void InterstitialLoaded(IInterstitialAd ad)
    {
        retryIntersAttempt = 1;
        _intersState = AdsState.Loaded;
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

    private void InterstitialLoadFailedMain(AdError? error)
    {
        retryIntersAttempt++;
        var delay = BackOffSeconds(retryIntersAttempt, IntersCap);
        _interstitial?.Destroy();
        _interstitial = null;
        StartCoroutine(IeRequestInterstitial(delay));
        if (error is not null)
        {
            Detail(string.Format(CultureInfo.InvariantCulture, "{0} ({1}) event received with message: {2}", "HandleOnInterstitialAdFailedToLoad",
                GetLast(InterstitialId, 6), error.ResponseInfo?.ToString() ?? "null"), Ads);
        }
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Interstitial in {0} seconds", delay), Ads);
    }

    public override bool IsInterstitialReady()
    {
        if (useOpenAdsAsInterstitial.Value && _appOpenAds is not null && _appOpenAds.CanShowAd()) return true;
        return _interstitial is not null && _interstitial.CanShowAd();
    }

    public override void ShowInterstitial(bool isOnFocus)
    {
        var useOpen = useOpenAdsAsInterstitial.Value;
        Log0("useOpenAdsAsInterstitial.Value " + useOpen, Ads);
        if (isOnFocus && useOpen && ShowOpenAds()) return;
        if (_interstitial is not null && _interstitial.CanShowAd()) _interstitial.Show();
    }

    public override bool IntersIsShowing() => _intersState == AdsState.Showing;

    private void HandleOnInterstitialAdOpening() => OnMain(() =>
    {
        _intersState = AdsState.Showing;
        AdsManager.OpenAdsOrInterstitialOpened = true;
        Detail("HandleOnInterstitialAdOpening event received", Ads);
    });

    private void HandleOnInterstitialAdClosed(IInterstitialAd ad)
    {
        new OrvaneLogLastScreenView().Post(false);
        SendClose(AdTypeLog.interstitial, ad.GetResponseInfo());
        OnMain(() =>
        {
            _intersState = AdsState.Closed;
            Detail("HandleOnInterstitialAdClosed event received", Ads);
            // The object goes; the reference stays until the next request replaces it.
            _interstitial?.Destroy();
            StartCoroutine(IeRequestInterstitial(0.5f));
            AfterRealtime(3f, static () => AdsManager.OpenAdsOrInterstitialOpened = false);
        });
    }

    private void HandleOnInterstitialAdFailedToShow(IInterstitialAd ad, AdError error)
    {
        var message = "";
        SendOpenFail(AdTypeLog.interstitial, ad.GetResponseInfo(), error);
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
            _interstitial?.Destroy();
            _interstitial = null;
            _intersState = AdsState.Closed;
            new OrvaneLogLastScreenView().Post(false);
            StartCoroutine(IeRequestInterstitial(0.5f));
            Detail("HandleOnInterstitialAdFailedToShow event received with message: " + message, Ads);
        });
    }
}
