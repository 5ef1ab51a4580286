/*
 * Checks how the ads manager starts: which attached adapters become active, when they are set up,
 * when the manager counts as ready, and when the first interstitial is allowed. A test seeds
 * preferences or server values, builds an AdsKit with its adapters, and then advances the headless
 * host by exact amounts of time. The order matters, because stored values have to be in place
 * before the kernel's first frame reads them. The moments to know are about half a second for the
 * adapters' set-up and about one second for the registration.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Storage;

namespace Cubrio.Tests.Kit;

public sealed class AdsManagerStartUpTests : IDisposable
{
    /// <summary>
    /// Holds the latest kit only. A test that builds two must dispose the first itself, as the
    /// count-down test does.
    /// </summary>
    private AdsKit? _ads;

    public void Dispose() => _ads?.Dispose();

    /// <summary>
    /// The before callback runs once the harness exists but ahead of Build, which makes it the
    /// place to seed preferences and server values.
    /// </summary>
    private AdsKit Kit(PreferenceStore? prefs = null, Action<AdsKit>? before = null) => _ads = new AdsKit(prefs, before: before);

    /// <summary>The reading of <c>mediation_platform</c>, as the last fetch of an earlier run left it; null leaves the built-in "admob".</summary>
    private static void Mediation(AdsKit kit, string? value)
    {
        // Remote values are cached in preferences under the prefix remote_value_ followed by their
        // key.
        if (value is not null) kit.Kit.Prefs.SetString("remote_value_mediation_platform", value);
    }

    /// <summary><c>gdpr_force</c> as the last run's fetch left it and as the server still says.</summary>
    private static void GdprForce(AdsKit kit, bool on)
    {
        // Both places get the same value, so the setting does not change when the fetch replaces
        // the stored reading during the run.
        kit.Kit.Prefs.SetInt("remote_value_gdpr_force", on ? 1 : 0);
        kit.Kit.Remote.Server["gdpr_force"] = on ? "true" : "false";
    }

    /// <summary>
    /// A lone adapter is active whatever the remote value or its default flag says. With several, a
    /// value that names one selects it, and a value that matches none falls back to the first
    /// attached, so "ip" with "unknown" gives i. An empty value goes by the default flag instead:
    /// "iP" gives P, and "ip" gives nobody.
    /// </summary>
    public static TheoryData<string, string?, string, bool> Activations => new()
    {
        // attached ("P" primary fake, "I" IronSource, "M" MaxLovin, lower case: not a default candidate),
        // mediation_platform, active adapters, "mediation_platform is" logged
        { "", "admob", "", false },
        { "P", "iron_source", "P", false },
        { "I", "admob", "I", false },
        { "i", "admob", "i", false },
        { "PI", null, "P", true },
        { "PI", "iron_source", "I", true },
        { "PI", "", "P", false },
        { "iP", "", "P", false },
        { "ip", "", "", false },
        { "PI", "unknown", "P", true },
        { "ip", "unknown", "i", true },
        { "MP", "unknown", "M", true },
        { "MP", "admob", "P", true },
        { "PM", "max", "P", true },
    };

    [Theory]
    [MemberData(nameof(Activations))]
    public void The_active_adapters_follow_the_count_attached_the_remote_choice_and_the_default_flags(string attached, string? mediation, string active, bool logged)
    {
        // The fakes stay silent after set-up, since only the selection is under test.
        var adapters = attached.Select<char, AdsInstance>(c => c switch
        {
            'P' or 'p' => new FakeAdapter { isDefault = c == 'P', ReportOnSetup = false },
            'I' or 'i' => new AdsInstanceIronSource { isDefault = c == 'I' },
            _ => new AdsInstanceMaxLovin { isDefault = c == 'M' },
        }).ToArray();
        var kit = Kit(before: k => Mediation(k, mediation)).Build(adapters);
        // The selection is made within the first frame, well before the adapters are set up.
        kit.Kit.Host.Frame();

        // Turns each active adapter back into its letter through its position in the attached
        // list, so order and letter case can be compared as one string.
        var names = string.Concat(kit.Ads.AdsInstances.Select(a => attached[Array.IndexOf(adapters, a)]));
        Assert.Equal(active, names);
        // For a null value the fragment ends after "is ", so that row checks only that the line
        // was written.
        Assert.Equal(logged, kit.Logged("Service:Orvane mediation_platform is " + mediation));
    }

    [Fact]
    public void Adapters_are_set_up_half_a_second_into_the_game_clock_with_their_positions_and_answer_to_their_class()
    {
        var primary = new FakeAdapter { ReportOnSetup = false };
        // Both fakes answer to the built-in "admob", so both become active. They need different
        // classes because Resolve finds an adapter by its class.
        var other = new OtherFakeAdapter { ReportOnSetup = false, RemoteName = "admob" };
        var kit = Kit().Build(primary, other);
        kit.Kit.Host.RunSeconds(0.45);
        Assert.Empty(primary.Calls);
        // This takes the clock from 0.45 to 0.55 seconds, across the half-second mark.
        kit.Kit.Host.RunSeconds(0.1);

        Assert.Equal((0, 1), (primary.SetupIndex, other.SetupIndex));
        Assert.True(primary.showBanner);
        Assert.Same(other, kit.Ads.Resolve<OtherFakeAdapter>());
        // An adapter that was not attached makes Resolve throw rather than return null.
        Assert.Throws<KeyNotFoundException>(() => kit.Ads.Resolve<AdsInstanceIronSource>());
    }

    [Fact]
    public void Two_active_adapters_of_one_class_end_the_set_up_at_the_second()
    {
        var first = new FakeAdapter { ReportOnSetup = false };
        var second = new FakeAdapter { ReportOnSetup = false };
        var third = new OtherFakeAdapter { ReportOnSetup = false };
        var kit = Kit().Build(first, second, third);
        kit.RunToReady();

        Assert.Equal(3, kit.Ads.AdsInstances.Count);
        // The second adapter still receives its index before the clash stops the loop, while the
        // third keeps the -1 it was created with. All three stay listed as active.
        Assert.Equal((0, 1, -1), (first.SetupIndex, second.SetupIndex, third.SetupIndex));
        Assert.True(kit.Logged("two active ad adapters of class FakeAdapter"));
        // The clash is logged and does not surface as an engine exception.
        Assert.Equal(0, kit.Engine.ExceptionCount);
    }

    [Fact]
    public void The_manager_is_ready_once_every_active_adapter_reported_and_tells_its_subscribers_once()
    {
        var first = new FakeAdapter { ReportOnSetup = false };
        var second = new OtherFakeAdapter { ReportOnSetup = false };
        var kit = Kit().Build(first, second);
        var fired = 0;
        // Subscribed before any frame runs, so an early notification would be counted too.
        kit.Ads.onReady.Action += () => fired++;
        kit.RunToReady();
        first.Report();
        Assert.False(kit.Ads.TrueInitialized);
        Assert.Equal(0, fired);
        second.Report();

        Assert.Equal(1, fired);
        Assert.True(kit.Ads.TrueInitialized);
        Assert.Equal([first, second], kit.Ads.ReadyAdsInstances);
        // A second report is listed again, without a check, and tells nobody: the subscribers were dropped.
        first.Report();
        Assert.Equal(1, fired);
        Assert.Equal([first, second, first], kit.Ads.ReadyAdsInstances);
    }

    [Fact]
    public void A_report_before_the_set_up_reaches_no_manager()
    {
        var early = new FakeAdapter { ReportOnSetup = false };
        var kit = Kit().Build(early);
        kit.Kit.Host.Frame();
        // After one frame the adapter is active but has not been given the manager's callbacks.
        // The report is not kept for later, so the adapter has to report again after its set-up.
        early.Report();
        kit.RunToReady();
        Assert.Empty(kit.Ads.ReadyAdsInstances);
        early.Report();
        Assert.Equal([early], kit.Ads.ReadyAdsInstances);
    }

    /// <summary>
    /// Either waitConsentForm or gdpr_force makes consent a condition. In the last row neither is
    /// set, so an adapter without consent is still enough; in the two rows before it, one setting
    /// alone holds the manager back.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, true)]
    public void With_consent_awaited_the_manager_is_initialised_only_when_every_ready_adapter_has_consent(bool waitConsentForm, bool gdprForce, bool consent, bool initialized)
    {
        var adapter = new FakeAdapter { Consent = consent };
        var kit = Kit(before: k => GdprForce(k, gdprForce));
        kit.Build(new TestAdsManager { waitConsentForm = waitConsentForm }, adapter).RunToReady();
        Assert.Equal(initialized, kit.Ads.Initialized);
        Assert.Equal(initialized, Kernel.IsReady());
    }

    [Fact]
    public void An_active_adapter_that_never_reports_holds_a_consent_waiting_kernel_until_its_time_out()
    {
        // The stored choice makes the IronSource adapter the only active one, so the fake's own
        // report cannot help. The forced consent rule makes the kernel wait for the manager.
        var kit = Kit(before: k =>
        {
            Mediation(k, "iron_source");
            GdprForce(k, true);
        });
        kit.Build(new FakeAdapter(), new AdsInstanceIronSource());
        // A negative time marks that the kernel has not loaded yet.
        var loadedAt = -1.0;
        Kernel.KernelLoaded.Action += () => loadedAt = kit.Engine.Clock.TimeAsDouble;
        kit.Kit.Host.RunSeconds(29);
        Assert.Equal(-1.0, loadedAt);
        kit.Kit.Host.RunSeconds(2);

        // The kernel gives up waiting and loads between 29 and 31 seconds, although the manager is
        // still not initialised.
        Assert.InRange(loadedAt, 29, 31);
        Assert.False(kit.Ads.Initialized);
        Assert.Empty(kit.Ads.ReadyAdsInstances);
        Assert.True(kit.Logged("AdsManager is not ready"));
    }

    [Fact]
    public void The_first_show_count_down_covers_its_seconds_of_game_time_over_restarts()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("count_down_to_first_time_show_ads", 3);
        var followUps = 0;
        // The follow-up counts only when a request is accepted; a refused one returns false and
        // leaves the counter alone.
        bool Request(AdsKit k) => k.Ads.ShowInterstitial(new OrvaneLogShowInterstitial { placement = "p" }, false, false, () => followUps++, 0);

        var first = Kit(prefs).Build(new FakeAdapter());
        first.Kit.Host.RunSeconds(1.05);
        // The count-down starts at the registration, a second after the kernel's first frame.
        Assert.False(Request(first));
        first.Kit.Host.RunSeconds(1.0);
        Assert.False(Request(first));
        Assert.Equal(0, followUps);
        // The clock stands at about 2.05 seconds, one second past the registration, so one of the
        // three seconds is used and 2 are stored.
        Assert.Equal(2, prefs.GetInt("count_down_to_first_time_show_ads"));
        // The second kit reuses the same preferences, which is how the remaining seconds survive
        // the restart.
        first.Dispose();

        var second = Kit(prefs).Build(new FakeAdapter());
        // Registration at 1 second plus the 2 remaining ends the wait at about 3 seconds. 2.95 is
        // just short of that, and the next 0.2 seconds pass it.
        second.Kit.Host.RunSeconds(1.05 + 1.9);
        Assert.False(second.Ads.ValidTimePlayShowAds);
        Assert.False(Request(second));
        second.Kit.Host.RunSeconds(0.2);
        Assert.True(second.Ads.ValidTimePlayShowAds);
        Assert.Equal(0, prefs.GetInt("count_down_to_first_time_show_ads"));
        Assert.True(Request(second));
        Assert.Equal(1, followUps);
    }

    /// <summary>
    /// With nothing stored, the manager's countDownFirstTime supplies the seconds, so a default of
    /// 2 still blocks at 1.1 seconds. A negative stored value counts as nothing left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(null, 0, true)]
    [InlineData(null, 2, false)]
    [InlineData(-4, 0, true)]
    public void Without_a_count_down_left_interstitials_are_allowed_at_the_registration(int? stored, int editorDefault, bool allowed)
    {
        var kit = Kit(before: k =>
        {
            if (stored is { } s) k.Kit.Prefs.SetInt("count_down_to_first_time_show_ads", s);
        });
        kit.Build(new TestAdsManager { countDownFirstTime = editorDefault }, new FakeAdapter());
        kit.Kit.Host.RunSeconds(0.9);
        // Before the registration interstitials are refused even when no count-down is left.
        Assert.False(kit.Ads.ValidTimePlayShowAds);
        kit.Kit.Host.RunSeconds(0.2);
        Assert.Equal(allowed, kit.Ads.ValidTimePlayShowAds);
    }

    [Fact]
    public async Task An_adapter_answer_from_another_thread_is_applied_at_the_next_frame()
    {
        var adapter = new FakeAdapter { ReportOnSetup = false };
        var kit = Kit().Build(adapter).RunToReady();
        var granted = 0;
        // No adapter has reported yet, so this request is dropped: its callback does not run when
        // a reward is earned later, and the final count is 1 rather than 2.
        kit.Ads.ShowVideoAds(() => granted++, "shop", null);
        Assert.Empty(kit.Ads.ReadyAdsInstances);

        // What a real SDK does: its callbacks run on a worker thread and hand their work to the frame loop.
        await Task.Run(() => kit.Engine.Post(adapter.Report), TestContext.Current.CancellationToken);
        // The task has finished, so the report is already queued; it takes effect only when a
        // frame runs.
        Assert.Empty(kit.Ads.ReadyAdsInstances);
        kit.Kit.Host.Frame();
        Assert.Equal([adapter], kit.Ads.ReadyAdsInstances);

        kit.Ads.ShowVideoAds(() => granted++, "shop", null);
        await Task.Run(() => kit.Engine.Post(adapter.Earn), TestContext.Current.CancellationToken);
        Assert.Equal(0, granted);
        kit.Kit.Host.Frame();
        Assert.Equal(1, granted);
    }
}
