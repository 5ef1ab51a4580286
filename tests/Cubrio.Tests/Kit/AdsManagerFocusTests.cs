/*
 * Tests what the ads manager does when the app loses and regains focus: show a return
 * interstitial, refuse it with a logged reason, or dispose of the loaded ads. Ready puts remote
 * values and preferences in place before the kernel is built, runs the kit past its start and
 * begins recording OnInterstitialAdsNotShow; LeaveAndReturn then plays one absence on the engine
 * and the wall clock. The result is read from the fake adapter's calls, the log and the recorded
 * refusals. AppLeaving, BannerOpened and the debug level are static, and tests set them after
 * Ready.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

public sealed class AdsManagerFocusTests : IDisposable
{
    /// <summary>
    /// What the fake records when the manager passes true for isOnFocus; a plain interstitial reads
    /// without the suffix.
    /// </summary>
    private const string Shown = "ShowInterstitial(focus)";

    private sealed class NeverReadyService : BaseService
    {
        /// <summary>
        /// Leaves the service uninitialised after its start, which keeps the kernel from becoming
        /// ready.
        /// </summary>
        public override void ForceInit() => Initialized = false;
    }

    private AdsKit? _ads;
    private readonly FakeAdapter _adapter = new();
    private readonly List<bool> _notShown = [];

    public void Dispose() => _ads?.Dispose();

    /// <summary>
    /// A kit past its first seconds, with return interstitials on (the desktop default has them off), disposal
    /// after 60 s away and a player at level 5.
    /// </summary>
    private AdsKit Ready(Action<AdsKit>? configure = null, double settle = 3)
    {
        _ads = new AdsKit(before: k =>
        {
            // The server's values, and the same as an earlier run's fetch left them.
            foreach (var (key, value) in new[] { ("turn_off_focus_ads", 0), ("seconds_to_dispose_ads", 60), ("interstitial_time_gap", 0) })
            {
                k.Kit.Remote.Server[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                k.Kit.Prefs.SetInt("remote_value_" + key, value);
            }
            k.Kit.Prefs.SetInt("user_property_level", 5);
            // Last, so that a test can replace the values above, and still before Build, while
            // further services can be added.
            configure?.Invoke(k);
        });
        _ads.Build(_adapter).RunToReady();
        _ads.Kit.Host.RunSeconds(settle);
        // Subscribed after settling, so the list holds only refusals caused by the test's own
        // returns.
        AdsManager.OnInterstitialAdsNotShow += _notShown.Add;
        return _ads;
    }

    /// <summary>Loses focus, spends <paramref name="away"/> seconds of wall clock (and of real time, paused or not), returns.</summary>
    private static void LeaveAndReturn(AdsKit kit, double away, bool paused = false)
    {
        kit.Engine.SetFocus(false);
        if (paused) kit.Engine.SetPaused(true);
        // The wall clock does not follow the engine, so the absence is applied to both: here by
        // hand, then as a single long frame.
        kit.Wall = kit.Wall.AddSeconds(away);
        kit.Engine.RunFrame(away);
        if (paused) kit.Engine.SetPaused(false);
        kit.Engine.SetFocus(true);
        // Gives the manager a few frames to act on the return before anything is asserted.
        kit.Kit.Host.RunSeconds(0.2);
    }

    public static TheoryData<string, string?> Returns => new()
    {
        // the situation, the line that explains why nothing was attempted (null: the return interstitial shows)
        { "30 s away", null },
        { "30 s away, paused", null },
        { "2 minutes away", "Ads:Orvane Show inters fail :Dispose all ads" },
        { "2 minutes away, paused", "Ads:Orvane Show inters fail :Dispose all ads" },
        { "2 minutes away before remote configuration answered", null },
        { "return interstitials off", "Ads:Orvane RemoteConfigKey.turn_off_focus_ads.GetValueBoolean()True" },
        { "the game vetoes", "Ads:Orvane Show inters fail : OnApplicationFocusValid is False" },
        { "half an hour since the last pause notification", "Ads:Orvane Show inters fail : _applicationOutTime too long" },
        { "within the first 3 s", "Ads:Orvane Show inters fail : Time too soon < 3s" },
        { "kernel not ready", "Ads:Orvane Show inters fail : Kernel not ready" },
        { "level below the start level", "Ads:Orvane Couldn't start inters Ads : Level condition not valid level=0 < 1(condition)" },
        { "level below the start level, condition off", null },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_to_the_app_shows_an_interstitial_within_the_configured_limits(string situation, string? line)
    {
        var kit = Ready(k =>
        {
            switch (situation)
            {
                // The fetch stays unanswered, so the 60 s limit is not applied to the 120 s
                // absence, although the preferences hold it too.
                case "2 minutes away before remote configuration answered": k.Kit.Remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Hold; break;
                case "return interstitials off": k.Kit.Remote.Server["turn_off_focus_ads"] = "true"; break;
                case "kernel not ready": k.Others.Add(new NeverReadyService()); break;
                case "level below the start level" or "level below the start level, condition off": k.Kit.Prefs.SetInt("user_property_level", 0); break;
            }
        }, situation == "within the first 3 s" ? 0 : 3);
        // The manager is attached only in Build, so its switches are set here and not in the
        // callback.
        kit.Ads.inFocusIntersLevelCondition = !situation.EndsWith("condition off", StringComparison.Ordinal);
        kit.Ads.FocusVeto = situation == "the game vetoes";
        // 1801 s, one more than half an hour, pass without a pause notification; the absence that
        // follows lasts only 1 s, so the disposal limit plays no part.
        if (situation.StartsWith("half an hour", StringComparison.Ordinal)) kit.Engine.RunFrame(1801);
        var paused = situation.EndsWith("paused", StringComparison.Ordinal);
        // On either side of the 60 s disposal limit.
        var away = situation.StartsWith("2 minutes", StringComparison.Ordinal) ? 120 : 30;
        var lines = kit.Kit.Lines.Count;

        LeaveAndReturn(kit, situation.StartsWith("half an hour", StringComparison.Ordinal) ? 1 : away, paused);

        var after = kit.Kit.Lines.Skip(lines).ToList();
        if (line is null)
        {
            Assert.Equal(Shown, _adapter.Calls[^1]);
            Assert.Equal("on_focus", OrvaneAnalyticTracker.InterstitialLogName);
            Assert.Empty(_notShown);
            return;
        }
        Assert.Contains(line, after);
        Assert.DoesNotContain(Shown, _adapter.Calls);
        // Only the refusal for the level raises OnInterstitialAdsNotShow; the other refusals in
        // this table log their line and raise nothing.
        Assert.Equal(line.Contains("Couldn't start", StringComparison.Ordinal) ? [true] : [], _notShown);
        Assert.Equal(line.Contains("Dispose", StringComparison.Ordinal), _adapter.Calls.Contains("RequestNewAds"));
    }

    [Fact]
    public void With_the_desktop_defaults_switching_windows_never_shows_an_interstitial()
    {
        _ads = new AdsKit();
        var kit = _ads.Build(_adapter).RunToReady();
        kit.Kit.Host.RunSeconds(3);
        // 30 s away shows an interstitial in the table above; here no remote value or preference
        // was set, so the default decides.
        LeaveAndReturn(kit, 30);
        Assert.True(kit.Logged("Ads:Orvane RemoteConfigKey.turn_off_focus_ads.GetValueBoolean()True"));
        Assert.DoesNotContain(Shown, _adapter.Calls);
    }

    [Fact]
    public void A_too_long_spell_without_a_pause_notification_refuses_one_return_and_restarts_the_count()
    {
        var kit = Ready();
        kit.Engine.RunFrame(1801);
        LeaveAndReturn(kit, 1);
        Assert.DoesNotContain(Shown, _adapter.Calls);
        // The refused return restarted the count, so the same 1 s absence is now allowed.
        LeaveAndReturn(kit, 1);
        Assert.Equal(Shown, _adapter.Calls[^1]);
    }

    [Fact]
    public void After_a_social_login_return_interstitials_stay_refused_while_the_leave_count_runs_down()
    {
        var kit = Ready();
        AdsManager.AppLeaving = 10;
        LeaveAndReturn(kit, 5);
        Assert.True(kit.Logged("Ads:Orvane Couldn't start inters Ads :'AppLeaving:10"));
        Assert.Equal([true], _notShown);
        // The count-down takes one per second of game time; a second return does not start another.
        kit.Kit.Host.RunSeconds(4);
        LeaveAndReturn(kit, 5);
        Assert.Equal([true, true], _notShown);
        // 4.2 s of short frames take about four off and the single 5 s frame at most one more: 10
        // becomes 5 or 6.
        Assert.InRange(AdsManager.AppLeaving, 5, 6);
        kit.Kit.Host.RunSeconds(6);
        Assert.Equal(0, AdsManager.AppLeaving);
        Assert.DoesNotContain(Shown, _adapter.Calls);
        LeaveAndReturn(kit, 5);
        Assert.Equal(Shown, _adapter.Calls[^1]);
    }

    [Fact]
    public void A_return_while_banner_content_is_open_is_refused_and_the_flag_cleared_three_seconds_later()
    {
        var kit = Ready();
        AdsManager.BannerOpened = true;
        LeaveAndReturn(kit, 5);
        Assert.True(kit.Logged("Ads:Orvane Couldn't start inters Ads :'BannerOpened:True"));
        // With the 0.2 s that LeaveAndReturn runs after the return this makes 2.9 s; the next step
        // reaches 3.1 s.
        kit.Kit.Host.RunSeconds(2.7);
        Assert.True(AdsManager.BannerOpened);
        kit.Kit.Host.RunSeconds(0.2);
        Assert.False(AdsManager.BannerOpened);
    }

    [Fact]
    public void Past_thirty_seconds_every_focus_change_asks_the_ready_adapters_without_consent_again()
    {
        var kit = Ready(settle: 20);
        _adapter.SetState(true, false);
        LeaveAndReturn(kit, 1);
        Assert.DoesNotContain("LoadGDPR", _adapter.Calls);
        // The kit stood at about 22.7 s (1.5 + 20 + 1 + 0.2); ten more bring it past 30.
        kit.Kit.Host.RunSeconds(10);
        kit.Engine.SetFocus(false);
        // Losing focus alone already asks once, and without a frame in between.
        Assert.Equal(["LoadGDPR"], _adapter.Calls.Where(c => c == "LoadGDPR"));
        kit.Engine.SetFocus(true);
        Assert.Equal(2, _adapter.Calls.Count(c => c == "LoadGDPR"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Focus_and_pause_lines_are_written_only_at_the_lowest_debug_level(int level, bool written)
    {
        var kit = Ready();
        UIDebugLog.DebugLevel = level;
        kit.Engine.SetPaused(true);
        kit.Engine.SetFocus(false);
        Assert.Equal(written, kit.Logged("Service:Orvane OnApplicationPause True"));
        Assert.Equal(written, kit.Logged("Service:Orvane OnApplicationFocus False"));
    }
}
