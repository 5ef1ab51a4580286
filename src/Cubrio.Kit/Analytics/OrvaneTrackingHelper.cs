using Cubrio.Kit.Analytics.Orvane;

namespace Cubrio.Kit.Analytics;

/// <summary>The queue of typed events posted before the platform was ready, and the ad-network name table.</summary>
public static class OrvaneTrackingHelper
{
    /// <summary>Typed events waiting for the platform, in posting order; kept for the run only.</summary>
    public static readonly List<BaseOrvaneAnalyticLog> NotReadyQueues = [];

    /// <summary>Fragment of an adapter name to the network name both reports use; the first match wins.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> mediationDict =
    [
        new("googleadmanager", "googleadmanager"),
        new("admob", "admob"),
        new("applovin", "applovinmax"),
        new("max", "applovinmax"),
        new("fyber", "fyber"),
        new("appodeal", "appodeal"),
        new("inmobi", "inmobi"),
        new("vungle", "vungle"),
        new("admost", "admost"),
        new("topon", "topon"),
        new("tradplus", "tradplus"),
        new("chartboost", "chartboost"),
        new("facebook", "facebook"),
        new("meta", "facebook"),
        new("mintegral", "mintegral"),
        new("mtg", "mintegral"),
        new("ironsource", "ironsource"),
        new("unity", "unity"),
        new("pangle", "pangle"),
        new("bytedance", "bytedance"),
        new("bidmachine", "bidmachine"),
        new("liftoff", "liftoff"),
        new("mytarget", "mytarget"),
        new("smaato", "smaato"),
        new("tapjoy", "tapjoy"),
        new("verve", "verve"),
        new("yahoo", "yahoo"),
        new("yandex", "yandex"),
        new("google", "admob"),
    ];

    /// <summary>Sends the queued events once the platform is ready; answers whether it did.</summary>
    public static bool TryToPostQueues()
    {
        if (!OrvaneAnalyticTracker.FirebaseReady) return false;
        var queued = NotReadyQueues.ToArray();
        NotReadyQueues.Clear();
        foreach (var log in queued) log.Post(log.PostAf, 0);
        return true;
    }

    /// <summary>The network name for an adapter's full type name, or the platform's own when nothing matches.</summary>
    public static string GetNetworkName(string? fullNetworkName, AdsPlatform platform)
    {
        if (!string.IsNullOrEmpty(fullNetworkName))
        {
            var dot = fullNetworkName.LastIndexOf('.');
            var name = (dot < 0 ? fullNetworkName : fullNetworkName[(dot + 1)..]).ToLowerInvariant();
            foreach (var (fragment, network) in mediationDict)
            {
                if (name.Contains(fragment, StringComparison.Ordinal)) return network;
            }
        }
        return platform switch
        {
            AdsPlatform.ironsource => "ironsource",
            AdsPlatform.googleadmob => "admob",
            AdsPlatform.applovinmax => "applovinmax",
            _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "unknown ads platform"),
        };
    }

    /// <summary>The attribution ad-revenue module's code for the mediation platform.</summary>
    public static int MediationNetworkCode(AdsPlatform platform) => platform switch
    {
        AdsPlatform.googleadmob => 1,
        AdsPlatform.ironsource => 2,
        AdsPlatform.applovinmax => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "unknown ads platform"),
    };

    /// <summary>
    /// Asks the attribution platform to attribute a cross-promotion click and open the promoted app's store
    /// page. <paramref name="caller"/> is the object the request runs on for SDKs that need one; ours do not.
    /// </summary>
    public static void CrossAppPromotionClick(string appId, string campaign, IReadOnlyDictionary<string, string>? parameters, object? caller = null) =>
        OrvaneAnalyticTracker.AttributionPlatform.AttributeAndOpenStore(appId, campaign, parameters ?? Empty);

    /// <summary>Records a cross-promotion impression with the attribution platform.</summary>
    public static void CrossAppPromotionImpression(string promotedAppID, string campaign, IReadOnlyDictionary<string, string>? parameters) =>
        OrvaneAnalyticTracker.AttributionPlatform.RecordCrossPromoteImpression(promotedAppID, campaign, parameters ?? Empty);

    private static readonly Dictionary<string, string> Empty = [];

    internal static void ResetForNewProcess() => NotReadyQueues.Clear();
}
