/*
 * Checks how AdsInstanceAdmob requests, retries, shows and drops its interstitial, rewarded,
 * app-open and banner ads. Start launches the adapter, completes the network's initialisation and
 * runs the clock past the first requests, so AutoFill and remote values have to be set before it.
 * Tests then move time with Advance or RunUntil and answer loads through AutoFill or by hand. Ad
 * events reach the adapter at a frame, so a test raises an event, runs a frame and then asserts.
 * The fake network stamps requests with the harness clock, which makes delays measurable.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Services.Ads;
using Cubrio.Tests.Fakes;
using AdsState = Cubrio.Kit.Ads.AdsInstance.AdsState;

namespace Cubrio.Tests.Kit;

/// <summary>The primary adapter driven through the adapter contract, over a network the test answers.</summary>
public sealed class AdmobAdapterTests : IDisposable
{
    private readonly FakeAdNetwork _net = new();
    private readonly AdmobHarness _h;

    public AdmobAdapterTests()
    {
        _h = new AdmobHarness(_net);
        // Set before any launch, so that every request time can be compared with Now.
        _net.Now = () => _h.RealTime;
    }

    public void Dispose() => _h.Dispose();

    private double Now => _h.RealTime;

    /// <summary>Set up, initialised, and past the first requests (banners after 0.5 and 1 s of game time, the rest after 1 s of real time).</summary>
    private AdsInstanceAdmob Start(bool loadNative = false, Action<AdsInstanceAdmob>? configure = null, Dictionary<string, string>? remote = null)
    {
        // Remote values go onto the fake server before the launch, so the adapter's first requests
        // already follow them.
        if (loadNative) _h.Kit.Remote.Server["load_native_ads"] = "true";
        foreach (var (k, v) in remote ?? []) _h.Kit.Remote.Server[k] = v;
        var adapter = _h.Launch(configure);
        _net.CompleteInit();
        Advance(2.5);
        return adapter;
    }

    /// <summary>Fast-forward in frames of a quarter second, both clocks alike.</summary>
    private void Advance(double seconds)
    {
        // The last frame is cut to fit: 0.6 s runs as 0.25, 0.25 and 0.1. The 1e-9 tolerance keeps
        // rounding left over from the additions from causing one more tiny frame.
        var end = Now + seconds;
        while (Now < end - 1e-9) _h.Kit.Engine.RunFrame(Math.Min(0.25, end - Now));
    }

    /// <summary>
    /// Banners carry no format name, so they are told apart by size. The standard size is taken
    /// from the first banner made, so at least one banner must exist and the first must be the
    /// standard one.
    /// </summary>
    private List<double> RequestTimes(string format) => format is "banner" or "native_banner"
        ? [.. _net.BannersOf(format == "banner" ? _net.Banners[0].Size : AdSize.MediumRectangle).Select(b => b.At)]
        : [.. _net.LoadsOf(format).Select(l => l.At)];

    /// <summary>
    /// Each row holds the fake network's format name, the name used in the reload log and the
    /// expected waits. Failure n waits 2^max(n, 3) seconds up to the cap: failures 1 to 3 wait 8 s,
    /// the fourth 16 s, the eighth 256 s. Interstitial and app-open stop at 256 s, the other three
    /// at 128 s.
    /// </summary>
    public static TheoryData<string, string, int[]> BackOffs => new()
    {
        { "interstitial", "Interstitial", [8, 8, 8, 16, 32, 64, 128, 256, 256] },
        { "app_open", "OpenAds", [8, 8, 8, 16, 32, 64, 128, 256, 256] },
        { "rewarded", "Rewarded", [8, 8, 8, 16, 32, 64, 128, 128, 128, 128] },
        { "banner", "Banner", [8, 8, 8, 16, 32, 64, 128, 128] },
        { "native_banner", "NativeBanner", [8, 8, 8, 16, 32, 64, 128, 128] },
    };

    [Theory]
    [MemberData(nameof(BackOffs))]
    public void Failed_loads_are_retried_after_a_delay_that_doubles_from_8_s_up_to_the_formats_cap(string format, string line, int[] delays)
    {
        // Other formats fill at once, so just the format under test goes through its back-off.
        _net.AutoFill = f => f != format;
        Start(loadNative: true);
        // Bounds the loop, so a retry that never comes ends in a failed assertion and not an
        // endless run. For the interstitial the waits add up to 776 s, which gives a limit of 806
        // s of simulated time.
        var limit = Now + delays.Sum() + 30;
        while (_h.ReloadDelays(line).Count < delays.Length && Now < limit) Advance(1);

        Assert.Equal(delays, _h.ReloadDelays(line).Take(delays.Length));
        // Each retry is asked for when its delay has passed, not before.
        var times = RequestTimes(format);
        // Compares neighbouring requests, so it stops one short of the end. The 0.6 s allowance
        // leaves room for time moving in frames of up to a quarter second.
        for (var i = 0; i + 1 < Math.Min(times.Count, delays.Length); i++)
            Assert.InRange(times[i + 1] - times[i], delays[i], delays[i] + 0.6);
    }

    [Theory]
    [InlineData("banner", "Banner")]
    [InlineData("native_banner", "NativeBanner")]
    public void A_banner_check_while_a_retry_is_pending_starts_nothing_so_one_retry_chain_runs_whatever_the_checks(string format, string line)
    {
        _net.AutoFill = f => f != format;
        var adapter = Start(loadNative: true);
        // A game every 5 s asks for the banner; with no fill only the back-off asks the network again.
        for (var game = 0; game < 60; game++)
        {
            adapter.CheckShowBanner();
            Advance(5);
        }

        // Eight requests in the 300 s, each failure waiting its turn of the one chain; the last retry is still pending.
        int[] chain = [8, 8, 8, 16, 32, 64, 128, 128];
        // The whole list is compared, so a second chain started by a check would show up as extra
        // entries. The first seven waits add up to 264 s; the eighth would end at 392 s, beyond
        // the time played.
        Assert.Equal(chain, _h.ReloadDelays(line));
        var times = RequestTimes(format);
        Assert.Equal(chain.Length, times.Count);
        for (var i = 0; i + 1 < times.Count; i++) Assert.InRange(times[i + 1] - times[i], chain[i], chain[i] + 0.6);
    }

    [Fact]
    public void A_successful_load_starts_the_full_screen_back_off_again_but_never_the_banners()
    {
        // AutoFill is left unset, so loads stay pending until the test answers them.
        Start();
        foreach (var fill in new[] { false, false, false, false, true })
        {
            Assert.True(RunUntil(() => _net.Pending.Any(l => l.Format == "interstitial")));
            _net.Answer("interstitial", fill);
            // The newest banner gets the same answer as the interstitial in each round, so both
            // counters see the same four failures and one success.
            var banner = _net.BannersOf(_net.Banners[0].Size).Last();
            banner.Answer(fill);
            Advance(0.5);
        }
        // After the successful round nothing is waiting to retry, so fresh requests are forced to
        // get one more failure out of each format.
        _h.Adapter.RequestNewAds();
        // Waits until the newest banner has been loaded and is not one of those just destroyed;
        // otherwise the failure could go to a dead banner.
        Assert.True(RunUntil(() => _net.Pending.Any(l => l.Format == "interstitial") && _net.Banners[^1].LoadCalls == 1 && !_net.Banners[^1].Destroyed));
        _net.Answer("interstitial", false);
        _net.Banners.Last(b => b.Size.Kind == AdSizeKind.AnchoredAdaptive).Answer(false);
        Advance(0.5);

        // Four failures give 8, 8, 8 and 16; the success restarts the count, so the next failure
        // waits 8 s again and not 32.
        Assert.Equal([8, 8, 8, 16, 8], _h.ReloadDelays("Interstitial"));
        // The banner's counter is never reset: the fifth failure waits 2^5 s.
        Assert.Equal([8, 8, 8, 16, 32], _h.ReloadDelays("Banner"));
    }

    /// <summary>
    /// Gives up after the time limit and returns the condition's final value, so callers have to
    /// assert the result. The default of 300 s outlasts the longest back-off of 256 s.
    /// </summary>
    private bool RunUntil(Func<bool> condition, double seconds = 300)
    {
        var end = Now + seconds;
        while (!condition() && Now < end) Advance(0.25);
        return condition();
    }

    /// <summary>
    /// With both ads loaded and the setting on, a return to the app shows the app-open ad and any
    /// other moment the interstitial. With the setting off, a loaded app-open ad counts for
    /// nothing.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, string> OpenAdsAsInterstitial => new()
    {
        // use_open_ads_as_interstitial, interstitial loaded, app-open loaded, on focus: ready, shown
        { true, false, true, false, true, "none" },
        { true, false, true, true, true, "app_open" },
        { true, true, true, true, true, "app_open" },
        { true, true, true, false, true, "interstitial" },
        { false, false, true, true, false, "none" },
        { false, true, true, true, true, "interstitial" },
    };

    [Theory]
    [MemberData(nameof(OpenAdsAsInterstitial))]
    public void An_app_open_ad_stands_in_for_the_interstitial_only_on_the_return_to_the_app_and_only_when_remote_configuration_allows(
        bool useOpenAds, bool interstitial, bool appOpen, bool onFocus, bool ready, string shown)
    {
        _net.AutoFill = f => f switch
        {
            "interstitial" => interstitial,
            "app_open" => appOpen,
            _ => true,
        };
        var adapter = Start(remote: new() { ["use_open_ads_as_interstitial"] = useOpenAds ? "true" : "false" });
        Advance(1);

        // Readiness is asked without saying whether this is a return to the app. In the first row
        // it is therefore true on the strength of the app-open ad, yet ShowInterstitial(false)
        // shows nothing.
        Assert.Equal(ready, adapter.IsInterstitialReady());
        adapter.ShowInterstitial(onFocus);
        var shows = _net.Filled.Where(f => f.Ad.Shows > 0).Select(f => f.Format).ToList();
        Assert.Equal(shown == "none" ? [] : [shown], shows);
    }

    [Fact]
    public void The_banner_switches_to_the_native_banner_and_back_and_each_switch_happens_once()
    {
        _net.AutoFill = _ => true;
        var adapter = Start(loadNative: true);
        // Single also proves that one banner of each kind was requested.
        var standard = _net.Banners.Single(b => b.Size.Kind == AdSizeKind.AnchoredAdaptive);
        var native = _net.Banners.Single(b => b.Size == AdSize.MediumRectangle);
        Assert.Equal(AdsState.Loaded, adapter.BannerState);
        // The native banner is loaded but kept hidden, so the later switch needs no new request.
        Assert.Equal(AdsState.Hidden, adapter.NativeBannerState);
        Assert.True(native.Hidden);
        Assert.True(adapter.BannerIsShowing());
        Assert.Equal(standard.GetHeightInPixels(), AdsManager.BannerHeight);

        Assert.True(adapter.SwitchNativeBanner(true));
        // The result says whether anything changed, so asking again for the banner already showing
        // gives false.
        Assert.False(adapter.SwitchNativeBanner(true));
        Assert.Equal((AdsState.Hidden, AdsState.Loaded), (adapter.BannerState, adapter.NativeBannerState));
        Assert.Equal((true, false), (standard.Hidden, native.Hidden));
        // The manager is last told false when the native banner takes over, and true when the
        // standard one returns.
        Assert.False(_h.BannerShows[^1]);

        Assert.True(adapter.SwitchNativeBanner(false));
        Assert.False(adapter.SwitchNativeBanner(false));
        Assert.Equal((AdsState.Loaded, AdsState.Hidden), (adapter.BannerState, adapter.NativeBannerState));
        Assert.Equal((false, true), (standard.Hidden, native.Hidden));
        Assert.True(_h.BannerShows[^1]);

        // Showing the banner that is already on screen tells the manager "hidden" and changes nothing.
        adapter.ShowBanner();
        Assert.False(_h.BannerShows[^1]);
        Assert.Equal(AdsState.Loaded, adapter.BannerState);
    }

    [Fact]
    public void Without_native_banners_only_the_standard_banner_is_requested_and_no_switch_happens()
    {
        _net.AutoFill = _ => true;
        var adapter = Start(loadNative: false);
        // Ten more seconds and a banner check give a native request every chance to appear before
        // its absence is asserted.
        Advance(10);
        adapter.CheckShowBanner();
        Assert.DoesNotContain(_net.Banners, b => b.Size == AdSize.MediumRectangle);
        Assert.False(adapter.IsNativeReady());
        Assert.False(adapter.SwitchNativeBanner(true));
        Assert.Equal(AdsState.Loaded, adapter.BannerState);
    }

    [Fact]
    public async Task An_answer_from_another_thread_changes_the_adapter_only_at_the_next_frame()
    {
        var adapter = Start();
        Assert.True(RunUntil(() => _net.Pending.Any(l => l.Format == "rewarded")));
        Assert.Equal(AdsState.Requesting, adapter.RewardedState);

        // Awaiting the task means the answer has been fully delivered, so the unchanged state
        // below comes from waiting for a frame and not from a race.
        await Task.Run(() => _net.Answer("rewarded", true));
        Assert.Equal(AdsState.Requesting, adapter.RewardedState);
        Assert.False(adapter.IsVideoAdsReady());
        Assert.Empty(_h.VideoLoaded);

        _h.Kit.Host.Frame();
        Assert.Equal(AdsState.Loaded, adapter.RewardedState);
        Assert.True(adapter.IsVideoAdsReady());
        Assert.Equal([true], _h.VideoLoaded);
    }

    [Fact]
    public void A_rewarded_video_grants_the_reward_once_per_reward_event_and_clears_the_managers_flag_3_s_after_it_closes()
    {
        _net.AutoFill = _ => true;
        var adapter = Start();
        var ad = _net.LastAd("rewarded");
        adapter.ShowVideoAds();
        // The test calls the adapter directly and raises the manager's flag by hand; what is
        // checked is the adapter lowering it.
        AdsManager.VideoOpened = true;
        ad.RaiseOpened();
        _h.Kit.Host.Frame();
        Assert.True(adapter.VideoIsShowing());
        // The manager heard true when the video loaded and false once it was in use, so it no
        // longer counts on this ad.
        Assert.Equal([true, false], _h.VideoLoaded);

        // Reward and close are raised within the same frame; both wait for it, and closing must
        // not swallow the reward.
        ad.RewardHandler!(new Reward("coin", 1));
        ad.RaiseClosed();
        Assert.Equal(0, _h.Rewards);
        _h.Kit.Host.Frame();
        Assert.Equal(1, _h.Rewards);
        Assert.Equal(AdsState.Closed, adapter.RewardedState);
        // Checks at 2.8 s and 3.2 s bracket the 3 s delay.
        Advance(2.8);
        Assert.True(AdsManager.VideoOpened);
        Advance(0.4);
        Assert.False(AdsManager.VideoOpened);
        Assert.Equal(1, _h.Rewards);
        Assert.Equal(1, _h.Kit.Analytics.Count("admob_reward_earn"));
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_is_dropped_retried_with_the_back_off_and_lets_interstitials_show_again_after_3_s()
    {
        _net.AutoFill = _ => true;
        var adapter = Start();
        var ad = _net.LastAd("rewarded");
        // Taken before the failure, so that the one retry can be counted exactly.
        var loads = _net.LoadsOf("rewarded").Count();
        adapter.ShowVideoAds();
        AdsManager.VideoOpened = true;
        ad.RaiseFailed(1);
        _h.Kit.Host.Frame();
        Assert.False(adapter.IsVideoAdsReady());
        Assert.True(_h.Kit.Logged("HandleOnRewardAdFailedToShow retryDelay-8"));
        Assert.Contains(_h.Kit.Analytics.Events, e => e.Name == "admob_ad_open_fail" && e.Params.EndsWith("error_code=1", StringComparison.Ordinal));
        Advance(3.1);
        Assert.False(AdsManager.VideoOpened);
        // Together with the 3.1 s above this makes 8.3 s, just past the first back-off step of 8
        // s.
        Advance(5.2);
        Assert.Equal(loads + 1, _net.LoadsOf("rewarded").Count());
    }

    [Theory]
    [InlineData(600, false)]
    [InlineData(1801, true)]
    public void A_return_to_the_app_long_after_the_previous_one_requests_every_loaded_ad_again(double away, bool again)
    {
        _net.AutoFill = _ => true;
        Start();
        var engine = _h.Kit.Engine;
        // A first return gives the adapter an earlier one to measure the next against.
        engine.SetFocus(false);
        engine.SetFocus(true);
        var before = (_net.LoadsOf("interstitial").Count(), _net.LoadsOf("rewarded").Count(), _net.LoadsOf("app_open").Count(), _net.Banners.Count);

        // A single long frame moves the clock, so nothing else happens during the absence.
        engine.RunFrame(away);
        engine.SetFocus(false);
        engine.SetFocus(true);
        // Leaves time for the staggered requests to go out before they are counted.
        Advance(13);

        var extra = again ? 1 : 0;
        // Interstitial, rewarded and banner each gain one request after the long absence; the
        // app-open count stays the same in both cases.
        Assert.Equal((before.Item1 + extra, before.Item2 + extra, before.Item3, before.Item4 + extra),
            (_net.LoadsOf("interstitial").Count(), _net.LoadsOf("rewarded").Count(), _net.LoadsOf("app_open").Count(), _net.Banners.Count));
    }

    [Fact]
    public void Request_new_ads_drops_every_ad_tells_the_manager_the_video_is_gone_and_requests_each_format_on_its_own_delay()
    {
        _net.AutoFill = _ => true;
        var adapter = Start();
        Assert.True(adapter.IsVideoAdsReady());
        var start = Now;
        // Drops what Start recorded, so the list holds just what RequestNewAds reports.
        _h.VideoLoaded.Clear();

        adapter.RequestNewAds();
        Assert.Equal([false], _h.VideoLoaded);
        // The states are back to NotStart before any frame has run; the new requests follow later.
        Assert.All(new[] { adapter.InterstitialState, adapter.RewardedState, adapter.OpenAdsState, adapter.BannerState }, s => Assert.Equal(AdsState.NotStart, s));
        Assert.True(_net.Filled.All(f => f.Ad.Destroyed));
        Assert.Equal(1, _h.Kit.Analytics.Count("RequestNewAds"));
        Advance(5);
        // The formats are spread out: banner after 1 s, interstitial 2 s, app-open 3 s, rewarded 4
        // s. The extra 0.3 s covers a quarter-second frame.
        Assert.InRange(_net.LoadsOf("interstitial").Last().At - start, 2, 2.3);
        Assert.InRange(_net.LoadsOf("app_open").Last().At - start, 3, 3.3);
        Assert.InRange(_net.LoadsOf("rewarded").Last().At - start, 4, 4.3);
        Assert.InRange(_net.Banners[^1].At - start, 1, 1.3);
    }

    [Fact]
    public void A_tapped_banner_refuses_interstitials_until_5_s_after_its_content_closes_and_is_then_requested_again()
    {
        _net.AutoFill = _ => true;
        Start();
        var banner = _net.Banners[^1];
        banner.RaiseClicked();
        banner.RaiseOpened();
        _h.Kit.Host.Frame();
        Assert.True(AdsManager.BannerOpened);
        Assert.Equal(1, _h.Kit.Analytics.Count("paid_ad_click"));

        banner.RaiseClosed();
        _h.Kit.Host.Frame();
        Assert.True(banner.Destroyed);
        // The new banner comes within 0.6 s, while interstitials are still refused. The next
        // checks fall at 4.8 s and 5.2 s after closing, either side of the 5 s limit.
        Advance(0.6);
        Assert.NotSame(banner, _net.Banners[^1]);
        Advance(4.2);
        Assert.True(AdsManager.BannerOpened);
        Advance(0.4);
        Assert.False(AdsManager.BannerOpened);
    }

    /// <summary>
    /// In the last row the player is at level 6, so the entry with the highest key not above it
    /// wins: 5, not 0 or 9. The row before shows a paid acquisition unit beating the level table,
    /// and the second shows the remote switch turning test mode off.
    /// </summary>
    public static TheoryData<bool, bool, string, string, string> Identifiers => new()
    {
        // test mode, force_disable_test_ads, pam_admob_interstitial_id (with enabled_pam), level table: the unit requested
        { true, false, "pam-unit", "", AdsInstanceAdmob.TestInterstitialId },
        { true, true, "", "", "remote-unit" },
        { false, false, "", "", "remote-unit" },
        { false, false, "pam-unit", "{\"data\":[{\"key\":0,\"value\":\"level-0\"}]}", "pam-unit" },
        { false, false, "", "{\"data\":[{\"key\":0,\"value\":\"level-0\"},{\"key\":5,\"value\":\"level-5\"},{\"key\":9,\"value\":\"level-9\"}]}", "level-5" },
    };

    [Theory]
    [MemberData(nameof(Identifiers))]
    public void The_unit_identifier_is_the_test_unit_in_test_mode_else_the_paid_acquisition_one_else_the_level_table_over_the_remote_one(
        bool testMode, bool forceDisable, string pam, string table, string expected)
    {
        FireBaseController.UserPropertyLevel = 6;
        var remote = new Dictionary<string, string>
        {
            ["admob_inter_ad_id"] = "remote-unit",
            ["force_disable_test_ads"] = forceDisable ? "true" : "false",
            ["enabled_pam"] = "true",
            ["pam_admob_interstitial_id"] = pam,
        };
        // Rows without a table leave the key off the server altogether.
        if (table.Length > 0) remote["by_level_condition_admob_interstitial_id"] = table;
        Start(configure: a => a.testAds = testMode, remote: remote);
        Assert.Equal(expected, _net.LoadsOf("interstitial").First().AdUnitId);
    }
}
