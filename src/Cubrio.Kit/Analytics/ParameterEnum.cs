namespace Cubrio.Kit.Analytics;

// Only the member names travel to the services; the numbers stay inside the app.

/// <summary>Analytics parameter names.</summary>
public enum ParameterEnum
{
    placement,
    af_adrev_ad_type,
    log_level,
    value,
    name,
    level,
    ad_format,
    ad_value,
    placement_name,
    fb_instance_id,
    mode,
    use_booster_count,
    play_time,
    move_count,
    score,
    highest_score,
    success,
    lose_cause,
    is_first_play,
    character,
    time_msec,
    screen_name,
    screen_class,
    item_type,
    item_id,
    open_by,
    action,
    shortcut,
    virtual_currency_name,
    ad_placement,
    ad_source,
    ad_platform,
    sn_ltv_iaa,
    ad_id,
    step,
    currency,
    spent,
    virtual_currency_id,
    amount,
    phase,
    continue_with,
}

/// <summary>Attribution parameter names.</summary>
public enum ParameterEnumForAf
{
    af_adrev_ad_type,
}

/// <summary>Analytics user-property names.</summary>
public enum UserPropertyName
{
    last_screen,
    level,
    mode,
    continue_with,
}

/// <summary>Standard placement names.</summary>
public enum ParameterValue
{
    IntersAds,
    RewardedAds,
    ad_break,
}

/// <summary>The device's connection type, sent with every typed event.</summary>
public enum network_connect_type
{
    none,
    wifi,
    mobile,
    other,
}
