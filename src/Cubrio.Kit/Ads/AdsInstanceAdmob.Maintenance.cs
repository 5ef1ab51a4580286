using Cubrio.Kit.Core;

namespace Cubrio.Kit.Ads;

/// <summary>Dropping and requesting every ad again, the re-request after a long absence, the inspector.</summary>
public partial class AdsInstanceAdmob
{
    /// <summary>Real seconds between two focus gains after which every ad is requested anew, loaded or not.</summary>
    public const float RefreshAfterAbsenceSeconds = 1800f;

    public override void RequestNewAds()
    {
        Log0("RequestNewAds", Ads);
        DestroyBanner();
        showBanner = true;
        DestroyNativeBanner();
        _inters.Drop();
        _inters.State = AdsState.NotStart;
        _openAds.Drop();
        _openAds.State = AdsState.NotStart;
        _rewarded.Drop();
        _rewarded.State = AdsState.NotStart;
        VideoLoaded.Invoke(false);
        ScheduleBanner(1f);
        ScheduleNativeBanner(1f);
        StartCoroutine(IeRequestInterstitial(2f));
        StartCoroutine(IeRequestOpenAds(3f));
        StartCoroutine(IeRequestRewarded(4f));
        SendEvent("RequestNewAds", null);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        var now = (float)Engine.Clock.RealtimeSinceStartup;
        if (now - _lastTimeFocus > RefreshAfterAbsenceSeconds)
        {
            // The app-open ad is left as it is: it expires on its own and is requested again after a show.
            ScheduleBanner(1f);
            ScheduleNativeBanner(1f);
            StartCoroutine(IeRequestInterstitial(5f));
            StartCoroutine(IeRequestRewarded(12f));
        }
        _lastTimeFocus = now;
    }

    public override void ShowDebugger()
    {
        Network.OpenAdInspector(error =>
        {
            if (error is not null) OnMain(() => Log0("OpenAdInspector :" + error.Message, Ads));
        });
        Log0(GetType().Name + " ShowDebugger", Ads);
    }
}
