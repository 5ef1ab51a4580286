/*
 * Holds the current value of every remote setting in static fields shared by the whole process.
 * The static constructor fills them through ResetForNewProcess, and GetRemoteConfigFromFireBase
 * later overwrites them through the settings table. Readers such as ListViewAds take the fields
 * directly, so what they see depends on whether that read has happened yet. The start values also
 * serve as defaults for remote configuration where the store has nothing cached or is not
 * consulted.
 */
using System.Diagnostics.CodeAnalysis;

namespace Cubrio.Game.Services;

/// <summary>
/// The game's remotely tunable settings, one static field per remote key (the key with "_value"
/// appended). Until remote configuration answers, readers see the initial values set by
/// <see cref="ResetForNewProcess"/>.
/// </summary>
public partial class FireBaseController2
{
    public static bool enable_new_mode_value;
    public static bool enable_house_ads_value;
    public static bool enable_list_view_ads_value;
    public static bool display_home_ads_value;
    /// <summary>
    /// The remote key is this field's full name, "_value" included, unlike the other settings.
    /// </summary>
    public static bool display_list_view_ads_value;
    public static bool display_banner_ads_value;
    public static bool display_intertitial_ads_value;
    public static bool display_video_ads_value;
    public static bool enable_notify_value;
    public static bool display_intertitial_before_value;
    public static bool display_intertitial_after_value;
    public static long home_ads_ratio_value;
    public static long mobile_network_ads_ratio_value;
    public static long display_home_ads_rate_value;
    public static string notify_day_title_value;
    public static string notify_day_content_value;
    public static string notify_week_title_value;
    public static string notify_week_content_value;
    public static long score_level_1_value;
    public static long score_level_2_value;
    public static long score_line_1_value;
    public static long score_line_2_value;
    public static long score_line_3_value;
    public static long score_line_4_value;
    public static long score_line_5_value;
    public static long score_line_6_value;
    public static long score_line_7_value;
    public static string mobile_network_ads_priority_value;
    public static long admob_banner_ratio_value;
    public static long admob_intertitial_ratio_value;
    public static long unity_banner_ratio_value;
    public static long unity_video_ratio_value;
    public static string fan_banner_ad_id_value;
    public static string fan_intertitial_ad_id_value;
    public static long time_display_fullscreen_ads_value;
    public static long levels_display_fullscreen_ads_value;
    public static long time_delay_display_ads_on_focus_value;
    public static long max_show_fan_value;
    public static bool is_get_pattern_exception_value;
    public static long number_play_exception_value;
    public static long number_to_create_pattern_exception_value;
    public static long number_pattern_exception_value;
    public static long number_play_to_popup_rate_value;
    public static long number_day_to_notify_value;
    public static string url_privacy_policy_value;
    public static long time_auto_request_banner_value;
    public static string url_big_ads_value;
    public static string url_small_ads1_value;
    public static string url_small_ads2_value;
    public static string link_store_big_ads_value;
    public static string link_store_small_ads1_value;
    public static string link_store_small_ads2_value;
    /// <summary>
    /// ListViewAds compares this with the text it last applied, ten seconds after its Start. A list
    /// that arrives after that check is not picked up by it.
    /// </summary>
    public static string list_view_ads_value;
    public static bool enable_rate_value;
    public static string link_rate_url_value;

    /// <summary>Not tied to a remote key and not read.</summary>
    public static long admob_banner_type_value;

    /// <summary>
    /// Has no entry in the settings table, so a remote read leaves it alone and CurrentValues does
    /// not list it.
    /// </summary>
    public static bool isStarted;

    /// <summary>
    /// Runs once, before the first use of a static member or instance; reading a const key does not
    /// trigger it. Static field initializers run earlier, so the settings table already exists
    /// while the text fields are still null.
    /// </summary>
    static FireBaseController2() => ResetForNewProcess();

    /// <summary>Every setting back to its value at process start, in the order of the settings table.</summary>
    [MemberNotNull(nameof(notify_day_title_value), nameof(notify_day_content_value), nameof(notify_week_title_value), nameof(notify_week_content_value), nameof(mobile_network_ads_priority_value), nameof(fan_banner_ad_id_value), nameof(fan_intertitial_ad_id_value), nameof(url_privacy_policy_value), nameof(url_big_ads_value), nameof(url_small_ads1_value), nameof(url_small_ads2_value), nameof(link_store_big_ads_value), nameof(link_store_small_ads1_value), nameof(link_store_small_ads2_value), nameof(list_view_ads_value), nameof(link_rate_url_value))]
    internal static void ResetForNewProcess()
    {
        // Each field is assigned, even where the value equals the language default, because the
        // method can also run after remote values have replaced the start values. It leaves the
        // store alone, so InitRemoteConfig still prefers cached values afterwards. A new text
        // field also belongs in the MemberNotNull list, which tells the compiler that the
        // constructor leaves it non-null.
        enable_new_mode_value = false;
        enable_house_ads_value = false;
        enable_list_view_ads_value = false;
        display_home_ads_value = true;
        // Holds only until the first remote read: with no default registered, that read sets it to
        // false unless remote configuration defines the key.
        display_list_view_ads_value = true;
        display_banner_ads_value = true;
        display_intertitial_ads_value = true;
        display_video_ads_value = true;
        enable_notify_value = false;
        display_intertitial_before_value = true;
        display_intertitial_after_value = false;
        // This and the next value add up to 100 at the start, but they are read as separate
        // settings and nothing here keeps that sum.
        home_ads_ratio_value = 20;
        mobile_network_ads_ratio_value = 80;
        display_home_ads_rate_value = 1;
        notify_day_title_value = "Cubrio";
        notify_day_content_value = "We miss you! Tap here to continue with Cubrio";
        notify_week_title_value = "Cubrio";
        notify_week_content_value = "Holiday comes! Tap here to relax";
        score_level_1_value = 500;
        score_level_2_value = 900;
        // The seven line scores rise from 10 to 500. Each is replaced on its own by a remote read,
        // with no check that they still rise.
        score_line_1_value = 10;
        score_line_2_value = 30;
        score_line_3_value = 60;
        score_line_4_value = 100;
        score_line_5_value = 150;
        score_line_6_value = 250;
        score_line_7_value = 500;
        mobile_network_ads_priority_value = "admob";
        admob_banner_ratio_value = 100;
        admob_intertitial_ratio_value = 100;
        unity_banner_ratio_value = 0;
        unity_video_ratio_value = 0;
        fan_banner_ad_id_value = "";
        fan_intertitial_ad_id_value = "";
        time_display_fullscreen_ads_value = 16;
        levels_display_fullscreen_ads_value = 0;
        time_delay_display_ads_on_focus_value = 1;
        max_show_fan_value = 24;
        is_get_pattern_exception_value = false;
        number_play_exception_value = 3;
        number_to_create_pattern_exception_value = 15;
        number_pattern_exception_value = 3;
        number_play_to_popup_rate_value = 20;
        number_day_to_notify_value = 3;
        // Used as the default only while the store has no cached address. Once one is cached, a
        // changed constant in a new build does not replace it as the default.
        url_privacy_policy_value = GameConfig.PrivacyPolicyUrl;
        time_auto_request_banner_value = 61;
        url_big_ads_value = "";
        url_small_ads1_value = "";
        url_small_ads2_value = "";
        link_store_big_ads_value = "";
        link_store_small_ads1_value = "";
        link_store_small_ads2_value = "";
        list_view_ads_value = "";
        enable_rate_value = false;
        // Unlike the privacy address, this default skips the store, so in a new process it follows
        // the constant of the running build.
        link_rate_url_value = GameConfig.RateLinkUrl;
        admob_banner_type_value = 1;
        // Cleared with the settings so that a reset leaves the same state as a new process.
        isStarted = false;
    }
}
