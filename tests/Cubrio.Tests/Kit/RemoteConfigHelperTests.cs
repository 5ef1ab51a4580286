/*
 * Checks how remote values are looked up and converted, without a kernel and therefore without a
 * launch or a fetch. The constructor attaches a controller with a small set of defaults; the tests
 * put values straight into the fake service and the preferences, set the static fetch status by
 * hand and then read through RemoteConfigHelper or the controller. Level tables need the extra
 * step ResolveDataByLevel after their text is set. The last tests look at the service's own
 * conversions and at the kit's list of defaults.
 */
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.RemoteConfig;

namespace Cubrio.Tests.Kit;

public sealed class RemoteConfigHelperTests : IDisposable
{
    private const string GapTable = "by_level_condition_interstitial_time_gap";

    private readonly KitHarness _kit = new();
    private readonly RemoteConfigController _controller;

    public RemoteConfigHelperTests()
    {
        // Two plain defaults for the fallback order, one integer table and two text tables. The
        // second text table gets no text in any test here, which makes it the case of a missing
        // table.
        _controller = _kit.Engine.CreateNode("Remote").AddComponent(new RemoteConfigController
        {
            defaultRemoteDatabase = new DefaultRemoteDatabase
            {
                defaultConfigs =
                [
                    new(RemoteConfigKey.interstitial_time_gap, 30),
                    new(RemoteConfigKey.mediation_platform, "admob"),
                ],
                listIntCollectionKeys = [RemoteConfigKey.by_level_condition_interstitial_time_gap],
                listStringCollectionKeys = [RemoteConfigKey.by_level_condition_admob_banner_id, RemoteConfigKey.by_level_condition_admob_open_id],
            },
        });
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The two reads differ after a failed fetch: the integer read still takes the service's 60,
    /// while the text read by enumerated key skips "max" and goes on to the persisted copy. Before
    /// a fetch has ended neither asks the service. A persisted copy counts only when a default
    /// entry exists, so the row with a copy but no default gives 0 and "".
    /// </summary>
    [Theory]
    // status, service holds a value, persisted copy stored, default entry exists → integer read, text read by enumerated key
    [InlineData(ConfigFetchStatus.Fetched, true, true, true, 60L, "max")]
    [InlineData(ConfigFetchStatus.FetchedFail, true, true, true, 60L, "iron_source")]
    [InlineData(ConfigFetchStatus.NotStarted, true, true, true, 45L, "iron_source")]
    [InlineData(ConfigFetchStatus.Fetching, true, true, true, 45L, "iron_source")]
    [InlineData(ConfigFetchStatus.Fetched, false, true, true, 45L, "iron_source")]
    [InlineData(ConfigFetchStatus.FetchedFail, false, true, true, 45L, "iron_source")]
    [InlineData(ConfigFetchStatus.Fetched, false, false, true, 30L, "admob")]
    [InlineData(ConfigFetchStatus.NotStarted, false, false, true, 30L, "admob")]
    [InlineData(ConfigFetchStatus.FetchedFail, true, false, false, 60L, "")]
    [InlineData(ConfigFetchStatus.Fetched, false, true, false, 0L, "")]
    [InlineData(ConfigFetchStatus.NotStarted, false, false, false, 0L, "")]
    public void Reads_take_the_remote_value_then_the_persisted_copy_then_the_default(
        ConfigFetchStatus status, bool remote, bool persisted, bool withDefault, long expectedInt, string expectedText)
    {
        // Takes away the default entries of both keys at once, which also closes the way to their
        // persisted copies.
        if (!withDefault) _controller.defaultRemoteDatabase = null;
        if (remote)
        {
            _kit.Remote.SetActive("interstitial_time_gap", "60");
            _kit.Remote.SetActive("mediation_platform", "max");
        }
        if (persisted)
        {
            _kit.Prefs.SetInt("remote_value_interstitial_time_gap", 45);
            _kit.Prefs.SetString("remote_value_mediation_platform", "iron_source");
        }
        // Set by hand in place of a fetch. The status is static, and the harness resets the kit's
        // state between tests.
        SharedRemoteConfigController.FetchStatus = status;

        Assert.Equal(expectedInt, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
        Assert.Equal(expectedText, RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        // The message is expected only where the integer read found nothing at all. With
        // FetchedFail and a remote 60 but no default, the value is found first and nothing is
        // logged.
        Assert.Equal(!withDefault && expectedInt == 0,
            _kit.Logged("not found remote config interstitial_time_gap(so it  also cannot  receive playerpref value from remote, please set it)"));
    }

    /// <summary>
    /// A read by free text takes the declared default before the caller's: game_ratio gives 20
    /// although 7 is passed, and unknown_key gives 7 and a log line. A Json entry without its text
    /// is still found by GetDefault, but is missing from AllDefaultConfigs and from what the
    /// platform receives.
    /// </summary>
    [Fact]
    public void Free_text_reads_fall_back_to_their_own_default_and_a_json_default_without_its_asset_is_found_but_never_handed_over()
    {
        _controller.defaultConfigs2 =
        [
            new("game_ratio", 20),
            new RemoteConfigDefaultByString { key = "orphan_json", dataType = DataType.Json },
            new RemoteConfigDefaultByString { key = "asset_json", dataType = DataType.Json, jsonTextAsset = "{\"a\":1}" },
        ];
        Assert.Equal(20, RemoteConfigHelper.GetValueInt("game_ratio", 7));
        Assert.Equal(7, RemoteConfigHelper.GetValueInt("unknown_key", 7));
        Assert.True(_kit.Logged("not found remote config unknown_key"));

        Assert.DoesNotContain(_controller.AllDefaultConfigs, d => d.GetKey() == "orphan_json");
        Assert.NotNull(_controller.GetDefault("orphan_json"));
        Assert.True(_controller.SetDefaults(null));
        // Runs a frame between SetDefaults and reading the platform's dictionary, so that the
        // handover has been carried out.
        _kit.Host.Frame();
        Assert.False(_kit.Remote.Defaults!.ContainsKey("orphan_json"));
        // The Json default travels as its raw text, not as a parsed object.
        Assert.Equal("{\"a\":1}", _kit.Remote.Defaults["asset_json"]);
        Assert.Equal(20, _kit.Remote.Defaults["game_ratio"]);
    }

    /// <summary>
    /// With keys 1 and 10, level 9 takes key 1 because 10 is above it, level 10 matches exactly,
    /// and 500 stays with the last entry. Level 0 lies below the first key, so the caller's 99 is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(0, 99)]
    [InlineData(1, 30)]
    [InlineData(9, 30)]
    [InlineData(10, 45)]
    [InlineData(500, 45)]
    public void A_level_table_gives_the_entry_with_the_largest_key_not_above_the_level(int level, int expected)
    {
        // Before the tables are resolved there is nothing to search, so the caller's default
        // applies whatever the level.
        Assert.Equal(99, _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, level, 99));

        _kit.Remote.SetActive(GapTable, "{\"data\":[{\"key\":1,\"value\":30},{\"key\":10,\"value\":45}]}");
        _kit.Remote.SetActive("by_level_condition_admob_banner_id", "{\"data\":[{\"key\":1,\"value\":\"unit-a\"},{\"key\":10,\"value\":\"unit-b\"}]}");
        SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetched;
        // Parses the service's current text into the tables; setting the text alone would not
        // change what GetValueByLevel returns.
        _controller.ResolveDataByLevel(_controller.defaultRemoteDatabase!.listIntCollectionKeys, _controller.defaultRemoteDatabase.listStringCollectionKeys);

        Assert.Equal(expected, _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, level, 99));
        // The text table uses the same keys as the integer table, so the expected text follows
        // from the expected number; 99 stands for no entry and maps to the caller's "own".
        var text = expected switch { 30 => "unit-a", 45 => "unit-b", _ => "own" };
        Assert.Equal(text, _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_banner_id, level, "own"));
        // A table the service has no text for gives the caller's default at every level.
        Assert.Equal("own", _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_open_id, level, "own"));
    }

    /// <summary>
    /// The broken text sits in the integer list and the good one in the text list, so the second
    /// result shows that one failure does not end the pass. The log names the key together with the
    /// text that could not be read.
    /// </summary>
    [Fact]
    public void A_malformed_table_is_reported_to_the_crash_reporter_and_the_next_one_is_still_resolved()
    {
        _kit.Remote.SetActive(GapTable, "{\"data\":[{\"key\":\"one\"");
        _kit.Remote.SetActive("by_level_condition_admob_banner_id", "{\"data\":[{\"key\":0,\"value\":\"unit-a\"}]}");
        SharedRemoteConfigController.FetchStatus = ConfigFetchStatus.Fetched;
        // The crash reporter is the analytics service's; without one the crash goes to the error log.
        _controller.ResolveDataByLevel([RemoteConfigKey.by_level_condition_interstitial_time_gap], [RemoteConfigKey.by_level_condition_admob_banner_id]);

        Assert.True(_kit.Logged("by_level_condition_interstitial_time_gap:{\"data\":[{\"key\":\"one\""));
        Assert.True(_kit.Logged("crash (no analytics service)"));
        // The table that failed behaves like a missing one and gives the caller's 5, while key 0
        // of the good table covers level 3.
        Assert.Equal(5, _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 3, 5));
        Assert.Equal("unit-a", _controller.GetValueByLevel(RemoteConfigKey.by_level_condition_admob_banner_id, 3, "own"));
    }

    /// <summary>
    /// The whole text has to match one of the accepted words, so "truthy" is false although it
    /// begins with "t", and "2" is false although it is not zero. Text that is no boolean gives
    /// false and no exception.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("T", true)]
    [InlineData("yes", true)]
    [InlineData("Y", true)]
    [InlineData("On", true)]
    [InlineData("FALSE", false)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("truthy", false)]
    [InlineData("", false)]
    public void The_service_reads_booleans_case_insensitively(string text, bool expected) =>
        Assert.Equal(expected, new RemoteConfigValue(text, RemoteValueSource.Remote).BooleanValue);

    /// <summary>
    /// The integer reading drops the fraction: "12.7" gives 12, where rounding would give 13.
    /// Values beyond 32 bits are read whole, so the cut to 32 bits belongs to persisting and not to
    /// the service.
    /// </summary>
    [Theory]
    [InlineData("12", 12L, 12.0)]
    [InlineData("4294967301", 4294967301L, 4294967301.0)]
    [InlineData("12.7", 12L, 12.7)]
    [InlineData("abc", 0L, 0.0)]
    [InlineData("", 0L, 0.0)]
    public void The_service_reads_numbers_and_gives_0_for_text_that_is_none(string text, long asLong, double asDouble)
    {
        var value = new RemoteConfigValue(text, RemoteValueSource.Remote);
        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asDouble, value.DoubleValue, 6);
    }

    /// <summary>
    /// Kit and game defaults are merged into one set, and a key given twice abandons the start of
    /// remote configuration. A new kit default must therefore avoid the names listed here as well
    /// as those of the kit itself.
    /// </summary>
    [Fact]
    public void The_kit_defaults_use_no_key_of_the_game_and_give_each_key_once()
    {
        string[] gameKeys =
        [
            "enable_new_mode_v2", "enable_house_ads", "enable_list_view_ads", "display_home_ads", "display_list_view_ads_value",
            "display_banner_ads", "display_intertitial_ads", "display_video_ads", "enable_notify", "display_intertitial_before",
            "display_intertitial_after", "home_ads_ratio", "mobile_network_ads_ratio", "display_home_ads_rate", "notify_day_title",
            "notify_day_content", "notify_week_title", "notify_week_content", "score_level_1", "score_level_2", "score_line_1",
            "score_line_2", "score_line_3", "score_line_4", "score_line_5", "score_line_6", "score_line_7",
            "mobile_network_ads_priority", "admob_banner_ratio", "admob_intertitial_ratio", "unity_banner_ratio", "unity_video_ratio",
            "fan_banner_ad_id", "fan_intertitial_ad_id", "time_display_fullscreen_ads", "levels_display_fullscreen_ads",
            "time_delay_display_ads_on_focus", "max_show_fan", "is_get_pattern_exception", "number_play_exception",
            "number_to_create_pattern_exception", "number_pattern_exception", "number_play_to_popup_rate", "number_day_to_notify",
            "url_privacy_policy", "time_auto_request_banner", "url_big_ads", "url_small_ads1", "url_small_ads2", "link_store_big_ads",
            "link_store_small_ads1", "link_store_small_ads2", "list_view_ads", "enable_rate", "link_rate_url",
        ];
        // Guards the list itself: dropping a name by accident would quietly weaken the comparison
        // below.
        Assert.Equal(55, gameKeys.Length);
        var kit = KitRemoteDefaults.Create();
        var keys = kit.defaultConfigs.Select(d => d.GetKey()).ToList();
        Assert.Empty(keys.Intersect(gameKeys));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // A level table listed for resolving also needs a default entry under its enum name.
        Assert.All(kit.listIntCollectionKeys.Concat(kit.listStringCollectionKeys), k => Assert.Contains(k.ToString(), keys));
        Assert.All(kit.defaultConfigs.Where(d => d.GetKey().StartsWith("admob_", StringComparison.Ordinal)),
            d => Assert.StartsWith(KitRemoteDefaults.TestUnitPrefix, d.defaultString));
    }
}
