using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Ads;
using LogParameter = Cubrio.Kit.Analytics.LogParameter;

namespace Cubrio.Kit.Ads;

/// <summary>The network's analytics events, clicks and paid impressions.</summary>
public partial class AdsInstanceAdmob
{
    // The steps the debug rewriting hook is told, per event.
    private const int StepRequest = 3;
    private const int StepLoadSuccess = 4;
    private const int StepLoadFail = 5;
    private const int StepPaid = 10;
    private const int StepOpenFail = 11;
    private const int StepClose = 12;
    private const int StepRewardEarn = 13;

    private static FireBaseController? Analytics => Kernel.ResolveDirty<FireBaseController>();

    private static string InstanceId => Analytics?.FirebaseInstanceId ?? "";

    /// <summary>Through the kernel's façade to the analytics service, which drops it with a line while its platform is unavailable.</summary>
    private static void SendEvent(string name, List<LogParameter>? parameters)
    {
        if (parameters is null || parameters.Count == 0) Kernel.LogFirebase(name);
        else Kernel.LogFirebase(name, parameters);
    }

    /// <summary>An ad event whose text values first pass the analytics service's debug rewriting hook.</summary>
    private static void SendAdEvent(string name, int step, AdTypeLog format, params LogParameter[] parameters)
    {
        var hook = Analytics;
        var list = new List<LogParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (hook is null || p.type != ParamType.StringType)
            {
                list.Add(p);
                continue;
            }
            var value = p.stringValue ?? "";
            var rewritten = hook.GetAdmobParameter(step.ToString(System.Globalization.CultureInfo.InvariantCulture), value, format.ToString());
            list.Add(rewritten == value ? p : new LogParameter(p.stringKey, rewritten));
        }
        SendEvent(name, list);
    }

    private static LogParameter Text(string key, string? value) => new(key, value ?? "");

    private static string SourceOf(AdResponseInfo? info) => info?.MediationAdapterClassName ?? "";

    private static string ResponseIdOf(AdResponseInfo? info) => info?.ResponseId ?? "";

    private static void SendRequest(AdTypeLog format, string id) =>
        SendAdEvent(nameof(AdTypeLogStep.admob_ad_request), StepRequest, format, Text("ad_id", GetLast(id, 6)));

    private static void SendLoadSuccess(AdTypeLog format, AdResponseInfo? info) =>
        SendAdEvent("admob_ad_load_success", StepLoadSuccess, format, Text("ad_source", SourceOf(info)), Text("ad_response_id", ResponseIdOf(info)));

    private static void SendLoadFail(AdTypeLog format, AdError error) =>
        SendAdEvent("admob_ad_load_fail", StepLoadFail, format, new LogParameter("error_code", error.Code));

    private static void SendOpenFail(AdTypeLog format, AdResponseInfo? info, AdError error) =>
        SendAdEvent("admob_ad_open_fail", StepOpenFail, format, Text("ad_source", SourceOf(info)), Text("ad_response_id", ResponseIdOf(info)),
            new LogParameter("error_code", error.Code));

    private static void SendClose(AdTypeLog format, AdResponseInfo? info) =>
        SendAdEvent("admob_ad_close", StepClose, format, Text("ad_source", SourceOf(info)));

    /// <summary>The banners' close names the response first.</summary>
    private static void SendBannerClose(AdTypeLog format, AdResponseInfo? info) =>
        SendAdEvent("admob_ad_close", StepClose, format, Text("ad_response_id", ResponseIdOf(info)), Text("ad_source", SourceOf(info)));

    private static void SendRewardEarn(AdResponseInfo? info) =>
        SendAdEvent("admob_reward_earn", StepRewardEarn, AdTypeLog.rewarded_video, Text("ad_source", SourceOf(info)), Text("ad_response_id", ResponseIdOf(info)));

    /// <summary>
    /// Hands a full-screen ad's events to its format's handlers. Every format reports a click and a paid impression the
    /// same way. The placement of a click is read when it comes, since the ad is shown (and its placement named) after
    /// it is wired; the serving adapter is read when the ad is paid for, since it is learnt after the wiring.
    /// </summary>
    private void Wire(IFullScreenAd ad, AdTypeLog format, AdTypeLog successFormat, Func<string?> servingAdapter,
        Action opened, Action closed, Action<AdError> failed)
    {
        ad.OnAdFullScreenContentOpened += opened;
        ad.OnAdFullScreenContentClosed += closed;
        ad.OnAdFullScreenContentFailed += failed;
        ad.OnAdClicked += () => PostClick(format, PlacementOf(format));
        ad.OnAdPaid += value =>
        {
            HandleAdPaidEvent(value, format, servingAdapter(), AdsPlatform.googleadmob);
            SendOpenSuccess(successFormat, ad.GetResponseInfo(), value);
        };
    }

    private static void SendOpenSuccess(AdTypeLog format, AdResponseInfo? info, AdValue value) =>
        SendAdEvent("admob_ad_open_success", StepPaid, format, Text("ad_source", SourceOf(info)),
            // One impression's micros stay far below the 32-bit range the kit's parameter carries.
            new LogParameter("ad_value", (int)Math.Clamp(value.Micros, int.MinValue, int.MaxValue)), Text("ad_response_id", ResponseIdOf(info)));

    private static void PostClick(AdTypeLog format, string placement) => new OrvanePaidAdClick
    {
        ad_format = format,
        ad_placement = placement,
        fb_instance_id = InstanceId,
    }.Post(false);

    private static string PlacementOf(AdTypeLog adType) => adType switch
    {
        AdTypeLog.banner => "banner",
        AdTypeLog.interstitial or AdTypeLog.app_open => OrvaneAnalyticTracker.InterstitialLogName,
        AdTypeLog.rewarded_video or AdTypeLog.rewarded => OrvaneAnalyticTracker.RewardedLogPlacement,
        _ => "",
    };

    /// <summary>One paid impression, from the network's thread: reported on the frame loop, then the manager's paid callback.</summary>
    private void HandleAdPaidEvent(AdValue adValue, AdTypeLog adType, string? adapter, AdsPlatform platform)
    {
        var placement = PlacementOf(adType);
        OnMain(() =>
        {
            Detail(adType + " HandleAdPaidEvent event received ", Ads);
            // Money: in 64 bits, so a micro stays a micro (a 32-bit float makes 500 micros 500.00002).
            var revenue = adValue.Micros / 1_000_000d;
            OrvaneAnalyticTracker.LogRevenue(platform, adapter ?? "", revenue, adValue.Precision.ToString(), adType, InstanceId, placement, adValue.CurrencyCode);
            OnPaidAd?.Invoke();
        });
    }
}
