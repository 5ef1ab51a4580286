/*
 * Checks how FireBaseController behaves before, after and without a positive dependency answer
 * from the analytics platform, using fakes for the platform and for remote config. The answer
 * arrives a little over one second into game time, so tests run about 1.2 seconds to get past it.
 * Until then sends are dropped; afterwards they reach the platform, remote config starts and the
 * queue flusher begins its tries. Callbacks from other threads are handled on the next frame,
 * while crash reports do not wait for the answer.
 */
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Tests.Kit;

public sealed class FireBaseControllerTests : IDisposable
{
    private readonly KitHarness _kit;

    public FireBaseControllerTests() => _kit = new KitHarness();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Game time written the way the log writes it. It must be read before another frame runs, or
    /// it no longer matches the logged line.
    /// </summary>
    private string Time => _kit.Engine.Clock.Time.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each row names a send for the Send method. The flag tells whether its log line has a space
    /// before the time, because the overloads differ: "name" logs "event " plus the time, "list"
    /// logs "event" with the time directly after it.
    /// </summary>
    public static TheoryData<string, bool> Sends => new()
    {
        { "name", true },
        { "enum", true },
        { "text parameter", true },
        { "int parameter", false },
        { "float parameter", false },
        { "list", false },
        { "enum and array", false },
        { "user property", false },
        { "screen view", false },
        { "earn currency", false },
        { "spend currency", false },
        { "level up", false },
        { "revenue", false },
        { "kernel name", true },
        { "kernel list", false },
    };

    /// <summary>
    /// Turns a row name into one call, since theory data carries plain text more easily than
    /// delegates. A new row in Sends needs a case here.
    /// </summary>
    private static void Send(FireBaseController f, string how)
    {
        LogParameter[] one = [new("score", 3)];
        switch (how)
        {
            case "name": f.LogEvent("x"); break;
            case "enum": f.LogEvent(EventNameEnum.level_up); break;
            case "text parameter": f.LogEvent("x", "p", "v"); break;
            case "int parameter": f.LogEvent("x", "p", 1); break;
            case "float parameter": f.LogEvent("x", "p", 1.5f); break;
            case "list": f.LogEvent("x", one.ToList()); break;
            case "enum and array": f.LogEvent(EventNameEnum.post_score, one); break;
            case "user property": f.SetUserProperty("level", "2"); break;
            case "screen view": f.SetScreenView("home", "Home"); break;
            case "earn currency": f.EventEarnVirtualCurrency("gold", 5, "shop"); break;
            case "spend currency": f.EventSpendVirtualCurrency("hint", 5, "gold", "shop"); break;
            case "level up": f.EventLevelUp("hero", 4); break;
            case "revenue": f.LogFirebaseRevenue(AdsPlatform.googleadmob, "admob", 0.01, 1, "banner", "USD"); break;
            case "kernel name": Kernel.LogFirebase("x"); break;
            case "kernel list": Kernel.LogFirebase("x", one); break;
            // A misspelt row fails loudly and does not pass as a send that was dropped.
            default: throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    /// <summary>
    /// Twenty frames end before the answer arrives. A send must then leave no event and no user
    /// property, just one log line as the last of the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sends))]
    public void Before_the_dependency_answer_every_send_is_dropped_with_the_game_time(string how, bool spaced)
    {
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        _kit.Host.RunFrames(20);
        Send(fireBase, how);
        Assert.Empty(_kit.Analytics.Events);
        Assert.Empty(_kit.Analytics.UserProperties);
        Assert.Equal("Firebase Not ready to log event" + (spaced ? " " : "") + Time, _kit.Lines[^1]);
    }

    [Fact]
    public void After_an_available_answer_events_reach_the_platform_in_its_parameter_forms()
    {
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        // The overload taking LogParameter values directly is the silent one: before the answer it
        // drops the event without a log line, so the count must not change.
        var lines = _kit.Lines.Count;
        fireBase.LogEvent("x", new LogParameter("early", 1));
        Assert.Equal(lines, _kit.Lines.Count);

        _kit.Host.RunSeconds(1.2);
        Assert.True(_kit.Analytics.CollectionEnabled);
        fireBase.LogEvent("x");
        // One parameter of each kind shows the text forms: a bool becomes True and the float 0.5
        // keeps a decimal point.
        Kernel.LogFirebase("y", [new LogParameter("a", "t"), new LogParameter("b", true), new LogParameter("c", 2), new LogParameter("d", 0.5f)]);
        // Sets the user property as text and the static level as a number; both are checked.
        fireBase.SetUserLevel(12, "classic");
        Assert.Contains(("x", ""), _kit.Analytics.Events);
        Assert.Contains(("y", "a=t,b=True,c=2,d=0.5"), _kit.Analytics.Events);
        Assert.Contains(("level", "12"), _kit.Analytics.UserProperties);
        Assert.Equal(12, FireBaseController.UserPropertyLevel);
    }

    [Fact]
    public void Without_available_dependencies_remote_configuration_never_starts_and_the_flusher_gives_up_after_five_tries()
    {
        _kit.Analytics.Answer = DependencyStatus.UnavailableMissing;
        var tries = new List<double>();
        // Takes the place of the real posting step. Returning false reports that nothing was
        // posted, which makes the flusher try again; the times are kept to check the rhythm.
        FireBaseController.PostQueues = () =>
        {
            tries.Add(_kit.Engine.Clock.TimeAsDouble);
            return false;
        };
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        _kit.Host.RunSeconds(1.1);
        // Taken just after the answer, as the zero point for the tries; the small gap is covered
        // by the tolerance below.
        var answeredAt = _kit.Engine.Clock.TimeAsDouble;
        // Five tries need 25 seconds, so the other 15 would reveal a sixth.
        _kit.Host.RunSeconds(40);

        Assert.True(_kit.Logged("Could not resolve all Fire base dependencies: UnavailableMissing"));
        Assert.Equal(DependencyStatus.UnavailableMissing, FireBaseController.dependencyStatus);
        Assert.Equal(0, _kit.Remote.FetchCalls);
        Assert.Equal(0, fireBase.RemoteFetched);
        Assert.Empty(_kit.Analytics.Events);
        Assert.False(OrvaneAnalyticTracker.FirebaseReady);
        Assert.Equal(5, tries.Count);
        // Tries are due 5, 10, 15, 20 and 25 seconds after the answer. For i = 2 the accepted
        // range is 14.9 to 15.1.
        for (var i = 0; i < 5; i++) Assert.InRange(tries[i] - answeredAt, 5.0 * (i + 1) - 0.1, 5.0 * (i + 1) + 0.1);
    }

    /// <summary>
    /// The stub refuses once and then succeeds. With 40 seconds there would be time for all five
    /// tries, so a count of two shows that success ends them.
    /// </summary>
    [Fact]
    public void The_flusher_stops_once_the_queue_is_posted()
    {
        var tries = 0;
        FireBaseController.PostQueues = () => ++tries == 2;
        _kit.BuildKernel(new TestFireBase());
        _kit.Host.RunSeconds(40);
        Assert.Equal(2, tries);
    }

    /// <summary>
    /// The kernel is held only if waiting is switched on, this is the first launch and there is a
    /// network. The first row meets all three, and each other row drops one.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    public void The_first_launch_with_a_network_holds_the_kernel_until_the_service_starts(bool waitFirstTime, bool firstLaunch, bool online, bool held)
    {
        using var kit = new KitHarness(online: online);
        if (!firstLaunch) kit.Prefs.SetInt("first_time_check_remote", 1);
        // The fetch is kept from finishing, so a kernel that loads after about a second was not
        // released by its result.
        kit.Remote.NextFetch = Fakes.FakeRemoteConfigPlatform.Outcome.Hold;
        // A negative start value makes both ranges below fail if the kernel never loads.
        var loadedAt = -1.0;
        kit.BuildKernel(new TestFireBase { waitFirstTime = waitFirstTime });
        Kernel.KernelLoaded.Action += () => loadedAt = kit.Engine.Clock.TimeAsDouble;
        kit.Host.RunSeconds(3);

        if (held) Assert.InRange(loadedAt, 1.0, 1.1);
        else Assert.InRange(loadedAt, 0.0, 0.05);
        // The flag is written when waiting is switched on, even offline where nothing was held.
        // Without waiting it stays 0 on a first launch, as in the last row; in the second row it
        // was already 1.
        Assert.Equal(waitFirstTime || !firstLaunch ? 1 : 0, kit.Prefs.GetInt("first_time_check_remote"));
    }

    [Fact]
    public void The_installation_id_is_kept_and_logged_once_obtained()
    {
        _kit.Analytics.InstallationId = () => Task.FromResult("c0ffee");
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        _kit.Host.RunSeconds(1.2);
        Assert.Equal("c0ffee", fireBase.FirebaseInstanceId);
        Assert.True(_kit.Logged("GetIdAsync completed"));
        Assert.True(_kit.Logged("Installations c0ffee"));
    }

    [Fact]
    public void A_failed_or_cancelled_installation_id_is_reported_error_by_error_and_stays_unset()
    {
        // An AggregateException passed to Task.FromException sits inside the task's own one, so
        // the errors have to be unwrapped to be logged one by one.
        _kit.Analytics.InstallationId = () => Task.FromException<string>(new AggregateException(
            new PlatformException(7, "id service unavailable"), new IOException("disk full")));
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        _kit.Host.RunSeconds(1.2);
        Assert.Null(fireBase.FirebaseInstanceId);
        Assert.True(_kit.Logged("GetIdAsync encounted an error."));
        Assert.True(_kit.Logged("Error code=7: id service unavailable"));
        // An error without a platform code is logged as its bare message, and this matches the
        // whole line.
        Assert.Contains("disk full", _kit.Lines);

        using var kit = new KitHarness();
        // The token must already be cancelled, because Task.FromCanceled refuses one that is not.
        kit.Analytics.InstallationId = () => Task.FromCanceled<string>(new CancellationToken(true));
        kit.BuildKernel(new TestFireBase());
        kit.Host.RunSeconds(1.2);
        Assert.True(kit.Logged("GetIdAsync canceled."));
    }

    /// <summary>
    /// The messages are raised on a pool thread and must stay unlogged until a frame runs. For the
    /// token only its arrival is logged, not its text.
    /// </summary>
    [Fact]
    public async Task Push_messages_from_another_thread_are_logged_on_the_frame_loop_and_the_token_never_is()
    {
        _kit.BuildKernel(new TestFireBase());
        _kit.Host.RunSeconds(1.2);
        await Task.Run(() =>
        {
            _kit.Analytics.RaiseToken("secret-token-123");
            _kit.Analytics.RaiseMessage("sender-9");
        }, TestContext.Current.CancellationToken);
        Assert.False(_kit.Logged("Received a new message from: sender-9"));
        _kit.Host.Frame();
        Assert.True(_kit.Logged("Service:Orvane Received a push registration token"));
        Assert.True(_kit.Logged("Received a new message from: sender-9"));
        Assert.False(_kit.Logged("secret-token-123"));
    }

    /// <summary>
    /// The platform reports itself unavailable and no frame has run, yet both calls reach the
    /// reporter, and the exception arrives as the same object.
    /// </summary>
    [Fact]
    public void Crashes_go_to_the_crash_reporter_whatever_the_platform_state()
    {
        _kit.Analytics.Answer = DependencyStatus.UnavailableOther;
        _kit.BuildKernel(new TestFireBase());
        var boom = new InvalidOperationException("boom");
        FireBaseController.LogCrash("line");
        FireBaseController.LogCrashException(boom);
        Assert.Equal(["line"], _kit.Analytics.CrashLines);
        Assert.Same(boom, Assert.Single(_kit.Analytics.Crashes));
    }

    /// <summary>
    /// Looking up the base type must find the subclass instance. This already holds when
    /// BuildKernel returns, without a frame, as do the remote config instance and the platform used
    /// by typed events.
    /// </summary>
    [Fact]
    public void The_game_subclass_registers_under_the_kit_type_and_hands_its_platform_to_typed_events()
    {
        var fireBase = new TestFireBase();
        _kit.BuildKernel(fireBase);
        Assert.Same(fireBase, Kernel.ResolveDirty<FireBaseController>());
        Assert.Same(fireBase.remoteConfigController, RemoteConfigController.Instance);
        Assert.Same(_kit.Analytics, OrvaneAnalyticTracker.Platform);
    }
}
