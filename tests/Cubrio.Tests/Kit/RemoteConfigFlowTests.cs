/*
 * Runs the whole remote-configuration launch against a fake server and checks what reaches the
 * game, the stored preferences, the analytics and the attribution. Launch builds a kernel and runs
 * just long enough for the first fetch to end, GoToBackgroundAt provokes a refetch at a chosen
 * time, and Restart continues on the same preferences with everything else new. The fake's
 * NextFetch has to be set before the step that fetches. The fetch status is static and shared by
 * these steps, so the order within a test matters.
 */
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

public sealed class RemoteConfigFlowTests : IDisposable
{
    /// <summary>
    /// Replaced by Restart, so recorders are read through this field; after a restart they hold
    /// only what the new launch did, and the fake server is empty again.
    /// </summary>
    private KitHarness _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A new process on the same stored preferences.</summary>
    private void Restart()
    {
        var prefs = _kit.Prefs;
        // The old harness goes first: its Dispose resets static state and silences the kit's log,
        // which would undo the setup of a harness already created.
        _kit.Dispose();
        _kit = new KitHarness(prefs);
    }

    private (TestFireBase FireBase, RecordingAttribution Attribution) Launch(Dictionary<string, object>? gameDefaults = null)
    {
        var fireBase = new TestFireBase { GameDefaults = gameDefaults };
        var attribution = new RecordingAttribution();
        _kit.BuildKernel(fireBase, attribution);
        // First frame, one second to the services' start, then the dependency answer and the fetch.
        _kit.Host.RunSeconds(1.2);
        return (fireBase, attribution);
    }

    /// <summary>
    /// Pausing is what triggers the refetch. The clock is moved to an absolute time, so after a
    /// launch of 1.2 s a call with 299 adds 297.8 s; realSeconds must not lie before the current
    /// time.
    /// </summary>
    private void GoToBackgroundAt(double realSeconds)
    {
        _kit.Engine.RunFrame(realSeconds - _kit.Engine.Clock.RealtimeSinceStartup);
        _kit.Engine.SetPaused(true);
        _kit.Engine.SetPaused(false);
        // Gives the answer of a fetch begun by the pause a few frames to be processed before the
        // test looks.
        _kit.Host.RunFrames(3);
    }

    /// <summary>
    /// A failed first fetch still ends the start: the hook runs once and the game reads defaults,
    /// but the ready flag stays false. The two restarts then show which reports are tied to the
    /// installation and which to the first success.
    /// </summary>
    [Fact]
    public void A_fresh_install_whose_fetch_fails_answers_once_and_reads_the_defaults()
    {
        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Fail;
        var (fireBase, attribution) = Launch();

        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);
        Assert.False(FireBaseController.FireBaseRemoteReady);
        Assert.Equal(1, fireBase.RemoteFetched);
        Assert.True(_kit.Logged("Fetch encountered an error."));
        Assert.True(_kit.Logged("Fetch failed for unknown reason"));
        Assert.True(_kit.Logged("Service:Orvane FireBaseController initialized"));
        Assert.Equal(1, _kit.Remote.SetDefaultsCalls);
        // A single entry of zero shows that the launch fetched once and passed zero as the cache
        // expiration.
        Assert.Equal([TimeSpan.Zero], _kit.Remote.CacheExpirations);
        Assert.Equal(90, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
        Assert.Equal("admob", RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true));
        // With no table entry to apply at level 5, the caller's own default of 40 comes back.
        Assert.Equal(40, fireBase.remoteConfigController!.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 5, 40));
        // Nothing was fetched, so nothing is persisted and the device is not described yet.
        Assert.False(_kit.Prefs.HasKey("remote_value_interstitial_time_gap"));
        Assert.DoesNotContain(_kit.Analytics.UserProperties, p => p.Name == "system_memory");
        Assert.Equal(1, _kit.Analytics.Count("my_first_open"));
        Assert.Equal(2, _kit.Analytics.Count("app_loading"));
        Assert.Equal(["LaunchApp"], attribution.Events);

        // The next launch fetches well: the device properties now, "my_first_open" never again.
        Restart();
        _kit.Remote.Server["interstitial_time_gap"] = "50";
        Launch();
        Assert.True(FireBaseController.FireBaseRemoteReady);
        // The recorder is new since the restart, so 0 means that this launch did not send the
        // event; the mark of the first one lives in the preferences.
        Assert.Equal(0, _kit.Analytics.Count("my_first_open"));
        Assert.Contains(("system_memory", Kernel.ram.ToString(System.Globalization.CultureInfo.InvariantCulture)), _kit.Analytics.UserProperties);
        Assert.Contains(("device_segment", Kernel.segment.ToString()), _kit.Analytics.UserProperties);
        Assert.Equal(50, _kit.Prefs.GetInt("remote_value_interstitial_time_gap"));

        // Once per installation: a third launch does not describe the device again.
        Restart();
        Launch();
        Assert.DoesNotContain(_kit.Analytics.UserProperties, p => p.Name is "system_memory" or "device_segment");
    }

    /// <summary>
    /// The notifications belong to the first answer only, while persisting, level tables and the
    /// launch report follow a later success as well. The counters therefore stay at 1 as the values
    /// change from 60 to 75.
    /// </summary>
    [Fact]
    public void A_second_successful_fetch_notifies_nobody_but_persists_rebuilds_the_tables_and_reports_the_launch()
    {
        _kit.Remote.Server["interstitial_time_gap"] = "60";
        var initialized = 0;
        var ready = 0;
        SharedRemoteConfigController.OnInitialized.Action += _ => initialized++;
        var fireBase = new TestFireBase();
        var attribution = new RecordingAttribution();
        _kit.BuildKernel(fireBase, attribution);
        // The controller exists as soon as the kernel is built, and the fetch has not run yet, so
        // subscribing here is still early enough.
        fireBase.remoteConfigController!.Ready.Action += _ => ready++;
        _kit.Host.RunSeconds(1.2);

        Assert.Equal((1, 1, 1), (initialized, ready, fireBase.RemoteFetched));
        Assert.True(_kit.Logged("Fetch completed successfully!"));
        Assert.True(_kit.Logged("Remote data loaded and ready (last fetch time"));
        Assert.True(_kit.Logged("I just executed Event 6 with True"));
        Assert.Equal(60, _kit.Prefs.GetInt("remote_value_interstitial_time_gap"));

        _kit.Remote.Server["interstitial_time_gap"] = "75";
        _kit.Remote.Server["by_level_condition_interstitial_time_gap"] = "{\"data\":[{\"key\":2,\"value\":15}]}";
        GoToBackgroundAt(301);

        Assert.Equal(2, _kit.Remote.FetchCalls);
        Assert.Equal((1, 1, 1), (initialized, ready, fireBase.RemoteFetched));
        Assert.Equal(75, _kit.Prefs.GetInt("remote_value_interstitial_time_gap"));
        // Level 3 takes the entry with the largest key not above it, here key 2 with 15. Getting
        // 15 and not 40 proves that the tables were rebuilt after the refetch.
        Assert.Equal(15, fireBase.remoteConfigController.GetValueByLevel(RemoteConfigKey.by_level_condition_interstitial_time_gap, 3, 40));
        // Totals of launch and refetch together: the second success adds another LaunchApp and
        // brings app_loading to three.
        Assert.Equal(["LaunchApp", "LaunchApp"], attribution.Events);
        Assert.Equal(3, _kit.Analytics.Count("app_loading"));
    }

    /// <summary>
    /// Walks one clock through 299, just past 300, 450 and 600 seconds. Held fetches make the
    /// status visible while a request is still running, which an immediate answer would hide.
    /// </summary>
    [Fact]
    public void The_background_refetch_starts_at_most_once_per_300_seconds_of_real_time()
    {
        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Fail;
        var (fireBase, _) = Launch();
        var controller = fireBase.remoteConfigController!;
        Assert.Equal(1, _kit.Remote.FetchCalls);

        GoToBackgroundAt(299);
        Assert.Equal(1, _kit.Remote.FetchCalls);

        // Never succeeded yet, so the refetch counts as a first fetch again.
        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Hold;
        // Moves the clock from just after 299 past 300. The pause is then done by hand, because
        // the status has to be read before the fetch is released.
        _kit.Engine.RunFrame(1);
        _kit.Engine.SetPaused(true);
        Assert.Equal(2, _kit.Remote.FetchCalls);
        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);
        _kit.Engine.SetPaused(false);
        _kit.Remote.Release(FakeRemoteConfigPlatform.Outcome.Succeed);
        _kit.Host.RunFrames(2);
        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        // Two fetches have run, but the failed one at launch does not count in fetchTime.
        Assert.Equal(1, controller.fetchTime);

        GoToBackgroundAt(450);
        Assert.Equal(2, _kit.Remote.FetchCalls);

        // After a success a refetch leaves the status where it was while it runs.
        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Hold;
        GoToBackgroundAt(600);
        Assert.Equal(3, _kit.Remote.FetchCalls);
        Assert.Equal(ConfigFetchStatus.Fetched, SharedRemoteConfigController.FetchStatus);
        _kit.Remote.Release(FakeRemoteConfigPlatform.Outcome.Fail);
        _kit.Host.RunFrames(2);
        Assert.Equal(ConfigFetchStatus.FetchedFail, SharedRemoteConfigController.FetchStatus);

        // Closing the program pauses it too, but nobody would read the answer: no fetch then.
        _kit.Engine.RunFrame(301);
        // Another 301 seconds have passed since the last refetch, so the time limit would allow a
        // fetch; only the shutdown keeps the count at 3.
        _kit.Engine.Shutdown();
        Assert.Equal(3, _kit.Remote.FetchCalls);
    }

    /// <summary>
    /// Persisting goes through a 32-bit integer without a range check. 4294967301 is 2^32 + 5 and
    /// leaves 5; 2147483648 is 2^31 and turns into int.MinValue; -7 fits and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("4294967301", 4294967301L, 5)]
    [InlineData("2147483648", 2147483648L, int.MinValue)]
    [InlineData("-7", -7L, -7)]
    public void A_64_bit_remote_value_reads_whole_but_is_persisted_as_its_low_32_bits(string remote, long read, int persisted)
    {
        _kit.Remote.Server["interstitial_time_gap"] = remote;
        Launch();
        Assert.Equal(read, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
        Assert.Equal(persisted, _kit.Prefs.GetInt("remote_value_interstitial_time_gap"));

        // The next launch reads the persisted copy before its own fetch has ended.
        Restart();
        _kit.BuildKernel(new TestFireBase());
        // No frame has run since the kernel was built, so the value can only come from the
        // preferences, already cut to 32 bits.
        Assert.Equal(persisted, RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap));
    }

    /// <summary>
    /// The type of the default entry decides the encoding: a boolean becomes the integer 1, text
    /// stays text and a float is stored as a float. A Json entry is left out even when the server
    /// sends a value for it.
    /// </summary>
    [Fact]
    public void Persisted_copies_keep_each_type_in_its_own_encoding_and_json_defaults_keep_none()
    {
        _kit.Remote.Server["gdpr_force"] = "TRUE";
        _kit.Remote.Server["mediation_platform"] = "iron_source";
        _kit.Remote.Server["game_ratio"] = "0.25";
        var fireBase = new TestFireBase();
        _kit.Engine.CreateNode("Remote").AddComponent(new RemoteConfigController
        {
            defaultConfigs2 =
            [
                new("game_ratio", 0.5f),
                new RemoteConfigDefaultByString { key = "game_json", dataType = DataType.Json, jsonTextAsset = "{}" },
            ],
        });
        // Assigned before the kernel is built, so the launch uses this controller and with it the
        // two extra defaults.
        fireBase.remoteConfigController = RemoteConfigController.Instance;
        _kit.Remote.Server["game_json"] = "{\"a\":2}";
        _kit.BuildKernel(fireBase);
        _kit.Host.RunSeconds(1.2);

        Assert.Equal(1, _kit.Prefs.GetInt("remote_value_gdpr_force"));
        Assert.Equal("iron_source", _kit.Prefs.GetString("remote_value_mediation_platform"));
        Assert.Equal(0.25f, _kit.Prefs.GetFloat("remote_value_game_ratio"));
        Assert.False(_kit.Prefs.HasKey("remote_value_game_json"));
        // A default the server does not override is persisted as the service reads it.
        Assert.Equal(90, _kit.Prefs.GetInt("remote_value_interstitial_time_gap"));
    }

    /// <summary>
    /// mediation_platform is also a kit default, so the merged defaults would hold it twice. The
    /// start stops before anything reaches the platform: no defaults, no fetch, status NotStarted,
    /// and the game's hook does not run. score_line_1 alone would be accepted.
    /// </summary>
    [Fact]
    public void A_key_given_twice_abandons_the_start_of_remote_configuration()
    {
        var (fireBase, _) = Launch(new Dictionary<string, object> { ["score_line_1"] = 10, ["mediation_platform"] = "admob" });

        Assert.True(_kit.Logged("duplicate key mediation_platform at 4"));
        Assert.Equal(0, _kit.Remote.SetDefaultsCalls);
        Assert.Equal(0, _kit.Remote.FetchCalls);
        Assert.Equal(ConfigFetchStatus.NotStarted, SharedRemoteConfigController.FetchStatus);
        Assert.Equal(0, fireBase.RemoteFetched);
    }

    /// <summary>
    /// Both sets arrive in one dictionary with their types kept, and the server is not needed for
    /// them.
    /// </summary>
    [Fact]
    public void The_game_defaults_travel_with_the_kit_defaults_before_the_first_fetch()
    {
        Launch(new Dictionary<string, object> { ["score_line_1"] = 10, ["display_home_ads"] = true });
        var handed = _kit.Remote.Defaults!;
        Assert.Equal(10, handed["score_line_1"]);
        Assert.Equal(true, handed["display_home_ads"]);
        Assert.Equal("admob", handed["mediation_platform"]);
        Assert.Equal(90, handed["interstitial_time_gap"]);
        Assert.Equal(true, handed["turn_off_focus_ads"]);
        Assert.Equal(KitRemoteDefaults.EmptyLevelTable, handed["by_level_condition_admob_banner_id"]);
    }

    /// <summary>
    /// The game is told once even when the first fetch is throttled, so it does not wait for a
    /// success that may not come. The refetch at 300 is allowed although the first fetch ran only
    /// after the first second, so the limit is not counted from that fetch.
    /// </summary>
    [Fact]
    public void A_throttled_or_cancelled_fetch_is_reported_and_still_counts_as_an_answer()
    {
        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Throttle;
        var (fireBase, _) = Launch();
        Assert.True(_kit.Logged("Fetch throttled until "));
        Assert.Equal(1, fireBase.RemoteFetched);

        _kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Cancel;
        GoToBackgroundAt(300);
        // No fetch has succeeded yet, so the refetch set Fetching as a first fetch does, and the
        // cancellation does not replace it.
        Assert.True(_kit.Logged("Fetch canceled."));
        // A cancelled refetch leaves the status as the refetch set it.
        Assert.Equal(ConfigFetchStatus.Fetching, SharedRemoteConfigController.FetchStatus);
    }
}
