using System.Globalization;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Systems;

namespace Cubrio.Kit.Analytics;

/// <summary>Where typed events go, and the placements of the ads shown last.</summary>
public static class OrvaneAnalyticTracker
{
    private const string LtvKey = "sn_ltv_iaa";
    private const decimal LtvStep = 0.0001m;

    /// <summary>Set by the analytics service once its platform is initialised; until then typed events queue.</summary>
    public static bool FirebaseReady { get; set; }

    /// <summary>Placement of the last interstitial shown (written by the ads manager).</summary>
    public static string InterstitialLogName { get; set; } = "";

    /// <summary>Placement of the last rewarded ad shown (written by the ads manager).</summary>
    public static string RewardedLogPlacement { get; set; } = "";

    /// <summary>The analytics platform typed events are sent to; the analytics service sets it when it starts.</summary>
    public static IAnalyticsPlatform Platform { get; set; } = new NoAnalyticsPlatform();

    /// <summary>Where ad-revenue records go; the attribution service sets it when it is created.</summary>
    public static IAttributionPlatform AttributionPlatform { get; set; } = new NoAttributionPlatform();

    /// <summary>The device's reachability, for the connection type every typed event carries.</summary>
    public static Func<NetworkReachability> Reachability { get; set; } = NotReachable;

    /// <summary>The debug tools' on-screen log, when they show one.</summary>
    public static Action<string>? OnScreenDebugLog { get; set; }

    /// <summary>The user's accumulated ad revenue, in the ads' currency units.</summary>
    public static double sn_ltv_iaa => (double)LifetimeRevenue;

    /// <summary>
    /// Kept as exact decimal text: a sum of money in single precision drifts off by a unit in the seventh digit
    /// within a few hundred impressions. A total stored by an older build as a float is read as it is.
    /// </summary>
    private static decimal LifetimeRevenue
    {
        get
        {
            if (!PlayerPrefs.HasKey(LtvKey)) return 0m;
            var text = PlayerPrefs.GetString(LtvKey, "");
            if (text.Length == 0) return (decimal)PlayerPrefs.GetFloat(LtvKey, 0f);
            if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var total) && total >= 0) return total;
            KitConsole.Error($"the stored lifetime ad revenue '{text}' is not a sum of money; counting from 0");
            return 0m;
        }
    }

    internal static void ResetForNewProcess()
    {
        FirebaseReady = false;
        InterstitialLogName = "";
        RewardedLogPlacement = "";
        Platform = new NoAnalyticsPlatform();
        AttributionPlatform = new NoAttributionPlatform();
        Reachability = NotReachable;
        OnScreenDebugLog = null;
    }

    private static NetworkReachability NotReachable() => NetworkReachability.NotReachable;

    internal static network_connect_type ConnectType() => Reachability() switch
    {
        NetworkReachability.NotReachable => network_connect_type.none,
        NetworkReachability.ReachableViaCarrierDataNetwork => network_connect_type.mobile,
        NetworkReachability.ReachableViaLocalAreaNetwork => network_connect_type.wifi,
        _ => network_connect_type.other,
    };

    /// <summary>
    /// One paid impression, reported twice: "paid_ad_impression" to analytics (dropped while it is not ready)
    /// and an ad-revenue record to attribution; then the lifetime total grows. <paramref name="revenue"/> is
    /// in currency units (the ad's micros / 1,000,000).
    /// </summary>
    public static void LogRevenue(AdsPlatform platform, string adapter, double revenue, string precision, AdTypeLog adType, string fb_instance_id, string placement, string currencyCode) =>
        LogRevenue(platform, adapter, revenue, precision, adType.ToString(), fb_instance_id, placement, currencyCode);

    public static void LogRevenue(AdsPlatform platform, string adapter, double revenue, string precision, string adType, string fb_instance_id, string placement, string currencyCode)
    {
        LogFirebaseRevenue(platform, adapter, revenue, precision, adType, fb_instance_id, placement, currencyCode);
        LogAppsFlyerAdRevenue(platform, adapter, revenue, adType, fb_instance_id, placement, currencyCode);
        AddToLifetimeRevenue(revenue);
    }

    /// <summary>The attribution half of a paid impression: the ad-revenue record, under the same network name analytics gets.</summary>
    public static void LogAppsFlyerAdRevenue(AdsPlatform platform, string adapter, double revenue, string adType, string firebase_instance_id, string placement, string currencyCode)
    {
        KitConsole.Write(string.Format(CultureInfo.InvariantCulture, "zorvik logAdRevenue adapter:{0},platform:{1},revenue{2}", adapter, platform, revenue));
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_quantity"] = "1",
            ["ad_type"] = adType ?? "",
            ["ad_unit"] = adType ?? "",
            ["placement"] = placement ?? "",
            ["segment"] = placement ?? "",
        };
        AttributionPlatform.LogAdRevenue(OrvaneTrackingHelper.GetNetworkName(adapter, platform), OrvaneTrackingHelper.MediationNetworkCode(platform), revenue, currencyCode ?? "", values);
    }

    /// <summary>
    /// Adds to the stored lifetime total. Steps of 0.0001 or less are not kept (the stored value and the
    /// user property change together, only on a step larger than that), so many tiny impressions add nothing.
    /// </summary>
    private static void AddToLifetimeRevenue(double revenue)
    {
        if (!double.IsFinite(revenue) || revenue <= (double)LtvStep) return;
        var total = LifetimeRevenue + (decimal)revenue;
        // "G29" writes the sum without the trailing zeros decimal arithmetic keeps.
        var text = total.ToString("G29", CultureInfo.InvariantCulture);
        Kernel.SetUserProperty(LtvKey, text);
        PlayerPrefs.SetString(LtvKey, text);
    }

    /// <summary>The analytics half of a paid impression: "paid_ad_impression", dropped while the platform is not ready.</summary>
    public static void LogFirebaseRevenue(AdsPlatform platform, string adNetwork, double revenue, int precision, string adType, string fb_instance_id, string placement, string currencyCode) =>
        LogFirebaseRevenue(platform, adNetwork, revenue, precision.ToString(CultureInfo.InvariantCulture), adType, fb_instance_id, placement, currencyCode);

    /// <summary>The same with the ad SDK's precision name ("Estimated", "Precise" ...).</summary>
    public static void LogFirebaseRevenue(AdsPlatform platform, string adNetwork, double revenue, string precision, string adType, string fb_instance_id, string placement, string currencyCode)
    {
        if (!FirebaseReady) return;
        ReadOnlySpan<AnalyticsParameter> parameters =
        [
            // Micros are a whole number; the revenue stays the 64-bit value it came as.
            AnalyticsParameter.Of("valuemicros", (long)Math.Round(revenue * 1_000_000)),
            AnalyticsParameter.Of("value", revenue),
            AnalyticsParameter.Of("currency", currencyCode ?? ""),
            AnalyticsParameter.Of("precision", precision ?? ""),
            AnalyticsParameter.Of("ad_format", adType ?? ""),
            AnalyticsParameter.Of("fb_instance_id", fb_instance_id ?? ""),
            AnalyticsParameter.Of("ad_placement", placement ?? ""),
            AnalyticsParameter.Of("ad_source", OrvaneTrackingHelper.GetNetworkName(adNetwork, platform)),
            AnalyticsParameter.Of("ad_platform", platform.ToString()),
        ];
        Platform.LogEvent(nameof(EventNameEnum.paid_ad_impression), parameters);
    }
}
