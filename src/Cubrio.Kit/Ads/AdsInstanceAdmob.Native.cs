/*
 * Drives one banner view through request, load, hide, show and destroy, with _nativeBannerState
 * guarding the steps. A request arrives through the delayed coroutine; a successful load leaves
 * the view Hidden, and ShowNativeBanner turns that into Loaded, which then means visible. A failed
 * load or a close destroys the view and schedules a new request. The network's load and close
 * callbacks post their state changes to the frame loop, where load answers of a replaced view are
 * dropped.
 */
using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The native banner: a medium rectangle at the bottom that loads hidden and shows only when a caller
/// switches to it (<see cref="AdsInstance.SwitchNativeBanner"/>).
/// </summary>
public partial class AdsInstanceAdmob
{
    private IEnumerator IeRequestNativeBanner(float delay)
    {
        Log0("IeRequestNativeBanner", Ads);
        yield return new WaitForSeconds(delay);
        RequestNativeBanner();
    }

    /// <summary>
    /// The checks leave different states behind: a missing id or showBanner off gives NotStart,
    /// being offline or without consent takes the failure path with its retry, and LoadNative off
    /// or NotShowBanner returns with the state as it was.
    /// </summary>
    private void RequestNativeBanner()
    {
        var id = NativeBannerId;
        if (string.IsNullOrEmpty(id))
        {
            // NotStart rather than Failed: every banner check tries (and logs) again.
            _nativeBannerState = AdsState.NotStart;
            Log0("RequestNativeBanner Fail NativeBannerId null", Ads);
            return;
        }
        if (!LoadNative) return;
        if (!Kernel.IsInternetConnection())
        {
            Detail("AdsInstanceAdmob: RequestNativeBanner failed no Internet", Service);
            // The null error stands for a failure without a network answer: it backs off and
            // retries, but sends no load-fail event.
            NativeBannerLoadFailedMain(null);
            return;
        }
        if (!ConsentReady)
        {
            Detail("AdsInstanceAdmob: Consent is not set", Service);
            NativeBannerLoadFailedMain(null);
            return;
        }
        if (AdsManager.NotShowBanner)
        {
            Log0("NativeBanner not showNotShowBanner", Ads);
            return;
        }
        if (!showBanner)
        {
            _nativeBannerState = AdsState.NotStart;
            return;
        }
        if (_nativeBannerState == AdsState.Requesting || !Initialized) return;
        Detail("AdsInstanceAdmob: RequestNativeBanner" + GetLast(id, 6), Ads);
        _nativeBannerView?.Destroy();
        _nativeBannerView = null;
        var view = Network.CreateBanner(id, AdSize.MediumRectangle, AdPosition.Bottom);
        _nativeBannerView = view;
        // The lambda keeps its own view and compares it on the frame loop, so a late answer from a
        // destroyed view changes nothing.
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            if (ReferenceEquals(view, _nativeBannerView)) HandleNativeBannerAdLoaded(view);
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            if (ReferenceEquals(view, _nativeBannerView)) NativeBannerLoadFailedMain(error);
        });
        view.OnAdFullScreenContentOpened += () => Detail("HandleNativeBannerAdOpened event received", Ads);
        view.OnAdFullScreenContentClosed += () => HandleNativeBannerAdClosed(view);
        view.OnAdClicked += () => PostClick(AdTypeLog.native, "banner");
        view.OnAdPaid += value =>
        {
            HandleAdPaidEvent(value, AdTypeLog.native_banner, nativeBannerAdapter, AdsPlatform.googleadmob);
            SendOpenSuccess(AdTypeLog.native_banner, view.GetResponseInfo(), value);
        };
        view.LoadAd(AdRequest.Default());
        // Setting this after LoadAd does not overwrite an answer, because answers are posted to a
        // later frame.
        _nativeBannerState = AdsState.Requesting;
        SendRequest(AdTypeLog.native_banner, id);
    }

    private void HandleNativeBannerAdLoaded(IBannerView view)
    {
        _nativeBannerState = AdsState.Loaded;
        Log0("on NativeBanner Load:" + GetLast(NativeBannerId, 6), Service);
        var info = view.GetResponseInfo();
        nativeBannerAdapter = info?.MediationAdapterClassName;
        HideNativeBanner();
        try
        {
            SendLoadSuccess(AdTypeLog.native_banner, info);
        }
        catch (Exception ex)
        {
            Console(ex.ToString());
            throw;
        }
    }

    private void NativeBannerLoadFailedMain(AdError? error)
    {
        _nativeBannerState = AdsState.Failed;
        _retryNativeBannerAttempt++;
        // The counter is raised first, so a first failure waits 1 << 3 = 8 seconds; counts 2 and 3
        // also give 8, and count 4 gives 16 if BannerCap allows it.
        var delay = BackOffSeconds(_retryNativeBannerAttempt, BannerCap);
        _nativeBannerView?.Destroy();
        _nativeBannerView = null;
        ScheduleNativeBanner(delay);
        Detail("HandleNativeBannerAdFailedToLoad (" + GetLast(NativeBannerId, 6) + ")  event received with message: " + (error?.Message ?? "adError=null"), Ads);
        Detail(string.Format(CultureInfo.InvariantCulture, "Reload NativeBanner in {0} seconds", delay), Ads);
        if (error is not null) SendLoadFail(AdTypeLog.native_banner, error);
    }

    /// <summary>
    /// The close event reads the view's response info here, before the posted part destroys the
    /// view and asks for another.
    /// </summary>
    private void HandleNativeBannerAdClosed(IBannerView view)
    {
        SendBannerClose(AdTypeLog.native_banner, view.GetResponseInfo());
        OnMain(() =>
        {
            DestroyNativeBanner();
            ScheduleNativeBanner(0.5f);
            Detail("HandleNativeBannerAdClosed event received", Ads);
        });
    }

    public override void HideNativeBanner()
    {
        if (_nativeBannerState != AdsState.Loaded) return;
        _nativeBannerView?.Hide();
        _nativeBannerState = AdsState.Hidden;
    }

    public override void ShowNativeBanner()
    {
        if (_nativeBannerState != AdsState.Hidden) return;
        _nativeBannerView?.Show();
        _nativeBannerState = AdsState.Loaded;
    }

    public override bool IsNativeReady() => _nativeBannerState is AdsState.Loaded or AdsState.Hidden;

    /// <summary>
    /// Clearing the view also makes a load answer still on its way fail its ReferenceEquals check,
    /// and NotStart lets the next request pass the Requesting guard.
    /// </summary>
    public void DestroyNativeBanner()
    {
        _nativeBannerState = AdsState.NotStart;
        OnBannerShow.Invoke(false);
        _nativeBannerView?.Destroy();
        _nativeBannerView = null;
    }
}
