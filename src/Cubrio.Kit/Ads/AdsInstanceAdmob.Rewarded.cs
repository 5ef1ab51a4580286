/*
 * Supplies the rewarded-video format with its loader, texts and success handler, and reacts to
 * what the network reports about a shown ad. A successful load reaches RewardedLoaded, which wires
 * the ad's events and announces it through VideoLoaded; opening announces false, and a close or
 * failed show schedules the next request. The open, reward, close and failed-show handlers post
 * their state changes and game callbacks to the frame loop.
 */
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>The rewarded video: its texts and load success, show, the reward, close.</summary>
public partial class AdsInstanceAdmob
{
    /// <summary>
    /// An exponent, not seconds: as the cap in BackOffSeconds it limits the wait to 1 &lt;&lt; 7 =
    /// 128 seconds, while counts up to 3 give 8.
    /// </summary>
    private const int RewardedCap = 7;

    /// <summary>
    /// Id is a lambda, so VideoId is read when the format asks for it and not in the constructor
    /// that calls this method.
    /// </summary>
    private FullScreenFormat<IRewardedAd> NewRewardedFormat() => new(this, AdTypeLog.rewarded_video, RewardedCap)
    {
        Id = () => VideoId,
        Load = (id, answered) => Network.LoadRewarded(id, AdRequest.Default(), answered),
        NoIdText = "RequestRewardedAd Fail VideoId null",
        OfflineText = "AdsInstanceAdmob: RequestRewardedAd failed no Internet",
        RequestText = static _ => "AdsInstanceAdmob: CreateAndLoadRewardedAd",
        ReloadName = "Rewarded",
        FailedToLoadText = error => "HandleOnRewardAdFailedToLoad (" + GetLast(VideoId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"),
        Loaded = RewardedLoaded,
    };

    /// <summary>Rewarded ads are requested by the adapter itself; the manager's load call has nothing to do.</summary>
    public override void LoadVideoAds()
    {
    }

    private System.Collections.IEnumerator IeRequestRewarded(float delay) => _rewarded.IeRequest(delay);

    private void RewardedLoaded(IRewardedAd ad)
    {
        // The adapter name is passed as a lambda because rewardedAdapter is set only below. The
        // close and failed-show handlers capture this ad, so their events describe it even if the
        // format holds another by then.
        Wire(ad, AdTypeLog.rewarded_video, AdTypeLog.rewarded_video, () => rewardedAdapter,
            HandleRewardedAdsOpened, () => HandleRewardedAdClosed(ad), error => HandleOnRewardAdFailedToShow(ad, error));
        var info = ad.GetResponseInfo();
        rewardedAdapter = info?.MediationAdapterClassName;
        Detail("HandleRewardedAdLoaded" + GetLast(VideoId, 6) + " - Rewarded video loaded:" + ad.CanShowAd(), Ads);
        VideoLoaded.Invoke(true);
        SendLoadSuccess(AdTypeLog.rewarded_video, info);
    }

    public override bool IsVideoAdsReady() => _rewarded.Ad is not null && _rewarded.State == AdsState.Loaded;

    public override bool VideoIsShowing() => _rewarded.State == AdsState.Showing;

    public override void ShowVideoAds()
    {
        if (_rewarded.Showable)
        {
            // The state becomes Showing in HandleRewardedAdsOpened, not here, so VideoIsShowing
            // stays false until the network reports the opening.
            _rewarded.Ad!.Show(HandleUserEarnedReward);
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
            _rewarded.State = AdsState.Showing;
            VideoLoaded.Invoke(false);
        });
    }

    // The network's thread, once per earned reward, before or after the close.
    private void HandleUserEarnedReward(Reward reward)
    {
        if (Kernel.IsReady()) SendRewardEarn(_rewarded.Ad?.GetResponseInfo());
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
            _rewarded.State = AdsState.Closed;
            _rewarded.RequestAfter(0.5f);
            // The wait runs in real time, so VideoOpened, and with it IsAdsOpened, stays true for
            // three seconds after the close, while the next request is already due after half a
            // second.
            AfterRealtime(3f, static () => AdsManager.VideoOpened = false);
        });
    }

    private void HandleOnRewardAdFailedToShow(IRewardedAd ad, AdError error)
    {
        SendOpenFail(AdTypeLog.rewarded_video, ad.GetResponseInfo(), error);
        OnMain(() =>
        {
            // Unlike a close, which asks again after a fixed half second, a failed show takes the
            // format's next retry delay.
            var delay = _rewarded.NextDelay();
            _rewarded.Drop();
            _rewarded.RequestAfter(delay);
            Detail("HandleOnRewardAdFailedToShow retryDelay-" + delay.ToString(CultureInfo.InvariantCulture), Ads);
            AfterRealtime(3f, static () => AdsManager.VideoOpened = false);
        });
    }
}
