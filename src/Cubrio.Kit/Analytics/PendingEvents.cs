/*
 * Supplies the event names, ad platform names and process-wide tracker state that analytics code
 * relies on. The tracker's static properties hold the platform, the readiness flag, the
 * reachability callback and the last ad placements, and the queue helper answers from that same
 * flag.
 */
using Cubrio.Platform.Sdk;
using Cubrio.Platform.Systems;

namespace Cubrio.Kit.Analytics;

// Minimal stand-ins for the event model's types this service calls; the event model replaces this file.

public enum EventNameEnum
{
    /// <summary>
    /// Event classes send these names through nameof, so renaming a member renames the event.
    /// </summary>
    app_loading,
    game_scene_level,
    show_video,
    video_rewarded,
    show_interstitial,
    level_start,
    ctr_impression,
    paid_ad_click,
    level_end,
    level_up,
    use_booster,
    post_score,
    app_spent_time,
    tutorial_begin,
    tutorial_complete,
    screen_view,
    earn_virtual_currency,
    spend_virtual_currency,
    show_rate,
    click_icon_shortcut,
    paid_ad_impression,
    cross_pro,
    show_ui,
}

public enum AdsPlatform
{
    applovinmax,
    googleadmob,
    ironsource,
}

public static class OrvaneTrackingHelper
{
    /// <summary>
    /// Only reports readiness; nothing is posted by this call.
    /// </summary>
    public static bool TryToPostQueues() => OrvaneAnalyticTracker.FirebaseReady;
}

public static class OrvaneAnalyticTracker
{
    public static bool FirebaseReady { get; set; }

    public static IAnalyticsPlatform Platform { get; set; } = new NoAnalyticsPlatform();

    /// <summary>
    /// Starts as a callable default reporting no connection, so it can be invoked before a real
    /// source is assigned.
    /// </summary>
    public static Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.NotReachable;

    public static string InterstitialLogName { get; set; } = "";

    public static string RewardedLogPlacement { get; set; } = "";

    public static void LogFirebaseRevenue(AdsPlatform platform, string adNetwork, double revenue, int precision, string adType, string fb_instance_id, string placement, string currencyCode)
    {
    }
}

public class FireBaseDefaultSetting
{
}
