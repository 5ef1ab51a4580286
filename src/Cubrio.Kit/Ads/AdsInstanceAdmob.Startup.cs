/*
 * Takes the adapter from SetupAction to its first ad requests in a fixed order. The consent stage
 * starts first, and a coroutine then waits a limited time for analytics and without limit for
 * consent before it initialises the network. The completion callback arrives on the network's
 * thread, posts the adapter statuses to the frame loop and starts RequestGate, which schedules the
 * first request of all five formats once WaitAtt is false.
 */
using System.Collections;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>Start-up: the consent stage, the wait for analytics and consent, the network's initialisation and the first requests.</summary>
public partial class AdsInstanceAdmob
{
    private const float SdkWaitSeconds = 3f;

    public override void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded,
        BooleanAction bannerShowed, bool bannerShow, BaseAction? onPaidAd)
    {
        Console("zorvik " + Consent.ConsentStatus);
        // A remotely ordered reset has to come before StartConsentStage, so that the stage begins
        // from the cleared consent.
        if (RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_reset)) ResetConsent();
        base.SetupAction(index, onInitialized, onVideoAdsLoaded, onVideoAdsRewarded, bannerShowed, bannerShow, onPaidAd);
        StartConsentStage();
        StartCoroutine(WaitToSetupAdmob());
    }

    private IEnumerator WaitToSetupAdmob()
    {
        // The network's start-up event wants analytics; give its dependency check a few seconds of game time.
        var t = SdkWaitSeconds;
        while (t > 0 && !FireBaseController.DependencyStatusAvailable)
        {
            yield return null;
            t -= Engine.Clock.DeltaTime;
        }
        while (!ConsentReady) yield return null;
        Console("zorvik wait to consent ready : pass");
        // The status is read again here, so analytics that became available during the consent
        // wait still counts, even after the three seconds ran out.
        SetupAdmob(FireBaseController.DependencyStatusAvailable);
    }

    /// <summary>The devices that get test ads: the simulator, the configured ones, then the one the debug tools stored.</summary>
    public List<string> TestDevices() => ConsentFormFlow.TestDevices(testDeviceIds);

    private void SetupAdmob(bool analyticsAvailable)
    {
        Console("zorvik SetupAdmob");
        // Set before Initialize, so the test devices are already configured when the first ads are
        // requested.
        Network.SetRequestConfiguration(new RequestConfiguration(TestDevices()));
        Network.Initialize(HandleInitCompleteAction);
        if (Kernel.IsReady() && analyticsAvailable) SendEvent("admob_sdk_init_start", [new LogParameter("flow_seq", "1")]);
    }

    // The network's thread.
    private void HandleInitCompleteAction(IReadOnlyDictionary<string, AdapterStatus> statuses)
    {
        Console("zorvik SetupAdmob HandleInitCompleteAction");
        // Without a ready kernel the event is put off until KernelLoaded fires. It does not depend
        // on the analytics status, so it can go out in a run where the start event was skipped.
        if (Kernel.IsReady()) SendInitComplete();
        else Kernel.KernelLoaded.Action += SendInitComplete;
        ShowId();
        OnMain(() =>
        {
            Log0("admob : _initialized", Ads);
            status = statuses;
            LogAdapterStatuses();
            StartCoroutine(RequestGate());
        });
    }

    private static void SendInitComplete() => SendEvent("admob_sdk_init_complete", [new LogParameter("flow_seq", "2")]);

    private void LogAdapterStatuses()
    {
        // On the first start-up ShowId gets here before the posted part has stored the statuses,
        // so nothing is written; the call after the assignment lists them.
        if (status is null) return;
        foreach (var (name, adapterStatus) in status)
            Log0(string.Format(System.Globalization.CultureInfo.InvariantCulture, "admob Adapter={0} InitializationState={1}", name, adapterStatus.InitializationState), Ads);
    }

    /// <summary>Holds the first requests while the start-up consent step still runs.</summary>
    private IEnumerator RequestGate()
    {
        // WaitAtt is first read one frame later, so a consent step that raises it during the
        // current frame still holds the requests back.
        yield return null;
        while (AdsManager.WaitAtt) yield return null;
        ScheduleBanner(0.5f);
        ScheduleNativeBanner(1f);
        StartCoroutine(IeRequestInterstitial(1f));
        StartCoroutine(IeRequestOpenAds(1f));
        StartCoroutine(IeRequestRewarded(1f));
    }

    public override void ShowId()
    {
        Log0("AdmobId :BannerId:" + GetLast(BannerId, 6), Ads);
        Log0("AdmobId :InterstitialId:" + GetLast(InterstitialId, 6), Ads);
        Log0("AdmobId :VideoId:" + GetLast(VideoId, 6), Ads);
        Log0("AdmobId :OpenId:" + GetLast(OpenId, 6), Ads);
        Log0("AdmobId :NativeBannerId:" + GetLast(NativeBannerId, 6), Ads);
        LogAdapterStatuses();
    }
}
