/*
 * Checks how the analytics service takes remote values into its static fields, caches them in the
 * preference store, offers them as defaults at the next launch, and reports retention by days
 * since the first launch. Launch plays one process start: it clears the static state, builds a kit
 * on the given store and runs until remote configuration has answered. Passing the same store to a
 * second Launch therefore stands for restarting an installed game. Time comes from a field the
 * tests move by hand.
 */
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Storage;
using Cubrio.Tests.Fakes;
using Cubrio.Tests.Kit;

namespace Cubrio.Tests.Services;

public sealed class GameRemoteSettingsTests : IDisposable
{
    private static readonly DateTime FirstLaunch = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// The kit's clock reads this field through a lambda, so assigning it moves time for a kit that
    /// is already running as well as for the next launch.
    /// </summary>
    private DateTime _now = FirstLaunch;

    public GameRemoteSettingsTests() => GameProcessState.Reset();

    public void Dispose() => GameProcessState.Reset();

    /// <summary>One launch of the game's analytics service on a kit with recording platforms, run until remote configuration has answered.</summary>
    private KitHarness Launch(PreferenceStore store, Action<FakeRemoteConfigPlatform>? remote = null)
    {
        // Clears the statics left by an earlier launch in the same test, so that only the store
        // carries values over.
        GameProcessState.Reset();
        var kit = new KitHarness(store, clock: new Clock(() => _now));
        Cubrio_Settings.Store = kit.Prefs;
        // The script has to be in place before the kernel is built, because the fetch it steers
        // runs after that.
        remote?.Invoke(kit.Remote);
        kit.BuildKernel(new FireBaseController2());
        kit.Host.RunSeconds(1.5);
        return kit;
    }

    [Fact]
    public void A_fresh_install_whose_fetch_fails_keeps_the_start_values_and_reads_the_list_panel_switch_as_false()
    {
        using var kit = Launch(new PreferenceStore(), r => r.NextFetch = FakeRemoteConfigPlatform.Outcome.Fail);

        Assert.Equal(20, FireBaseController2.home_ads_ratio_value);
        Assert.Equal(20, FireBaseController2.number_play_to_popup_rate_value);
        Assert.False(FireBaseController2.display_list_view_ads_value);
        // Start values are written to the store even though the fetch failed, switches as
        // upper-case text and numbers as ints. The picture address is not stored at all.
        Assert.Equal("TRUE", kit.Prefs.GetString("display_intertitial_ads"));
        Assert.Equal(20, kit.Prefs.GetInt("home_ads_ratio"));
        Assert.False(kit.Prefs.HasKey("url_big_ads"));
        Assert.Equal(1, kit.Analytics.Count("app_started"));
    }

    [Fact]
    public void A_remote_value_is_cached_in_the_store_encoding_and_becomes_the_next_launchs_default()
    {
        var store = new PreferenceStore();
        using (var first = Launch(store, r =>
        {
            r.Server["display_intertitial_ads"] = "false";
            r.Server["score_line_1"] = "4294967311"; // 2^32 + 15
            r.Server["url_big_ads"] = "https://example.com/big.png";
        }))
        {
            Assert.False(FireBaseController2.display_intertitial_ads_value);
            Assert.Equal(4294967311L, FireBaseController2.score_line_1_value);
            Assert.Equal("FALSE", store.GetString("display_intertitial_ads"));
            // The static is a long but the store holds an int, so only the low 32 bits survive:
            // 4294967311 - 4294967296 = 15. The next launch starts from 15, as the defaults below
            // show.
            Assert.Equal(15, store.GetInt("score_line_1"));
            Assert.Equal("https://example.com/big.png", FireBaseController2.url_big_ads_value);
            Assert.False(store.HasKey("url_big_ads"));
        }

        GameProcessState.Reset();
        Cubrio_Settings.Store = store;
        // Asks for the defaults directly, without a launch, so they can only come from the store
        // and the start values.
        var defaults = new FireBaseController2().InitRemoteConfig();
        Assert.Equal(false, defaults["display_intertitial_ads"]);
        Assert.Equal(15, defaults["score_line_1"]);
        Assert.Equal("", defaults["url_big_ads"]);
        Assert.False(defaults.ContainsKey("display_list_view_ads_value"));
        // The static itself keeps its start value until remote configuration answers in that launch.
        Assert.True(FireBaseController2.display_intertitial_ads_value);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive. Caching writes the upper-case form, so
    /// lower-case "true" in the store counts as off.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("FALSE", false)]
    [InlineData("yes", false)]
    public void A_stored_switch_reads_true_only_when_its_text_is_TRUE(string stored, bool expected)
    {
        var store = new PreferenceStore();
        store.SetString("enable_house_ads", stored);
        Cubrio_Settings.Store = store;
        Assert.Equal(expected, new FireBaseController2().InitRemoteConfig()["enable_house_ads"]);
    }

    /// <summary>
    /// Whole days count: 36 h is day 1, 169 h is day 7 and 721 h is day 30. 744 h is day 31, which
    /// has no event, and 20 h is less than a day.
    /// </summary>
    [Theory]
    [InlineData(36, "users_retention_day_01")]
    [InlineData(24 * 7 + 1, "users_retention_day_07")]
    [InlineData(24 * 30 + 1, "users_retention_day_30")]
    [InlineData(24 * 31, null)]
    [InlineData(20, null)]
    public void A_start_a_day_or_more_after_the_last_one_sends_the_days_since_the_first_launch(int hoursLater, string? expected)
    {
        var store = new PreferenceStore();
        using (var first = Launch(store))
        {
            // The first launch is day 0 and must send nothing, or the later count would be
            // blurred.
            Assert.DoesNotContain(first.Analytics.Events, e => e.Name.StartsWith("users_retention_day_", StringComparison.Ordinal));
        }
        _now = FirstLaunch.AddHours(hoursLater);
        using var later = Launch(store);
        var sent = later.Analytics.Events.Where(e => e.Name.StartsWith("users_retention_day_", StringComparison.Ordinal)).Select(e => e.Name);
        Assert.Equal(expected is null ? [] : [expected], sent);
    }

    [Fact]
    public void The_pause_hook_checks_retention_from_its_second_notification_on()
    {
        var store = new PreferenceStore();
        using var kit = Launch(store);
        _now = FirstLaunch.AddHours(30);
        // The first notification sends nothing although 30 h have passed. The return to the app is
        // the second one and sends day 1; the next pair adds nothing, as the clock has not moved
        // since.
        kit.Engine.SetPaused(true);
        Assert.Equal(0, kit.Analytics.Count("users_retention_day_01"));
        kit.Engine.SetPaused(false);
        Assert.Equal(1, kit.Analytics.Count("users_retention_day_01"));
        kit.Engine.SetPaused(true);
        kit.Engine.SetPaused(false);
        Assert.Equal(1, kit.Analytics.Count("users_retention_day_01"));
    }
}
