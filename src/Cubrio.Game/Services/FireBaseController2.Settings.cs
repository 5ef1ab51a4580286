/*
 * Ties each remote key to a static field through one table, Settings, and lets every operation
 * loop over that table. InitRemoteConfig turns the rows into the defaults handed to the kit
 * through defaultConfig, preferring values cached in the local store where a row allows it. Once
 * remote configuration answers, OnRemoteFetched calls GetRemoteConfigFromFireBase, which
 * overwrites the fields and refreshes that cache for later defaults. CurrentValues only reports
 * what the fields hold. A new setting therefore needs a key constant, a static field and a row;
 * without the row it gets no default and is not read here.
 */
using Cubrio.Game.Board;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.RemoteConfig;

namespace Cubrio.Game.Services;

/// <summary>The game's remote keys: their defaults for remote configuration, and reading and caching them once it answers.</summary>
public partial class FireBaseController2
{
    /// <summary>
    /// The key's text carries a suffix the constant's name lacks. For a cached setting this text
    /// names both the remote parameter and the entry in the local store, so changing it also leaves
    /// the previously cached value behind under the old name.
    /// </summary>
    public const string enable_new_mode = "enable_new_mode_v2";
    public const string enable_house_ads = "enable_house_ads";
    public const string enable_list_view_ads = "enable_list_view_ads";
    public const string display_home_ads = "display_home_ads";
    public const string display_banner_ads = "display_banner_ads";
    public const string display_intertitial_ads = "display_intertitial_ads";
    public const string display_video_ads = "display_video_ads";
    public const string enable_notify = "enable_notify";
    public const string display_intertitial_before = "display_intertitial_before";
    public const string display_intertitial_after = "display_intertitial_after";
    /// <summary>
    /// Read as a whole number through Long, like the other ratios, scores, times and counts here,
    /// so its cached copy is limited to 32 bits while the field itself keeps the full long.
    /// </summary>
    public const string home_ads_ratio = "home_ads_ratio";
    public const string mobile_network_ads_ratio = "mobile_network_ads_ratio";
    public const string display_home_ads_rate = "display_home_ads_rate";
    public const string notify_day_title = "notify_day_title";
    public const string notify_day_content = "notify_day_content";
    public const string notify_week_title = "notify_week_title";
    public const string notify_week_content = "notify_week_content";
    public const string score_level_1 = "score_level_1";
    public const string score_level_2 = "score_level_2";
    public const string score_line_1 = "score_line_1";
    public const string score_line_2 = "score_line_2";
    public const string score_line_3 = "score_line_3";
    public const string score_line_4 = "score_line_4";
    public const string score_line_5 = "score_line_5";
    public const string score_line_6 = "score_line_6";
    public const string score_line_7 = "score_line_7";
    public const string mobile_network_ads_priority = "mobile_network_ads_priority";
    public const string admob_banner_ratio = "admob_banner_ratio";
    public const string admob_intertitial_ratio = "admob_intertitial_ratio";
    public const string unity_banner_ratio = "unity_banner_ratio";
    public const string unity_video_ratio = "unity_video_ratio";
    public const string fan_banner_ad_id = "fan_banner_ad_id";
    public const string fan_intertitial_ad_id = "fan_intertitial_ad_id";
    public const string time_display_fullscreen_ads = "time_display_fullscreen_ads";
    public const string levels_display_fullscreen_ads = "levels_display_fullscreen_ads";
    public const string time_delay_display_ads_on_focus = "time_delay_display_ads_on_focus";
    public const string max_show_fan = "max_show_fan";
    public const string is_get_pattern_exception = "is_get_pattern_exception";
    public const string number_play_exception = "number_play_exception";
    public const string number_to_create_pattern_exception = "number_to_create_pattern_exception";
    public const string number_pattern_exception = "number_pattern_exception";
    public const string number_play_to_popup_rate = "number_play_to_popup_rate";
    public const string number_day_to_notify = "number_day_to_notify";
    public const string url_privacy_policy = "url_privacy_policy";
    public const string time_auto_request_banner = "time_auto_request_banner";
    /// <summary>
    /// This key and the five after it feed the house advertisement:
    /// Cubrio_MoreAppController.CheckChangeData compares their fields with its record to decide
    /// whether to load pictures. Their rows are uncached, so a fetched address lives only in its
    /// static field and is not offered as a default from the store by a later process.
    /// </summary>
    public const string url_big_ads = "url_big_ads";
    public const string url_small_ads1 = "url_small_ads1";
    public const string url_small_ads2 = "url_small_ads2";
    public const string link_store_big_ads = "link_store_big_ads";
    public const string link_store_small_ads1 = "link_store_small_ads1";
    public const string link_store_small_ads2 = "link_store_small_ads2";
    public const string list_view_ads = "list_view_ads";
    public const string enable_rate = "enable_rate";
    public const string link_rate_url = "link_rate_url";

    /// <summary>Named by the build but never read by the game.</summary>
    public const string admob_banner_ad_id = "admob_banner_ad_id";
    /// <summary>
    /// No row in Settings names it, so InitRemoteConfig registers no default for it and
    /// GetRemoteConfigFromFireBase neither reads nor caches it.
    /// </summary>
    public const string admob_intertitial_ad_id = "admob_intertitial_ad_id";

    /// <summary>No default is registered for it, so it reads false until remote configuration defines it.</summary>
    private const string DisplayListViewAdsKey = "display_list_view_ads_value";

    /// <summary>
    /// Chooses where InitRemoteConfig looks for a default. It is independent of a row's Cached
    /// flag, which only decides whether GetRemoteConfigFromFireBase writes the value it read to the
    /// store; a row may be written there and still take its default from the field.
    /// </summary>
    private enum Fallback
    {
        /// <summary>The store's last cached value, else the setting's current value.</summary>
        Store,

        /// <summary>The setting's current value only.</summary>
        Current,

        /// <summary>No default at all.</summary>
        None,
    }

    /// <summary>One remote setting: its key, how its default is found, whether reading caches it, and its static field.</summary>
    private sealed record Setting(string Key, Fallback Fallback, bool Cached, Func<object> Get, Action<RemoteConfigValue> Read);

    /// <summary>
    /// The getter boxes the field's value as bool, and the type switches in the methods below rely
    /// on that to pick the "TRUE"/"FALSE" text form. Both lambdas touch the field only when called,
    /// so a row always reports the value of that moment, not the one from when the table was built.
    /// </summary>
    private static Setting Bool(string key, Func<bool> get, Action<bool> set, Fallback fallback = Fallback.Store, bool cached = true) =>
        new(key, fallback, cached, () => get(), v => set(v.BooleanValue));

    /// <summary>
    /// Func&lt;long&gt; makes the boxed value a long whatever the field's width. That matters
    /// because the switches test for long: a boxed int would match no case when caching and would
    /// be skipped without a word. Each row made here uses the store for its default and is cached.
    /// </summary>
    private static Setting Long(string key, Func<long> get, Action<long> set) =>
        new(key, Fallback.Store, true, () => get(), v => set(v.LongValue));

    // The table is built before the static constructor gives the texts their start values, hence the "?".
    private static Setting Text(string key, Func<string?> get, Action<string> set, Fallback fallback = Fallback.Store, bool cached = true) =>
        new(key, fallback, cached, () => get() ?? "", v => set(v.StringValue));

    /// <summary>In the order of the settings table, which is the order they are read.</summary>
    private static readonly Setting[] Settings =
    [
        Bool(enable_new_mode, () => enable_new_mode_value, v => enable_new_mode_value = v),
        Bool(enable_house_ads, () => enable_house_ads_value, v => enable_house_ads_value = v),
        Bool(enable_list_view_ads, () => enable_list_view_ads_value, v => enable_list_view_ads_value = v),
        Bool(display_home_ads, () => display_home_ads_value, v => display_home_ads_value = v),
        Bool(DisplayListViewAdsKey, () => display_list_view_ads_value, v => display_list_view_ads_value = v, Fallback.None, cached: false),
        Bool(display_banner_ads, () => display_banner_ads_value, v => display_banner_ads_value = v),
        Bool(display_intertitial_ads, () => display_intertitial_ads_value, v => display_intertitial_ads_value = v),
        Bool(display_video_ads, () => display_video_ads_value, v => display_video_ads_value = v),
        Bool(enable_notify, () => enable_notify_value, v => enable_notify_value = v),
        Bool(display_intertitial_before, () => display_intertitial_before_value, v => display_intertitial_before_value = v),
        Bool(display_intertitial_after, () => display_intertitial_after_value, v => display_intertitial_after_value = v),
        Long(home_ads_ratio, () => home_ads_ratio_value, v => home_ads_ratio_value = v),
        Long(mobile_network_ads_ratio, () => mobile_network_ads_ratio_value, v => mobile_network_ads_ratio_value = v),
        Long(display_home_ads_rate, () => display_home_ads_rate_value, v => display_home_ads_rate_value = v),
        Text(notify_day_title, () => notify_day_title_value, v => notify_day_title_value = v),
        Text(notify_day_content, () => notify_day_content_value, v => notify_day_content_value = v),
        Text(notify_week_title, () => notify_week_title_value, v => notify_week_title_value = v),
        Text(notify_week_content, () => notify_week_content_value, v => notify_week_content_value = v),
        Long(score_level_1, () => score_level_1_value, v => score_level_1_value = v),
        Long(score_level_2, () => score_level_2_value, v => score_level_2_value = v),
        Long(score_line_1, () => score_line_1_value, v => score_line_1_value = v),
        Long(score_line_2, () => score_line_2_value, v => score_line_2_value = v),
        Long(score_line_3, () => score_line_3_value, v => score_line_3_value = v),
        Long(score_line_4, () => score_line_4_value, v => score_line_4_value = v),
        Long(score_line_5, () => score_line_5_value, v => score_line_5_value = v),
        Long(score_line_6, () => score_line_6_value, v => score_line_6_value = v),
        Long(score_line_7, () => score_line_7_value, v => score_line_7_value = v),
        Text(mobile_network_ads_priority, () => mobile_network_ads_priority_value, v => mobile_network_ads_priority_value = v),
        Long(admob_banner_ratio, () => admob_banner_ratio_value, v => admob_banner_ratio_value = v),
        Long(admob_intertitial_ratio, () => admob_intertitial_ratio_value, v => admob_intertitial_ratio_value = v),
        Long(unity_banner_ratio, () => unity_banner_ratio_value, v => unity_banner_ratio_value = v),
        Long(unity_video_ratio, () => unity_video_ratio_value, v => unity_video_ratio_value = v),
        Text(fan_banner_ad_id, () => fan_banner_ad_id_value, v => fan_banner_ad_id_value = v),
        Text(fan_intertitial_ad_id, () => fan_intertitial_ad_id_value, v => fan_intertitial_ad_id_value = v),
        Long(time_display_fullscreen_ads, () => time_display_fullscreen_ads_value, v => time_display_fullscreen_ads_value = v),
        Long(levels_display_fullscreen_ads, () => levels_display_fullscreen_ads_value, v => levels_display_fullscreen_ads_value = v),
        Long(time_delay_display_ads_on_focus, () => time_delay_display_ads_on_focus_value, v => time_delay_display_ads_on_focus_value = v),
        Long(max_show_fan, () => max_show_fan_value, v => max_show_fan_value = v),
        Bool(is_get_pattern_exception, () => is_get_pattern_exception_value, v => is_get_pattern_exception_value = v),
        Long(number_play_exception, () => number_play_exception_value, v => number_play_exception_value = v),
        Long(number_to_create_pattern_exception, () => number_to_create_pattern_exception_value, v => number_to_create_pattern_exception_value = v),
        Long(number_pattern_exception, () => number_pattern_exception_value, v => number_pattern_exception_value = v),
        Long(number_play_to_popup_rate, () => number_play_to_popup_rate_value, v => number_play_to_popup_rate_value = v),
        Long(number_day_to_notify, () => number_day_to_notify_value, v => number_day_to_notify_value = v),
        Text(url_privacy_policy, () => url_privacy_policy_value, v => url_privacy_policy_value = v),
        Long(time_auto_request_banner, () => time_auto_request_banner_value, v => time_auto_request_banner_value = v),
        Text(url_big_ads, () => url_big_ads_value, v => url_big_ads_value = v, Fallback.Current, cached: false),
        Text(url_small_ads1, () => url_small_ads1_value, v => url_small_ads1_value = v, Fallback.Current, cached: false),
        Text(url_small_ads2, () => url_small_ads2_value, v => url_small_ads2_value = v, Fallback.Current, cached: false),
        Text(link_store_big_ads, () => link_store_big_ads_value, v => link_store_big_ads_value = v, Fallback.Current, cached: false),
        Text(link_store_small_ads1, () => link_store_small_ads1_value, v => link_store_small_ads1_value = v, Fallback.Current, cached: false),
        Text(link_store_small_ads2, () => link_store_small_ads2_value, v => link_store_small_ads2_value = v, Fallback.Current, cached: false),
        Text(list_view_ads, () => list_view_ads_value, v => list_view_ads_value = v, Fallback.Current, cached: false),
        Bool(enable_rate, () => enable_rate_value, v => enable_rate_value = v),
        Text(link_rate_url, () => link_rate_url_value, v => link_rate_url_value = v, Fallback.Current),
    ];

    /// <summary>
    /// Every remote setting the game reads, in the order it reads them, with its value at this moment as
    /// text (switches "true"/"false", numbers in invariant digits): what a run was played with.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> CurrentValues()
    {
        // Filled by index, so the result has exactly one entry per row, in table order, even where
        // two settings hold the same value.
        var values = new KeyValuePair<string, string>[Settings.Length];
        for (var i = 0; i < Settings.Length; i++)
        {
            // Asks the field itself, neither the store nor remote configuration, so before an
            // answer has arrived this shows the start values.
            var text = Settings[i].Get() switch
            {
                bool b => b ? "true" : "false",
                long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
                var other => other.ToString() ?? "",
            };
            // Pairs the text with the remote key rather than the field's name; for the first row
            // that is the key with its suffix.
            values[i] = new(Settings[i].Key, text);
        }
        // A snapshot: a later fetch changes the fields but not the texts already collected here.
        return values;
    }

    /// <summary>The game's defaults for remote configuration: the last cached values where there are some.</summary>
    public Dictionary<string, object> InitRemoteConfig()
    {
        var store = Cubrio_Settings.Store;
        // Boxed values of mixed type: bool, string, and int for the Long rows, because the store
        // hands those back as 32-bit numbers.
        var defaults = new Dictionary<string, object>(Settings.Length, StringComparer.Ordinal);
        foreach (var setting in Settings)
        {
            // Read once and used twice: its runtime type picks the arm below, and its value is
            // what the store returns when nothing is cached.
            var current = setting.Get();
            // The order of arms matters: None is taken out first, the Store arms split by type,
            // and what is left is Current, which passes the field's value through. A cached switch
            // counts as true only when its text equals "TRUE" exactly. A number is narrowed before
            // it serves as the store's fallback, so with nothing cached a field of 4294967298
            // yields the default 2.
            object? value = (setting.Fallback, current) switch
            {
                (Fallback.None, _) => null,
                (Fallback.Store, bool b) => store.GetString(setting.Key, b ? True : False) == True,
                (Fallback.Store, long l) => store.GetInt(setting.Key, unchecked((int)l)),
                (Fallback.Store, string s) => store.GetString(setting.Key, s),
                _ => current,
            };
            // A null here means Fallback.None, and the key is left out altogether. Add throws on a
            // key already present, so a key may appear in only one row of the table that registers
            // a default.
            if (value is not null) defaults.Add(setting.Key, value);
        }
        // The caller gets a dictionary of its own; changing it affects neither the fields nor the
        // store.
        return defaults;
    }

    /// <summary>
    /// Every read builds the dictionary anew from the store and the fields, so it reflects the
    /// cache as it stands then. Keep the result when several lookups are needed.
    /// </summary>
    public override Dictionary<string, object>? defaultConfig => InitRemoteConfig();

    /// <summary>Reads every setting from remote configuration and caches the cached ones in the store.</summary>
    public void GetRemoteConfigFromFireBase()
    {
        // Runs from OnRemoteFetched, after the base class has handled the fetch. It starts no
        // request itself and only takes over what RemoteConfigController returns for each key.
        var store = Cubrio_Settings.Store;
        foreach (var setting in Settings)
        {
            // Must come before the switch below, which reads the field back through Get: what gets
            // cached is the value the game now uses, already converted to the row's type.
            setting.Read(RemoteConfigController.GetValue(setting.Key));
            // Uncached rows have their field updated and stop here, leaving the store untouched.
            if (!setting.Cached) continue;
            switch (setting.Get())
            {
                case bool b:
                    // Switches are stored as text, in the same form InitRemoteConfig compares
                    // against.
                    store.SetString(setting.Key, b ? True : False);
                    break;
                // For example, 3000000000 is cached as -1294967296 and comes back as that number
                // in the next defaults, while the field keeps 3000000000 for now.
                case long l:
                    // The store keeps 32-bit ints: the low half of a larger value.
                    store.SetInt(setting.Key, unchecked((int)l));
                    break;
                case string s:
                    store.SetString(setting.Key, s);
                    break;
            }
        }
    }

    /// <summary>Settings that once lived in the game's own loader; remote configuration fills them now.</summary>
    public void LoadRemoteConfigFromFireBase()
    {
    }

    /// <summary>
    /// The stored form of a switch, shared by the writer and the reader above. The comparison is
    /// case-sensitive, so the lower-case "true" that CurrentValues reports would read back as
    /// false. Changing either text makes switches cached under the old one read wrongly: an old
    /// "TRUE" would no longer match.
    /// </summary>
    private const string True = "TRUE";
    private const string False = "FALSE";
}
