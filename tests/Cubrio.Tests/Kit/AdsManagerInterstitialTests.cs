/*
 * Tests the rules by which the ads manager grants or refuses an interstitial, and what a granted
 * one sets off. IsInterstitialAdsValid returns the chosen adapter, or null after the first rule
 * that fails; ShowInterstitial applies the same rules, then has the adapter show the ad, stamps
 * the show for the time gap and sends the events. Ready starts a kit with given remote values, and
 * the tests move time by running frames. FakeAdapter opens no ad and leaves the static screen
 * flags alone, so the tests raise and clear those flags themselves.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;

namespace Cubrio.Tests.Kit;

public sealed class AdsManagerInterstitialTests : IDisposable
{
    private const string Refused = "Ads:Orvane Couldn't start inters Ads ";

    private AdsKit? _ads;

    public void Dispose() => _ads?.Dispose();

    /// <summary>A ready kit whose fetch brought <paramref name="remote"/> (key, value, key, value ...).</summary>
    private AdsKit Ready(FakeAdapter? adapter = null, bool online = true, params string[] remote)
    {
        _ads = new AdsKit(online: online, before: k =>
        {
            // Keys and values alternate; a key left without a value at the end is skipped.
            for (var i = 0; i + 1 < remote.Length; i += 2) k.Kit.Remote.Server[remote[i]] = remote[i + 1];
        });
        return _ads.Build(adapter ?? new FakeAdapter()).RunToReady();
    }

    /// <summary>
    /// The default level passes any start level, so tests that leave it out exercise the other
    /// rules.
    /// </summary>
    private static OrvaneLogShowInterstitial Log(int level = int.MaxValue) => new() { placement = "test", level = level };

    /// <summary>
    /// An empty refusal means refused without a log line, unlike null, where the request is
    /// granted.
    /// </summary>
    public static TheoryData<string, string?> Rules => new()
    {
        // what holds, the refusal logged (null: an adapter is chosen)
        { "nothing", null },
        { "game veto", "" },
        { "banner content open", "Couldn't start inters Ads :'BannerOpened:True" },
        { "interstitial open", "Couldn't start inters Ads :'OpenAdsOrInterstitialOpened:True" },
        { "video open", "Couldn't start inters Ads :'VideoOpened:True" },
        { "video and banner content open", "Couldn't start inters Ads :'BannerOpened:True" },
        { "app leaving", "Couldn't start inters Ads :'AppLeaving:10" },
        { "level below the start level", "Couldn't start inters Ads : Level condition not valid level=2 < 3(condition)" },
        { "level at the start level", null },
        { "game's level without the condition", null },
        { "shown 10 s ago", "Couldn't start inters Ads : Time gap invalid 10" },
        { "no adapter holds an ad", "Couldn't start inters Ads : No ads ready, total source =1" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_rules_refuse_an_interstitial_for_the_first_reason_that_holds(string holds, string? refusal)
    {
        var adapter = new FakeAdapter();
        // Both limits are in force in every case: level 3 and 30 s. Cases that leave the level at
        // int.MaxValue and show nothing beforehand run into neither.
        var kit = Ready(adapter, remote: ["start_level_show_interstitial", "3", "interstitial_time_gap", "30"]);
        var level = int.MaxValue;
        var conditionLevel = false;
        switch (holds)
        {
            case "game veto": kit.Ads.Veto = true; break;
            case "banner content open": AdsManager.BannerOpened = true; break;
            case "interstitial open": AdsManager.OpenAdsOrInterstitialOpened = true; break;
            case "video open": AdsManager.VideoOpened = true; break;
            // Two reasons at once: only the banner line may appear, which fixes the order of the
            // two checks.
            case "video and banner content open": AdsManager.VideoOpened = AdsManager.BannerOpened = true; break;
            case "app leaving": AdsManager.AppLeaving = 10; break;
            // The start level counts only when the second value is true: 2 < 3 is refused, 3
            // passes, and 0 passes in the case that leaves it false.
            case "level below the start level": (level, conditionLevel) = (2, true); break;
            case "level at the start level": (level, conditionLevel) = (3, true); break;
            case "game's level without the condition": level = 0; break;
            case "shown 10 s ago":
                // A granted show sets the stamp the gap is counted from; 10 s later, 10 < 30
                // refuses.
                Assert.True(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
                kit.Kit.Host.RunSeconds(10);
                break;
            case "no adapter holds an ad": adapter.InterReady = false; break;
        }
        var lines = kit.Kit.Lines.Count;

        var chosen = kit.Ads.IsInterstitialAdsValid(level, conditionLevel);

        var refusals = kit.Kit.Lines.Skip(lines).Where(l => l.Contains("Couldn't start inters Ads", StringComparison.Ordinal)).ToList();
        if (refusal is null)
        {
            Assert.Same(adapter, chosen);
            Assert.Empty(refusals);
            Assert.Contains("ads ready:FakeAdapter", kit.Kit.Lines.Skip(lines));
            return;
        }
        Assert.Null(chosen);
        // Exactly one line may be logged, so the checks must stop at the first reason.
        if (refusal.Length == 0) Assert.Empty(refusals);
        else Assert.StartsWith("Ads:Orvane " + refusal, Assert.Single(refusals), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_active_adapter_every_request_is_refused_with_no_source()
    {
        _ads = new AdsKit(before: k => k.Kit.Prefs.SetString("remote_value_mediation_platform", ""));
        // Neither adapter becomes active, so the total source is 0, not the 1 seen when an active
        // adapter merely has no ad.
        var kit = _ads.Build(new FakeAdapter { isDefault = false }, new AdsInstanceIronSource { isDefault = false }).RunToReady();
        // More than a minute passes, so the once-a-minute limit cannot be why no event is reported
        // below.
        kit.Kit.Host.RunSeconds(61);

        Assert.Null(kit.Ads.IsInterstitialAdsValid(int.MaxValue, false));
        Assert.Contains("Orvane no AdsIntance initialized", kit.Kit.Lines);
        Assert.True(kit.Logged(Refused + ": No ads ready, total source =0"));
        Assert.False(kit.Ads.IsInterstitialAdsReady());
        Assert.Equal(0, kit.Kit.Analytics.Count("show_interstitial_fail_no_ads"));
    }

    /// <summary>
    /// The entry with the highest key not above the level applies: 9 still takes key 1 and its 30
    /// s, 10 and up take 60 s. Level 0 lies below the first key and falls back to the plain 45 s.
    /// </summary>
    public static TheoryData<int, int> GapsByLevel => new()
    {
        { 0, 45 },
        { 1, 30 },
        { 9, 30 },
        { 10, 60 },
        { 250, 60 },
        { int.MaxValue, 60 },
    };

    [Theory]
    [MemberData(nameof(GapsByLevel))]
    public void The_time_gap_comes_from_the_level_table_with_the_plain_gap_below_its_first_level(int level, int gap)
    {
        var kit = Ready(remote:
        [
            "interstitial_time_gap", "45",
            "by_level_condition_interstitial_time_gap", "{\"data\":[{\"key\":1,\"value\":30},{\"key\":10,\"value\":60}]}",
        ]);
        Assert.True(kit.Ads.ShowInterstitial(Log(level), false, false, null, 0));
        // Half a second short of the gap, then half a second past it: level 9 is refused at 29.5 s
        // and granted at 30.5 s.
        kit.Kit.Host.RunSeconds(gap - 0.5);
        Assert.Null(kit.Ads.IsInterstitialAdsValid(level, false));
        // The refusal names the plain gap, whichever the table gave.
        Assert.True(kit.Logged("< interstitial_time_gap=45)"));
        kit.Kit.Host.RunSeconds(1);
        Assert.NotNull(kit.Ads.IsInterstitialAdsValid(level, false));
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public void The_first_interstitial_of_a_run_passes_any_gap_up_to_999_s_past_the_real_time_clock(int gap, bool passes)
    {
        var kit = Ready(remote: ["interstitial_time_gap", gap.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // Before any show the elapsed time counts as the clock plus 999 s. At about 1.5 s that
        // gives 1000.5, enough for a gap of 1000 but not for 1001, so the clock must stand in this
        // range.
        Assert.InRange(kit.Engine.Clock.RealtimeSinceStartup, 1.4, 1.6);
        Assert.Equal(passes, kit.Ads.IsInterstitialAdsValid(int.MaxValue, false) is not null);
    }

    [Fact]
    public void A_rewarded_video_between_two_interstitials_restarts_the_gap()
    {
        var kit = Ready(remote: ["interstitial_time_gap", "30"]);
        Assert.True(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
        kit.Kit.Host.RunSeconds(10);
        Assert.False(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
        kit.Kit.Host.RunSeconds(10);
        // 20 s after the interstitial the video moves the start of the gap: 25 s later is refused,
        // though 45 s have passed since the interstitial, and 31 s later is granted.
        kit.Ads.ShowVideoAds(() => { }, "shop", null);
        // A raised flag would refuse the interstitial for the open video; with it down only the
        // gap can decide.
        AdsManager.VideoOpened = false;
        kit.Kit.Host.RunSeconds(25);
        Assert.False(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
        kit.Kit.Host.RunSeconds(6);
        Assert.True(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
    }

    [Fact]
    public void Each_stamp_reads_its_own_clock()
    {
        // A gap of 90 s lies between the near-zero age of a fresh real-time stamp and the lag of
        // about 200 s built up below, so the answer tells which clock a stamp was taken from.
        var kit = Ready(remote: ["interstitial_time_gap", "90"]);
        var clock = kit.Engine.Clock;
        // At half speed game time falls behind unscaled time, so the two cannot be mistaken for
        // each other when the stamps are compared.
        clock.TimeScale = 0.5f;
        kit.Kit.Host.RunSeconds(1);
        // A long spell in the background: real time runs on, game and unscaled time stand still.
        kit.Engine.SetPaused(true);
        kit.Engine.RunFrame(200);
        kit.Engine.SetPaused(false);
        kit.Kit.Host.Frame();
        Assert.True(clock.RealtimeSinceStartup - clock.Time > 100);

        Assert.True(kit.Ads.ShowInterstitial(Log(), false, false, null, 0));
        Assert.Equal(clock.UnscaledTime, kit.Ads.TimeStartInters);
        Assert.NotEqual(clock.Time, kit.Ads.TimeStartInters);
        // An interstitial is stamped on the real-time clock, so the gap is counted from now.
        Assert.Null(kit.Ads.IsInterstitialAdsValid(int.MaxValue, false));

        kit.Kit.Host.Frame();
        kit.Ads.ShowVideoAds(() => { }, "shop", null);
        AdsManager.VideoOpened = false;
        Assert.Equal(clock.UnscaledTime, kit.Ads.TimeStartVideo);
        // A rewarded show is stamped on the game clock, which lags the real-time clock by the time away.
        Assert.NotNull(kit.Ads.IsInterstitialAdsValid(int.MaxValue, false));
    }

    [Fact]
    public void Requests_for_a_network_that_never_serves_are_refused_and_reported_at_most_once_a_minute()
    {
        _ads = new AdsKit(before: k => k.Kit.Prefs.SetString("remote_value_mediation_platform", "iron_source"));
        var primary = new FakeAdapter();
        // The saved platform value selects the other adapter, so the primary is not even set up;
        // its call list, which would begin with SetupAction, is still empty at the end.
        var kit = _ads.Build(primary, new AdsInstanceIronSource()).RunToReady();
        int Reports() => kit.Kit.Analytics.Count("show_interstitial_fail_no_ads");

        Assert.False(kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null));
        Assert.True(kit.Logged(Refused + ": No ads ready, total source =1"));
        // The last report counts from the start of the game clock, so the first minute reports nothing.
        Assert.Equal(0, Reports());
        // About 61.5 s after the start the first report goes out; 50 s later is too early for the
        // next, and 61 s later it is due.
        kit.Kit.Host.RunSeconds(60);
        kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null);
        Assert.Equal(1, Reports());
        Assert.Contains("show_interstitial_fail_no_ads", kit.Attribution.Events);
        kit.Kit.Host.RunSeconds(50);
        kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null);
        Assert.Equal(1, Reports());
        kit.Kit.Host.RunSeconds(11);
        kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null);
        Assert.Equal(2, Reports());
        Assert.Empty(primary.Calls);
        Assert.False(kit.Ads.IsInterstitialAdsReady());
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void The_no_ads_event_needs_the_network_and_a_minute_since_the_last_full_screen_ad(bool online, bool videoHalfAMinuteAgo, int reports)
    {
        var adapter = new FakeAdapter();
        // A gap of 10 s is over 30 s after the video, so the refusal is for want of an ad and not
        // for the gap, while the minute since the last full-screen ad is still running.
        var kit = Ready(adapter, online, "interstitial_time_gap", "10");
        kit.Kit.Host.RunSeconds(61);
        if (videoHalfAMinuteAgo)
        {
            kit.Ads.ShowVideoAds(() => { }, "shop", null);
            AdsManager.VideoOpened = false;
            kit.Kit.Host.RunSeconds(30);
        }
        adapter.InterReady = false;
        kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null);
        Assert.True(kit.Logged(Refused + ": No ads ready, total source =1"));
        Assert.Equal(reports, kit.Kit.Analytics.Count("show_interstitial_fail_no_ads"));
    }

    [Fact]
    public void Every_request_is_logged_and_a_shown_one_sends_its_impression_events()
    {
        var adapter = new FakeAdapter();
        var kit = Ready(adapter);
        var shows = new List<bool>();
        kit.Ads.onInterstitialShow.Action += shows.Add;
        // Drops the events of the start, so that the list below holds only those of the refused
        // request.
        kit.Attribution.Events.Clear();
        adapter.InterReady = false;
        Assert.False(kit.Ads.ShowInterstitial("Retry", false, int.MaxValue, null));
        Assert.Equal(1, kit.Kit.Analytics.Count("show_interstitial"));
        Assert.Equal(["af_ad_view", "show_interstitial"], kit.Attribution.Events);
        adapter.InterReady = true;
        var before = kit.Kit.Analytics.Events.Count;

        Assert.True(kit.Ads.ShowInterstitial("GameOver", false, int.MaxValue, null));

        Assert.Equal(["ShowInterstitial"], adapter.Calls.Skip(1));
        Assert.Equal([true], shows);
        Assert.Equal("GameOver", OrvaneAnalyticTracker.InterstitialLogName);
        // The kernel's request log, then the impression: the screen, the typed event and its first milestone.
        Assert.Equal(["show_interstitial", "screen_view", "show_interstitial", "show_interstitial_times_0001"],
            kit.Kit.Analytics.Events.Skip(before).Select(e => e.Name));
        Assert.Contains(kit.Kit.Analytics.Events, e => e.Name == "screen_view" && e.Params.Contains("screen_name=IntersAds", StringComparison.Ordinal));
        Assert.Contains(kit.Kit.Analytics.Events, e => e.Name == "show_interstitial" && e.Params.StartsWith("placement=GameOver,level=2147483647,mode=classic", StringComparison.Ordinal));
        Assert.Equal(
            [("af_ad_view", "af_adrev_ad_type=show_interstitial"), ("show_interstitial", "")],
            kit.Attribution.Records.Skip(kit.Attribution.Records.Count - 2));
        Assert.True(kit.Logged("Ads:Orvane ShowInterstitial invoked"));
        // The show only starts the ad; the screen flags are the adapter's to set when it opens.
        Assert.False(AdsManager.IsAdsOpened());
    }

    [Fact]
    public void Without_a_loading_cover_the_follow_up_runs_right_after_the_ad_call_and_after_a_refusal_too()
    {
        var adapter = new FakeAdapter();
        var kit = Ready(adapter);
        var order = new List<string>();
        // The text is built when the follow-up runs, so it shows that the adapter had been called
        // by then.
        kit.Ads.ShowInterstitial(Log(), false, false, () => order.Add("follow-up after " + string.Join(",", adapter.Calls.Skip(1))), 0);
        adapter.InterReady = false;
        kit.Ads.ShowInterstitial(Log(), false, false, () => order.Add("follow-up of a refusal"), 0);

        Assert.Equal(["follow-up after ShowInterstitial", "follow-up of a refusal"], order);
        Assert.True(kit.Logged("Service:Orvane no ads, invoke action"));
    }

    [Fact]
    public void Behind_the_loading_cover_the_ad_comes_after_the_fade_in_and_the_follow_up_half_a_second_after_the_ad()
    {
        var adapter = new FakeAdapter();
        var kit = Ready(adapter);
        var cover = LoadingTransition.Create(kit.Engine, new System.Numerics.Vector2(1080, 1920));
        // The reset comes after the creation, so the cover is in the scene but the manager has to
        // look it up itself.
        LoadingTransition.ResetForNewProcess();
        var clock = kit.Engine.Clock;
        var asked = clock.RealtimeSinceStartup;
        double? adAt = null, followUpAt = null;
        Assert.True(kit.Ads.ShowInterstitial(Log(), false, false, () => followUpAt = clock.RealtimeSinceStartup, 0));
        // The manager found the cover in the scene and took it as its own.
        Assert.Same(cover, LoadingTransition.Instance);
        Assert.True(cover.Node.ActiveSelf);
        kit.Kit.Host.RunUntil(() =>
        {
            // Polled between frames, so the time noted for the ad can be up to a frame late, while
            // the follow-up notes its own time.
            if (adAt is null && adapter.Calls.Contains("ShowInterstitial")) adAt = clock.RealtimeSinceStartup;
            return followUpAt is not null;
        }, 600);

        Assert.InRange(adAt!.Value - asked, 1.3, 1.3 + 3 / 60.0);
        // That possible lateness is why the lower bound is a frame under 0.5 s; the upper one
        // allows two frames.
        Assert.InRange(followUpAt!.Value - adAt.Value, 0.5 - 1 / 60.0, 0.5 + 2 / 60.0);
        kit.Kit.Host.RunSeconds(0.4);
        Assert.False(cover.Node.ActiveSelf);
    }
}
