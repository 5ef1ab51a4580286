namespace Cubrio.Kit.Analytics;

// Only the member names travel to the services; the numbers stay inside the app.

/// <summary>Analytics event names.</summary>
public enum EventNameEnum
{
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

/// <summary>Attribution event names.</summary>
public enum EventNameEnumForAf
{
    af_ad_view,
    video_rewarded,
    show_interstitial,
    show_video,
}

/// <summary>Consent event names.</summary>
public enum orvane_log_enum
{
    cmp_impression,
    cmp_user_consent,
    cmp_user_do_not_consent,
}
