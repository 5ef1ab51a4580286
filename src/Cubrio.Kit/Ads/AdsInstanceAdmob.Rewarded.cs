using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The rewarded video: request, back-off, show, the reward, close.</summary>
public partial class AdsInstanceAdmob
{
    private const int RewardedCap = 7;

    /// <summary>Rewarded ads are requested by the adapter itself; the manager's load call has nothing to do.</summary>
    public override void LoadVideoAds()
    {
    }

    private IEnumerator IeRequestRewarded(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        RequestRewarded();
    }

    private void RequestRewarded()
    {
        var id = VideoId;
        if (!RequestAllowed(id, ref _rewardedState, "RequestRewardedAd Fail VideoId null", "AdsInstanceAdmob: RequestRewardedAd failed no Internet", RewardedLoadFailedMain)) return;
        Detail("AdsInstanceAdmob: CreateAndLoadRewardedAd", Ads);
        _rewardedState = AdsState.Requesting;
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Network.LoadRewarded(id, AdRequest.Default(), OnRewardedLoaded);
        SendRequest(AdTypeLog.rewarded_video, id);
    }

    // The network's thread.
    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            OnMain(() => RewardedLoadFailedMain(error));
            return;
        }
        OnMain(() =>
        {
            _rewardedAd = ad;
            Wire(ad, AdTypeLog.rewarded_video, AdTypeLog.rewarded_video, OrvaneAnalyticTracker.RewardedLogPlacement, () => rewardedAdapter,
                HandleRewardedAdsOpened, () => HandleRewardedAdClosed(ad), error => HandleOnRewardAdFailedToShow(ad, error));
            RewardedLoaded(ad);
        });
    }

    private void RewardedLoaded(IRewardedAd ad)
    {
        _retryRewardAttempt = 1;
        _rewardedState = AdsState.Loaded;
        var info = ad.GetResponseInfo();
        rewardedAdapter = info?.MediationAdapterClassName;
        Detail("HandleRewardedAdLoaded" + GetLast(VideoId, 6) + " - Rewarded video loaded:" + ad.CanShowAd(), Ads);
        VideoLoaded.Invoke(true);
        SendLoadSuccess(AdTypeLog.rewarded_video, info);
    }

    private void RewardedLoadFailedMain(AdError? error)
    {
        var delay = NextRewardedDelay();
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        StartCoroutine(IeRequestRewarded(delay));
        Detail("HandleOnRewardAdFailedToLoad (" + GetLast(VideoId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"), Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload Rewarded in {0} seconds", delay), Ads);
        if (error is not null) SendLoadFail(AdTypeLog.rewarded_video, error);
    }

    private int NextRewardedDelay()
    {
        _retryRewardAttempt++;
        return BackOffSeconds(_retryRewardAttempt, RewardedCap);
    }

    public override bool IsVideoAdsReady() => _rewardedAd is not null && _rewardedState == AdsState.Loaded;

    public override bool VideoIsShowing() => _rewardedState == AdsState.Showing;

    public override void ShowVideoAds()
    {
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            _rewardedAd.Show(HandleUserEarnedReward);
            return;
        }
        // Nothing will open or close, while the manager marks a video as open right after this call:
        // clear its mark as a failed show would, so interstitials are not refused for good.
        Detail("ShowVideoAds: the rewarded video can not be shown", Ads);
        AfterRealtime(3f, static () => AdsManager.VideoOpened = false);
    }

    private void HandleRewardedAdsOpened()
    {
        Detail("HandleRewardedAdsOpened", Service);
        OnMain(() =>
        {
            _rewardedState = AdsState.Showing;
            VideoLoaded.Invoke(false);
        });
    }

    // The network's thread, once per earned reward, before or after the close.
    private void HandleUserEarnedReward(Reward reward)
    {
        if (Kernel.IsReady()) SendRewardEarn(_rewardedAd?.GetResponseInfo());
        OnMain(() =>
        {
            Detail("HandleUserEarnedReward", Ads);
            VideoRewarded.Invoke();
        });
    }

    private void HandleRewardedAdClosed(IRewardedAd ad)
    {
        new OrvaneLogLastScreenView().Post(false);
        Detail("HandleRewardedAdClosed", Service);
        if (Kernel.IsReady()) SendClose(AdTypeLog.rewarded_video, ad.GetResponseInfo());
        OnMain(() =>
        {
            _rewardedState = AdsState.Closed;
            StartCoroutine(IeRequestRewarded(0.5f));
            AfterRealtime(3f, static () => AdsManager.VideoOpened = false);
        });
    }

    private void HandleOnRewardAdFailedToShow(IRewardedAd ad, AdError error)
    {
        SendOpenFail(AdTypeLog.rewarded_video, ad.GetResponseInfo(), error);
        OnMain(() =>
        {
            var delay = NextRewardedDelay();
            _rewardedAd?.Destroy();
            _rewardedAd = null;
            StartCoroutine(IeRequestRewarded(delay));
            Detail("HandleOnRewardAdFailedToShow retryDelay-" + delay.ToString(CultureInfo.InvariantCulture), Ads);
            AfterRealtime(3f, static () => AdsManager.VideoOpened = false);
        });
    }
}
