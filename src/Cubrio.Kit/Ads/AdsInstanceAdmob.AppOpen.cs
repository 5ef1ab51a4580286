using Cubrio.Kit.Analytics;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The app-open ad, shown only in place of the interstitial on the return to the app.</summary>
public partial class AdsInstanceAdmob
{
    private const int OpenCap = 8;

    private FullScreenFormat<IAppOpenAd> NewOpenAdsFormat() => new(this, AdTypeLog.app_open, OpenCap)
    {
        Id = () => OpenId,
        Load = (id, answered) => Network.LoadAppOpen(id, ScreenOrientation.Portrait, AdRequest.Default(), answered),
        NoIdText = "RequestOpenAds Fail OpenId null",
        OfflineText = "AdsInstanceAdmob: RequestOpenAds failed no Internet",
        RequestText = static _ => "AdsInstanceAdmob: RequestOpenAds",
        ReloadName = "OpenAds",
        FailedToLoadText = error => "HandleOnOpenAdFailedToLoad (" + GetLast(OpenId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"),
        LoadFailSentAtOnce = true,
        // As the network's own adapter does, no serving adapter is recorded for the app-open ad and no success is sent.
        Loaded = _ => Detail("HandleOnOpenAdLoaded event received: " + GetLast(OpenId, 6), Ads),
    };

    private System.Collections.IEnumerator IeRequestOpenAds(float delay) => _openAds.IeRequest(delay);

    /// <summary>Shows the app-open ad; false when there is none, it cannot show, or it is on screen already.</summary>
    private bool ShowOpenAds()
    {
        var ad = _openAds.Ad;
        if (ad is null || !ad.CanShowAd() || _openAds.State == AdsState.Showing) return false;
        // Its success is reported as an interstitial's, the place it takes.
        Wire(ad, AdTypeLog.app_open, AdTypeLog.interstitial, () => openAdsAdapter,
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
            _openAds.State = AdsState.Closed;
            Detail("HandleOnOpenAdsClosed event received", Ads);
            _openAds.Ad?.Destroy();
            _openAds.RequestAfter(0.5f);
            Console("zorvik waitToOpenFalse");
            AfterRealtime(3f, static () => AdsManager.OpenAdsOrInterstitialOpened = false);
        });
    }

    private void HandleOnOpenAdFailedToShow(AdError error) => OnMain(() =>
    {
        _openAds.Drop();
        _openAds.State = AdsState.Closed;
        _openAds.RequestAfter(0.5f);
        Detail("HandleOnOpenAdFailedToLoad event received with message: " + error.Message, Ads);
    });
}
