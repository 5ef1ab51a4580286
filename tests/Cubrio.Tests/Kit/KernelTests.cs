/*
 * Exercises the kernel's life cycle with small recording services: registration, the loaded
 * notification, the wait for slow services and the refusal of latecomers. Tests attach services
 * and a kernel to an engine node, subscribe to KernelLoaded before the first frame, then step a
 * headless host and check readiness, counts and log lines. The kernel's lookups and its
 * notification are static, so process state is reset before and after each test.
 */
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Kit;

public sealed class KernelTests : IDisposable
{
    private sealed class RecordingAnalytics : BaseService, IAnalyticsSink
    {
        public List<(string Name, string Params)> Events { get; } = [];

        public bool IsAvailable => true;

        /// <summary>
        /// Parameters are kept as their own text, such as name:String:SlowService; a null list
        /// gives an empty string.
        /// </summary>
        public void LogEvent(string eventName, IReadOnlyList<LogParameter>? parameters) =>
            Events.Add((eventName, string.Join(",", parameters?.Select(p => p.ToString()) ?? [])));

        public void SetUserProperty(string name, string value) { }
    }

    /// <summary>
    /// Clears Initialized when its initialisation is forced, so it counts as not ready until a test
    /// sets the flag. Register still runs and is counted.
    /// </summary>
    private sealed class SlowService : BaseService
    {
        public int Registered { get; private set; }

        public override void ForceInit() => Initialized = false;

        public override void Register() => Registered++;
    }

    /// <summary>
    /// Keeps the inherited initialisation and counts Register calls, which exposes both a missed
    /// and a repeated registration.
    /// </summary>
    private sealed class CountingService : BaseService
    {
        public int Registered { get; private set; }

        public override void Register() => Registered++;
    }

    private readonly Logger _log = new(null, echo: false);
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;

    public KernelTests()
    {
        // The reset comes before the log and the engine are set up, so static state from an
        // earlier test does not reach them.
        KitProcessState.Reset();
        KitConsole.Log = _log;
        _engine = new GameEngine(new EngineOptions { Seed = 1, Log = _log });
        _host = new HeadlessHost(_engine);
    }

    public void Dispose() => KitProcessState.Reset();

    /// <summary>
    /// Puts each service on a child node and attaches the kernel last, so the services are already
    /// in place when it arrives.
    /// </summary>
    private Kernel BuildKernel(params BaseService[] services)
    {
        var node = _engine.CreateNode("Kernel");
        foreach (var s in services) _engine.CreateNode(s.GetType().Name, node).AddComponent(s);
        return node.AddComponent(new Kernel());
    }

    [Fact]
    public void With_every_service_ready_the_notification_fires_in_the_first_frame_and_services_start_a_second_later()
    {
        var analytics = new RecordingAnalytics();
        var fired = 0;
        BuildKernel(analytics);
        Kernel.KernelLoaded.Action += () => fired++;
        _host.Frame();
        Assert.Equal(1, fired);
        Assert.True(Kernel.IsReady());
        Assert.Same(analytics, Kernel.Resolve<RecordingAnalytics>());
        // For an unregistered type ResolveDirty returns null, while Resolve throws.
        Assert.Null(Kernel.ResolveDirty<SlowService>());
        Assert.Throws<KeyNotFoundException>(() => Kernel.Resolve<SlowService>());
        // A late subscriber is never called: the list was dropped when the notification fired.
        Kernel.KernelLoaded.Action += () => fired++;
        _host.RunSeconds(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_service_that_never_initialises_times_the_wait_out_after_six_windows_and_is_reported_once()
    {
        var analytics = new RecordingAnalytics();
        var slow = new SlowService();
        var kernel = BuildKernel(analytics, slow);
        var firedAt = -1.0;
        Kernel.KernelLoaded.Action += () => firedAt = _engine.Clock.TimeAsDouble;

        _host.RunSeconds(1.1);
        Assert.Equal(1, slow.Registered);
        _host.RunSeconds(28);
        // At 29.1 seconds the wait must still be open: six windows of five seconds end near 30,
        // and the next run, up to 30.6, crosses that point.
        Assert.Equal(-1.0, firedAt);
        _host.RunSeconds(1.5);

        Assert.InRange(firedAt, 29.9, 30.3);
        // The notification fires on a timeout as well, so code that reacts to KernelLoaded has to
        // ask IsReady before it relies on the services.
        Assert.False(Kernel.IsReady());
        Assert.True(kernel.TimedOut);
        Assert.Equal([("service_not_ready", "name:String:SlowService")], analytics.Events.Where(e => e.Name == "service_not_ready"));
        Assert.True(_log.Contains("is not ready SlowService"));
        Assert.True(_log.Contains("time out CheckService ready"));

        // A consent form that loads later brings the kit back once the service is up.
        kernel.CheckConsent();
        _host.RunSeconds(0.5);
        Assert.False(Kernel.IsReady());
        // The check started by CheckConsent is still waiting after half a second, so setting the
        // flag is enough: readiness follows within 0.2 seconds without another call.
        slow.Initialized = true;
        _host.RunSeconds(0.2);
        Assert.True(Kernel.IsReady());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Services_attached_before_or_after_the_kernel_component_are_registered_and_started(bool kernelFirst)
    {
        var node = _engine.CreateNode("Kernel");
        var onNode = new CountingService();
        var below = new SlowService();
        void Attach()
        {
            node.AddComponent(onNode);
            _engine.CreateNode("Slow", node).AddComponent(below);
        }
        if (!kernelFirst) Attach();
        node.AddComponent(new Kernel());
        // This is still ahead of the first frame, so the kernel accepts services that arrive after
        // it.
        if (kernelFirst) Attach();

        _host.Frame();
        Assert.Same(onNode, Kernel.Resolve<CountingService>());
        Assert.Same(below, Kernel.Resolve<SlowService>());
        // The service below was initialised by the kernel, so the kit waits for it.
        Assert.False(Kernel.IsReady());
        _host.RunSeconds(1.1);
        // A count of exactly one in both orders shows that no service is missed or registered
        // twice.
        Assert.Equal(1, onNode.Registered);
        Assert.Equal(1, below.Registered);
        Assert.True(_log.Contains("register service CountingService"));
    }

    [Fact]
    public void A_service_attached_after_the_kernels_first_frame_is_refused_with_a_line_saying_so()
    {
        var kernel = BuildKernel();
        _host.Frame();
        // The component does join the node, but registration closed with the first frame, so
        // neither Register nor a lookup reaches it.
        var late = kernel.Node.AddComponent(new CountingService());

        _host.RunSeconds(1.1);

        Assert.Equal(0, late.Registered);
        Assert.Null(Kernel.ResolveDirty<CountingService>());
        Assert.True(_log.Contains("service CountingService was attached after the kernel's first frame and is not registered"));
    }

    /// <summary>
    /// Integer division turns megabytes into whole thousands first: 2999 gives 2 and low_end, 3000
    /// gives 3, 6999 gives 6, and 7000 gives 7 and high_end. The rows therefore sit right at the
    /// edges of the lowest and highest segments.
    /// </summary>
    [Theory]
    [InlineData(2999, DeviceSegment.low_end)]
    [InlineData(3000, DeviceSegment.mid_range_low)]
    [InlineData(6999, DeviceSegment.mid_range_high)]
    [InlineData(7000, DeviceSegment.high_end)]
    public void Device_memory_maps_to_a_segment(int megabytes, DeviceSegment segment) =>
        Assert.Equal(segment, Kernel.SegmentFor(megabytes / 1000));

    [Fact]
    public void Events_sent_before_analytics_exists_are_dropped_with_a_line_saying_so()
    {
        BuildKernel();
        _host.Frame();
        // With no analytics service below the kernel, the static call writes the drop line with
        // the game time and does not throw.
        Kernel.LogFirebase("level_up");
        Assert.True(_log.Contains("Firebase Not ready to log event " + _engine.Clock.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
