using System.Globalization;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Game.Services;

/// <summary>
/// The maker's test actions. Nothing in the game calls them; they are offered as buttons of the ad inspector
/// (the debug key, F9 in a window), so a build can be checked by hand against the analytics and remote values.
/// </summary>
public partial class FireBaseController2
{
    protected override void Awake()
    {
        base.Awake();
        var actions = Engine.DebugActions;
        actions.Add(nameof(Play), Play);
        actions.Add(nameof(DisplayData), DisplayData);
        actions.Add(nameof(LoadTestAds), LoadTestAds);
        actions.Add(nameof(LogLastDay), LogLastDay);
        actions.Add(nameof(CheckBundle), CheckBundle);
        actions.Add(nameof(DisplayAllKeys), DisplayAllKeys);
        actions.Add(nameof(LoadRequestAds), LoadRequestAds);
    }

    /// <summary>A level-up straight to the analytics platform, then, once the service is up, a round of the platform's standard events.</summary>
    public void Play()
    {
        Console("Play");
        count++;
        var platform = Engine.Services.Analytics;
        platform.LogEvent(AnalyticsNames.EventLevelUp, [AnalyticsParameter.Of("test", "Play Game " + count.ToString(CultureInfo.InvariantCulture))]);
        if (!Initialized) return;
        Console("Logging a login event.");
        platform.LogEvent("login", []);
        Console("Logging a progress event.");
        platform.LogEvent("progress", [AnalyticsParameter.Of("percent", 0.4)]);
        Console("Logging a post-score event.");
        platform.LogEvent("post_score", [AnalyticsParameter.Of("score", 42L)]);
        Console("Logging a group join event.");
        platform.LogEvent("join_group", [AnalyticsParameter.Of("group_id", "spoon_welders")]);
        Console("Logging a level up event.");
        platform.LogEvent(AnalyticsNames.EventLevelUp,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, 5L),
            AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, "mrspoon"),
            AnalyticsParameter.Of("hit_accuracy", 3.14),
        ]);
        platform.LogEvent("aa", [AnalyticsParameter.Of("aa_" + count.ToString(CultureInfo.InvariantCulture), (long)count)]);
    }

    /// <summary>The four test keys of remote configuration, each read the way its type is.</summary>
    public void DisplayData()
    {
        Console("Current Data:");
        Console("config_test_string: " + RemoteConfigController.GetValue("config_test_string").StringValue);
        Console("config_test_int: " + RemoteConfigController.GetValue("config_test_int").LongValue.ToString(CultureInfo.InvariantCulture));
        Console("config_test_float: " + RemoteConfigController.GetValue("config_test_float").DoubleValue.ToString(CultureInfo.InvariantCulture));
        Console("config_test_bool: " + RemoteConfigController.GetValue("config_test_bool").BooleanValue);
    }

    /// <summary>Every ad on, for this run only (the settings are not stored).</summary>
    public static void LoadTestAds()
    {
        display_home_ads_value = true;
        display_banner_ads_value = true;
        display_intertitial_ads_value = true;
        display_video_ads_value = true;
        levels_display_fullscreen_ads_value = 0;
        admob_banner_ratio_value = 0;
        admob_intertitial_ratio_value = 50;
        unity_banner_ratio_value = 50;
        unity_video_ratio_value = 0;
    }

    /// <summary>Starts the last-day stamp, or moves it to now when more than a day (less a tick) has passed.</summary>
    public void LogLastDay()
    {
        var store = Cubrio.Game.Board.Cubrio_Settings.Store;
        var now = NowTicks;
        if (string.IsNullOrEmpty(store.GetString(LAST_TIME_STAMP))) store.SetString(LAST_TIME_STAMP, now.ToString(CultureInfo.InvariantCulture));
        if (now - ReadTicks(LAST_TIME_STAMP, now) > TICK_IN_DAY - 1) store.SetString(LAST_TIME_STAMP, now.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Nothing to check on this platform.</summary>
    public static void CheckBundle()
    {
    }

    /// <summary>Nothing to list on this platform.</summary>
    public static void DisplayAllKeys()
    {
    }

    /// <summary>Nothing to request on this platform.</summary>
    public static void LoadRequestAds()
    {
    }
}
