using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using LogParameter = Cubrio.Kit.Analytics.LogParameter;

namespace Cubrio.Kit.Ads;

/// <summary>Interstitial requests: the rules that may refuse one, the show and the loading cover around it.</summary>
public partial class AdsManager
{
    private const string RefusedFlag = "Couldn't start inters Ads :'{0}:{1}";
    private const string RefusedLevel = "Couldn't start inters Ads : Level condition not valid {0}={1} < {2}(condition)";
    private const string RefusedGap = "Couldn't start inters Ads : Time gap invalid {0} < interstitial_time_gap={1})";
    private const string RefusedNoAds = "Couldn't start inters Ads : No ads ready, total source ={0}";

    /// <summary>Seconds of game clock between two "no ads" events, and after the last full-screen ad.</summary>
    private const float NoAdsEventSpacing = 60f;

    /// <summary>
    /// The game's request by placement: always logged, then shown if the rules allow. True when a show was
    /// started, not that an ad was seen.
    /// </summary>
    public bool ShowInterstitial(string placementName, bool isOnFocus, int level, IReadOnlyList<LogParameter>? logs)
    {
        Kernel.LogInterstitial(placementName, logs);
        var log = new OrvaneLogShowInterstitial { level = level, placement = placementName, mode = "classic" };
        return ShowInterstitial(log, isOnFocus, false, null, 0);
    }

    /// <summary>
    /// The full request. <paramref name="actionAfterAds"/> runs when the request is refused (except during the
    /// first-show count-down), right after the ad call without a loading cover, or inside the cover's way out.
    /// </summary>
    public bool ShowInterstitial(OrvaneLogShowInterstitial log, bool isOnFocus, bool conditionLevel, Action? actionAfterAds, int loadingIndex)
    {
        if (!ValidTimePlayShowAds) return false;
        TimeStartInters = Engine.Clock.UnscaledTime;
        OrvaneAnalyticTracker.InterstitialLogName = log.placement;
        var adapter = IsInterstitialAdsValid(log.level, conditionLevel);
        if (adapter is null)
        {
            if (actionAfterAds is not null)
            {
                UIDebugLog.Log("no ads, invoke action", UIDebugLog.LogType.Service);
                actionAfterAds();
            }
            return false;
        }
        var cover = LoadingTransition.Instance ?? LoadingTransition.FindAndRegister(Engine);
        if (cover is not null)
        {
            StartCoroutine(ShowBehindCover(cover, log, isOnFocus, adapter, actionAfterAds, loadingIndex));
        }
        else
        {
            ShowInters(log, isOnFocus, adapter);
            actionAfterAds?.Invoke();
        }
        return true;
    }

    /// <summary>Some ready adapter holds a showable interstitial; the rules are not applied.</summary>
    public bool IsInterstitialAdsReady()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (adapter.IsInterstitialReady()) return true;
        }
        return false;
    }

    /// <summary>The adapter that would show an interstitial now, or none with the reason logged.</summary>
    public AdsInstance? IsInterstitialAdsValid(int level, bool conditionLevel)
    {
        if (!CustomValid()) return null;
        if (BannerOpened) return RefuseFlag(nameof(BannerOpened), "True");
        if (OpenAdsOrInterstitialOpened) return RefuseFlag(nameof(OpenAdsOrInterstitialOpened), "True");
        if (VideoOpened) return RefuseFlag(nameof(VideoOpened), "True");
        if (AppLeaving > 0) return RefuseFlag(nameof(AppLeaving), AppLeaving.ToString(CultureInfo.InvariantCulture));

        if (conditionLevel)
        {
            var startLevel = RemoteConfigHelper.GetValueInt(RemoteConfigKey.start_level_show_interstitial);
            if (level < startLevel)
            {
                LogAds(string.Format(CultureInfo.InvariantCulture, RefusedLevel, "level", level, startLevel));
                return null;
            }
        }

        var plainGap = (int)RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap);
        var gap = RemoteConfigController.Instance?.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, level, plainGap) ?? plainGap;
        var elapsed = (float)(Engine.Clock.RealtimeSinceStartup - _lastTimeShowInters);
        if (elapsed < gap)
        {
            LogAds(string.Format(CultureInfo.InvariantCulture, RefusedGap, elapsed, plainGap));
            return null;
        }

        if (_readyAdsInstances.Count == 0) KitConsole.Error("Orvane no AdsIntance initialized");
        foreach (var adapter in _readyAdsInstances)
        {
            if (!adapter.IsInterstitialReady()) continue;
            KitConsole.Write("ads ready:" + adapter.GetType().Name);
            return adapter;
        }

        LogAds(string.Format(CultureInfo.InvariantCulture, RefusedNoAds, _adsInstances.Length));
        ReportNoFill();
        return null;
    }

    private static AdsInstance? RefuseFlag(string flag, string value)
    {
        LogAds(string.Format(CultureInfo.InvariantCulture, RefusedFlag, flag, value));
        return null;
    }

    private static void LogAds(string text) => UIDebugLog.Log(text, UIDebugLog.LogType.Ads);

    /// <summary>"show_interstitial_fail_no_ads", online only, at most once a minute and not within a minute of the last full-screen ad.</summary>
    private void ReportNoFill()
    {
        var now = Engine.Clock.Time;
        if (!Kernel.IsInternetConnection() || _adsInstances.Length == 0) return;
        if (now - _lastTimeFailed <= NoAdsEventSpacing || now - _lastTimeShowInters <= NoAdsEventSpacing) return;
        new CustomOrvaneLog("show_interstitial_fail_no_ads").Post(true);
        _lastTimeFailed = now;
    }

    /// <summary>Tells the adapter to show and sends the impression analytics; nothing waits for the ad to open.</summary>
    private void ShowInters(OrvaneLogShowInterstitial log, bool isOnFocus, AdsInstance adapter)
    {
        adapter.ShowInterstitial(isOnFocus);
        _lastTimeShowInters = (float)Engine.Clock.RealtimeSinceStartup;
        new OrvaneLogScreenView { screen_name = nameof(ParameterValue.IntersAds), saveLastScreen = false }.Post();
        onInterstitialShow.Invoke(true);
        log.Post();
        Kernel.LogAppFlyer("af_ad_view", [new LogParameter("af_adrev_ad_type", "show_interstitial")]);
        Kernel.LogAppFlyer("show_interstitial");
        LogAds("ShowInterstitial invoked");
    }

    private IEnumerator ShowBehindCover(LoadingTransition cover, OrvaneLogShowInterstitial log, bool isOnFocus, AdsInstance adapter, Action? actionAfterAds, int loadingIndex)
    {
        yield return cover.LoadingIn(loadingIndex);
        ShowInters(log, isOnFocus, adapter);
        yield return cover.LoadingOut(actionAfterAds);
    }
}
