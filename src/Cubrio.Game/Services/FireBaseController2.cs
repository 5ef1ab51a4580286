namespace Cubrio.Game.Services;

/// <summary>
/// The game's remotely tunable settings, one static field per remote key (the key with "_value"
/// appended). Until remote configuration answers, readers see the initial values below.
/// </summary>
public partial class FireBaseController2
{
    public static bool enable_new_mode_value;
    public static bool enable_house_ads_value;
    public static bool enable_list_view_ads_value;
    public static bool display_home_ads_value = true;
    public static bool display_list_view_ads_value = true;
    public static bool display_banner_ads_value = true;
    public static bool display_intertitial_ads_value = true;
    public static bool display_video_ads_value = true;
    public static bool enable_notify_value;
    public static bool display_intertitial_before_value = true;
    public static bool display_intertitial_after_value;
    public static long home_ads_ratio_value = 20;
    public static long mobile_network_ads_ratio_value = 80;
    public static long display_home_ads_rate_value = 1;
    public static string notify_day_title_value = "Cubrio";
    public static string notify_day_content_value = "We miss you! Tap here to continue with Cubrio";
    public static string notify_week_title_value = "Cubrio";
    public static string notify_week_content_value = "Holiday comes! Tap here to relax";
    public static long score_level_1_value = 500;
    public static long score_level_2_value = 900;
    public static long score_line_1_value = 10;
    public static long score_line_2_value = 30;
    public static long score_line_3_value = 60;
    public static long score_line_4_value = 100;
    public static long score_line_5_value = 150;
    public static long score_line_6_value = 250;
    public static long score_line_7_value = 500;
    public static string mobile_network_ads_priority_value = "admob";
    public static long admob_banner_ratio_value = 100;
    public static long admob_intertitial_ratio_value = 100;
    public static long unity_banner_ratio_value;
    public static long unity_video_ratio_value;
    public static string fan_banner_ad_id_value = "";
    public static string fan_intertitial_ad_id_value = "";
    public static long time_display_fullscreen_ads_value = 16;
    public static long levels_display_fullscreen_ads_value;
    public static long time_delay_display_ads_on_focus_value = 1;
    public static long max_show_fan_value = 24;
    public static bool is_get_pattern_exception_value;
    public static long number_play_exception_value = 3;
    public static long number_to_create_pattern_exception_value = 15;
    public static long number_pattern_exception_value = 3;
    public static long number_play_to_popup_rate_value = 20;
    public static long number_day_to_notify_value = 3;
    public static string url_privacy_policy_value = GameConfig.PrivacyPolicyUrl;
    public static long time_auto_request_banner_value = 61;
    public static string url_big_ads_value = "";
    public static string url_small_ads1_value = "";
    public static string url_small_ads2_value = "";
    public static string link_store_big_ads_value = "";
    public static string link_store_small_ads1_value = "";
    public static string link_store_small_ads2_value = "";
    public static string list_view_ads_value = "";
    public static bool enable_rate_value;
    public static string link_rate_url_value = GameConfig.RateLinkUrl;

    /// <summary>Not tied to a remote key and not read.</summary>
    public static long admob_banner_type_value = 1;

    public static bool isStarted;
}
