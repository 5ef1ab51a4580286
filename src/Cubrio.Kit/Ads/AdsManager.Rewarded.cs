using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using LogParameter = Cubrio.Kit.Analytics.LogParameter;

namespace Cubrio.Kit.Ads;

/// <summary>Rewarded videos: the show, and the reward handed back to the caller when an adapter reports it earned.</summary>
public partial class AdsManager
{
    /// <summary>Shows a rewarded video for a placement; <paramref name="logs"/> is not used.</summary>
    public void ShowVideoAds(Action rewardedAction, string placementName, IReadOnlyList<LogParameter>? logs) =>
        ShowVideoAds(rewardedAction, new OrvaneLogVideoRewarded { placement = placementName });

    /// <summary>
    /// Shows a rewarded video when one is ready. With none ready nothing happens at all (no ad, no callback,
    /// no event), so callers ask <see cref="IsVideoAdsReady"/> first.
    /// </summary>
    public void ShowVideoAds(Action rewardedAction, OrvaneLogVideoRewarded log)
    {
        SetRewardedLogName(log);
        TimeStartVideo = Engine.Clock.UnscaledTime;
        _videoLog = log;
        _rewardedAction = rewardedAction;
        foreach (var adapter in _readyAdsInstances)
        {
            if (!adapter.IsVideoAdsReady()) continue;
            adapter.ShowVideoAds();
            VideoOpened = true;
            _lastTimeShowInters = Engine.Clock.Time;
            Kernel.LogStartVideo(OrvaneAnalyticTracker.RewardedLogPlacement);
            new OrvaneLogScreenView { screen_name = nameof(ParameterValue.RewardedAds), saveLastScreen = false }.Post();
            return;
        }
    }

    /// <summary>Some ready adapter holds a loaded rewarded video.</summary>
    public bool IsVideoAdsReady()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (adapter.IsVideoAdsReady()) return true;
        }
        return false;
    }

    public void AddOnVideoLoaded(Action<bool> callback) => onVideoLoaded.Action += callback;

    // The kept callback and log are not cleared here: the next request replaces them.
    private void OnVideoRewarded()
    {
        _rewardedAction?.Invoke();
        _videoLog?.Post();
        Kernel.LogAppFlyer("video_rewarded");
        Kernel.LogAppFlyer("af_ad_view", [new LogParameter("af_adrev_ad_type", "video_rewarded")]);
    }
}
