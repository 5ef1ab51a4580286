using System.Collections;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;

namespace Cubrio.Kit.Ads;

/// <summary>Leaving and returning to the app: the interstitial on return and what may hold it back.</summary>
public partial class AdsManager
{
    /// <summary>Game-clock seconds after which a focus change retries consent on the adapters still without it.</summary>
    private const float ConsentRetryAfter = 30f;

    /// <summary>Game-clock seconds at start during which a return to the app shows nothing.</summary>
    private const float TooSoonSeconds = 3f;

    /// <summary>Real-time seconds since the last pause notification beyond which a return shows nothing.</summary>
    private const double OutTooLongSeconds = 1800;

    private readonly WaitForSeconds _beforeFocusShow = new(0.1f);
    private readonly WaitForSeconds _bannerOpenedClear = new(3f);

    protected override void OnApplicationPause(bool paused)
    {
        UIDebugLog.Log0("OnApplicationPause " + (paused ? "True" : "False"), UIDebugLog.LogType.Service);
        _applicationOutTime = (float)Engine.Clock.RealtimeSinceStartup;
    }

    /// <summary>The focus handler: on a return to the app, the return interstitial unless something holds it back.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        UIDebugLog.Log0("OnApplicationFocus " + (focused ? "True" : "False"), UIDebugLog.LogType.Service);
        if (Engine.Clock.Time > ConsentRetryAfter)
        {
            foreach (var adapter in _readyAdsInstances)
            {
                if (!adapter.ConsentReady) adapter.LoadGDPR();
            }
        }
        if (!focused) _lastOutFocusTime = Engine.Clock.Now;
        if (!focused || !Initialized) return;

        if (RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.turn_off_focus_ads))
        {
            LogAds("RemoteConfigKey.turn_off_focus_ads.GetValueBoolean()" + "True");
            return;
        }
        var secondsAway = (long)Math.Floor((Engine.Clock.Now - _lastOutFocusTime).TotalSeconds);
        if (FireBaseController.FireBaseRemoteReady && secondsAway > RemoteConfigHelper.GetValueInt(RemoteConfigKey.seconds_to_dispose_ads))
        {
            ClearAds();
            LogAds("Show inters fail :Dispose all ads");
            return;
        }
        if (!Kernel.IsReady())
        {
            LogAds("Show inters fail : Kernel not ready");
            return;
        }
        if (Engine.Clock.Time < TooSoonSeconds)
        {
            LogAds("Show inters fail : Time too soon < 3s");
            return;
        }
        if (!OnApplicationFocusValid())
        {
            LogAds("Show inters fail : OnApplicationFocusValid is False");
            return;
        }
        if (Engine.Clock.RealtimeSinceStartup - _applicationOutTime > OutTooLongSeconds)
        {
            LogAds("Show inters fail : _applicationOutTime too long");
            _applicationOutTime = (float)Engine.Clock.RealtimeSinceStartup;
            return;
        }
        StartCoroutine(ShowOnFocusSoon());
    }

    private IEnumerator ShowOnFocusSoon()
    {
        yield return _beforeFocusShow;
        ShowIntersOnFocus();
    }

    /// <summary>The return interstitial, then the leave count-down and the banner-content flag.</summary>
    private void ShowIntersOnFocus()
    {
        var log = OrvaneLogCreator.CreateDefaultLogInterstitial("on_focus");
        if (!ShowInterstitial(log, true, inFocusIntersLevelCondition, null, 0)) OnInterstitialAdsNotShow?.Invoke(true);
        if (AppLeaving > 0 && !countingDown) StartCoroutine(LeaveCountDown());
        if (BannerOpened) StartCoroutine(ClearBannerOpened());
    }

    private IEnumerator LeaveCountDown()
    {
        countingDown = true;
        while (AppLeaving > 0)
        {
            AppLeaving--;
            yield return _oneSecond;
        }
        countingDown = false;
    }

    private IEnumerator ClearBannerOpened()
    {
        yield return _bannerOpenedClear;
        BannerOpened = false;
    }
}
