using Cubrio.Kit.Analytics;

namespace Cubrio.Kit.RemoteConfig;

/// <summary>
/// The built-in defaults of every kit key this app reads, chosen for a desktop build: ads from the second
/// level on with 90 s between full-screen ads, no interstitial on returning to the window (a desktop window
/// loses focus all the time; an ad on every switch of windows would be hostile), the primary network with
/// the published test units, standard banners only, consent asked as the rules say, no level tables. Keys
/// that nothing here reads get no default, and none of these names is one of the game's own keys.
/// </summary>
public static class KitRemoteDefaults
{
    /// <summary>The ad network's published test units.</summary>
    public const string TestUnitPrefix = "ca-app-pub-3940256099942544/";

    public const string TestInterstitial = TestUnitPrefix + "1033173712";
    public const string TestAdaptiveBanner = TestUnitPrefix + "9214589741";
    public const string TestNative = TestUnitPrefix + "2247696110";
    public const string TestRewarded = TestUnitPrefix + "5224354917";
    public const string TestAppOpen = TestUnitPrefix + "9257395921";

    /// <summary>A level table that gives every level the caller's default.</summary>
    public const string EmptyLevelTable = "{\"data\":[]}";

    public static DefaultRemoteDatabase Create() => new()
    {
        setting = new FireBaseDefaultSetting(),
        defaultConfigs = Defaults(),
        listIntCollectionKeys = [RemoteConfigKey.by_level_condition_interstitial_time_gap],
        listStringCollectionKeys =
        [
            RemoteConfigKey.by_level_condition_admob_banner_id,
            RemoteConfigKey.by_level_condition_admob_interstitial_id,
            RemoteConfigKey.by_level_condition_admob_rewarded_id,
            RemoteConfigKey.by_level_condition_admob_open_id,
            RemoteConfigKey.by_level_condition_admob_native_id,
        ],
    };

    private static List<RemoteConfigDefaultByKey> Defaults() =>
    [
        new(RemoteConfigKey.start_level_show_interstitial, 1),
        new(RemoteConfigKey.interstitial_time_gap, 90),
        new(RemoteConfigKey.seconds_to_dispose_ads, 3600),
        new(RemoteConfigKey.use_open_ads_as_interstitial, false),
        new(RemoteConfigKey.mediation_platform, "admob"),
        new(RemoteConfigKey.load_native_ads, false),
        new(RemoteConfigKey.force_disable_test_ads, false),
        new(RemoteConfigKey.admob_inter_ad_id, TestInterstitial),
        new(RemoteConfigKey.admob_banner_ad_id, TestAdaptiveBanner),
        new(RemoteConfigKey.admob_native_banner_ad_id, TestNative),
        new(RemoteConfigKey.admob_rewarded_ad_id, TestRewarded),
        new(RemoteConfigKey.admob_open_ad_id, TestAppOpen),
        new(RemoteConfigKey.no_banner, false),
        new(RemoteConfigKey.gdpr_reset, false),
        new(RemoteConfigKey.gdpr_ignore, false),
        new(RemoteConfigKey.gdpr_force, false),
        new(RemoteConfigKey.start_gdpr_date, 0),
        new(RemoteConfigKey.enabled_pam, false),
        new(RemoteConfigKey.by_level_condition_interstitial_time_gap, EmptyLevelTable),
        new(RemoteConfigKey.by_level_condition_admob_banner_id, EmptyLevelTable),
        new(RemoteConfigKey.by_level_condition_admob_interstitial_id, EmptyLevelTable),
        new(RemoteConfigKey.by_level_condition_admob_rewarded_id, EmptyLevelTable),
        new(RemoteConfigKey.by_level_condition_admob_open_id, EmptyLevelTable),
        new(RemoteConfigKey.by_level_condition_admob_native_id, EmptyLevelTable),
        new(RemoteConfigKey.pam_admob_banner_id, ""),
        new(RemoteConfigKey.pam_admob_interstitial_id, ""),
        new(RemoteConfigKey.pam_admob_rewarded_id, ""),
        new(RemoteConfigKey.pam_admob_open_id, ""),
        new(RemoteConfigKey.pam_admob_native_id, ""),
        new(RemoteConfigKey.turn_off_focus_ads, true),
    ];
}
