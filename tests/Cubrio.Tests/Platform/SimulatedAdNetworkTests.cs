/*
 * Runs the simulated ad network inside a real engine and checks what its callers and the player
 * would see. Start builds an engine around one network and runs a first frame; a test then loads
 * an ad, steps the host by frames or seconds, and compares the answers with an exact list. Time
 * moves as the host is stepped, so latency, count-downs and expiry can be checked to within a
 * frame. Load answers come on the network's own delivery thread, so the Answers recorder locks
 * what it writes. Started networks are kept in a list, because each must be disposed to end that
 * thread.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Platform;

/// <summary>The simulated ad network on the headless host, without the kit.</summary>
public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly List<SimulatedAdNetwork> _networks = [];
    private readonly Logger _log;

    public SimulatedAdNetworkTests()
    {
        _log = new Logger(null, echo: false);
        _log.LineWritten += _lines.Add;
    }

    /// <summary>
    /// Networks go before the log they were given, so their threads end while it still exists. The
    /// test that disposes its network itself brings it here a second time, so disposing twice has
    /// to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var network in _networks) network.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Without a config the fill rate is 1, so a load cannot fail by chance. The one frame run here
    /// lets the engine take up the network before a test calls it.
    /// </summary>
    private (SimulatedAdNetwork Network, HeadlessHost Host) Start(SimulatedAdNetworkConfig? config = null, bool offline = false)
    {
        var network = new SimulatedAdNetwork(config ?? new SimulatedAdNetworkConfig { FillRate = 1 });
        _networks.Add(network);
        var engine = new GameEngine(new EngineOptions
        {
            Seed = 1,
            Log = _log,
            System = new DesktopSystemServices(_log, offline) { LaunchBrowser = false },
            Services = new PlatformServices { Ads = network },
        });
        var host = new HeadlessHost(engine);
        host.Frame();
        return (network, host);
    }

    /// <summary>Every answer the network gave, in order, with the thread it came on.</summary>
    private sealed class Answers
    {
        public List<string> Events { get; } = [];

        public HashSet<int> Threads { get; } = [];

        /// <summary>
        /// Load answers call this from the delivery thread while the test owns the instance, hence
        /// the locks. The list keeps arrival order, which the tests compare; the set keeps one
        /// entry per thread.
        /// </summary>
        public void Add(string what)
        {
            lock (Events) Events.Add(what);
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
        }

        /// <summary>
        /// Must be called before Show, or the opened and paid events can pass unrecorded. Values go
        /// into the text, so one list comparison checks order, amount, currency and precision
        /// together.
        /// </summary>
        public void Watch(IFullScreenAd ad)
        {
            ad.OnAdFullScreenContentOpened += () => Add("opened");
            ad.OnAdFullScreenContentClosed += () => Add("closed");
            ad.OnAdFullScreenContentFailed += e => Add("failed " + e.Code);
            ad.OnAdClicked += () => Add("clicked");
            ad.OnAdPaid += v => Add($"paid {v.Micros} {v.CurrencyCode} {v.Precision}");
        }

        public void Watch(IBannerView view)
        {
            view.OnBannerAdLoaded += () => Add("loaded");
            view.OnBannerAdLoadFailed += e => Add("failed " + e.Code);
            view.OnAdFullScreenContentOpened += () => Add("opened");
            view.OnAdFullScreenContentClosed += () => Add("closed");
            view.OnAdClicked += () => Add("clicked");
            view.OnAdPaid += v => Add($"paid {v.Micros}");
        }
    }

    /// <summary>
    /// Steps the host until the ad arrives, for at most 120 frames, which is two seconds at 60 a
    /// second. The error is dropped, so a load that fails shows up as this wait running out.
    /// </summary>
    private static T LoadOne<T>(HeadlessHost host, Action<Action<T?, AdError?>> load) where T : class
    {
        T? loaded = null;
        load((ad, _) => loaded = ad);
        Assert.True(host.RunUntil(() => loaded is not null, 120));
        return loaded!;
    }

    /// <summary>
    /// Presses the middle of a button through the real input path. The centre goes from the
    /// button's own space to canvas units, then by the scale factor to pixels. Canvas Y grows
    /// upwards and tap Y downwards, so it is flipped: a centre 42 px above the bottom of a 960 px
    /// screen is tapped at 918.
    /// </summary>
    private static void Tap(HeadlessHost host, SimulatedAdNetwork network, UiButton button)
    {
        var rect = button.Node.GetComponent<UiRect>()!;
        var centre = Vector2.Transform(rect.Rect.Center, rect.ToCanvas) * network.Overlay!.Canvas.ScaleFactor;
        host.Tap(new Vector2(centre.X, host.Engine.Camera.ScreenHeight - centre.Y));
        host.Frame();
    }

    [Fact]
    public void A_load_is_answered_once_its_latency_has_passed_on_a_thread_of_the_networks_own()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 1, LoadLatencySeconds = 0.8 });
        var answers = new Answers();
        var asked = host.Engine.Clock.RealtimeSinceStartup;
        double? answeredAt = null;
        network.LoadInterstitial("unit-1", AdRequest.Default(), (ad, error) =>
        {
            answers.Add(error is null ? "filled" : "failed");
            answeredAt = host.Engine.Clock.RealtimeSinceStartup;
        });
        // 0.75 s is short of the 0.8 s latency, and the 0.1 s that follows carries the clock past
        // it.
        host.RunSeconds(0.75);
        Assert.Empty(answers.Events);
        host.RunSeconds(0.1);

        Assert.Equal(["filled"], answers.Events);
        // The answer is due on the first frame at or after 0.8 s, so it may be late by up to one
        // frame of 1/60 s; the 1e-9 allows for rounding.
        Assert.InRange(answeredAt!.Value - asked, 0.8, 0.8 + 1.0 / 60 + 1e-9);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, answers.Threads);
    }

    [Fact]
    public void Disposing_ends_the_networks_thread_and_drops_the_answers_still_queued()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 1, LoadLatencySeconds = 0.1 });
        // A completed load comes first, so that the delivery thread is known to be running before
        // its end is tested.
        LoadOne<IInterstitialAd>(host, done => network.LoadInterstitial("unit-1", AdRequest.Default(), done));
        Assert.True(network.DeliveryThreadRunning);

        var answered = false;
        // No frame runs between this load and the disposal, so its 0.1 s latency cannot have
        // passed and the answer is still pending. The second that follows is ten times that
        // latency, enough for a surviving answer to show.
        network.LoadInterstitial("unit-2", AdRequest.Default(), (_, _) => answered = true);
        network.Dispose();
        host.RunSeconds(1);

        Assert.False(network.DeliveryThreadRunning);
        Assert.False(answered);
    }

    [Fact]
    public void Loads_that_do_not_fill_fail_with_the_configured_codes_and_an_offline_device_gets_a_network_error()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 0, FailureCodes = [0, 3] });
        var codes = new List<int>();
        // Twenty loads give both codes room to turn up; a handful could by chance draw the same
        // one throughout.
        for (var i = 0; i < 20; i++) network.LoadRewarded("unit", AdRequest.Default(), (_, e) => codes.Add(e!.Code));
        host.RunSeconds(1);
        Assert.Equal(20, codes.Count);
        Assert.Equal([0, 3], codes.Distinct().Order());

        // The fill rate is 1 here, so the error can only come from the device being offline and
        // not from a failed draw.
        var (offline, offlineHost) = Start(new SimulatedAdNetworkConfig { FillRate = 1 }, offline: true);
        AdError? error = null;
        offline.LoadInterstitial("unit", AdRequest.Default(), (_, e) => error = e);
        offlineHost.RunSeconds(1);
        Assert.Equal(AdErrorCodes.NetworkError, error!.Code);
    }

    /// <summary>Counts the back key as the game's own back handler would see it.</summary>
    private sealed class BackProbe : Component
    {
        public int Seen { get; private set; }

        /// <summary>
        /// Reads the input as a game component does, so a press the ad has taken must already be
        /// hidden when this update runs.
        /// </summary>
        protected internal override void Update()
        {
            if (Engine.Input.BackPressed) Seen++;
        }
    }

    [Fact]
    public void A_test_ad_takes_the_back_key_while_on_screen_and_closes_by_it_only_once_it_has_counted_down()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 1, InterstitialCountdownSeconds = 5, InterstitialEcpm = 8 });
        var probe = host.Engine.CreateNode("Game").AddComponent(new BackProbe());
        var ad = LoadOne<IInterstitialAd>(host, cb => network.LoadInterstitial("unit", AdRequest.Default(), cb));
        var answers = new Answers();
        answers.Watch(ad);
        // With no ad open the press reaches the probe. This proves the probe works, so a count
        // that stays at 1 later means the ad took the key.
        host.PressBack();
        host.Frame();
        Assert.Equal(1, probe.Seen);

        ad.Show();
        host.Frame();
        Assert.True(network.Overlay!.TestAd.IsOpen);
        Assert.False(ad.CanShowAd());
        host.PressBack();
        host.Frame();
        Assert.Equal(1, probe.Seen);
        Assert.True(network.Overlay.TestAd.IsOpen);

        host.RunSeconds(5);
        host.PressBack();
        host.Frame();
        Assert.Equal(1, probe.Seen);
        Assert.False(network.Overlay.TestAd.IsOpen);
        // An eCPM is the price of a thousand impressions: 8 / 1000 = 0.008 USD for one, or 8000
        // micros.
        Assert.Equal(["opened", "paid 8000 USD Estimated", "closed"], answers.Events);

        // Used: a second show fails at once.
        ad.Show();
        host.Frame();
        Assert.Equal("failed " + AdErrorCodes.NotReady, answers.Events[^1]);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_once_at_the_end_of_its_count_down_and_the_self_player_closes_it_right_then()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 1, RewardedCountdownSeconds = 15 });
        var ad = LoadOne<IRewardedAd>(host, cb => network.LoadRewarded("unit", AdRequest.Default(), cb));
        var answers = new Answers();
        answers.Watch(ad);
        network.CloseAsSoonAsPossible = true;
        ad.Show(r => answers.Add("reward " + r.Amount));
        // The game's clock stands still under the ad; its count-down is in real time, a sixtieth of a second a frame.
        host.RunFrames(894);
        Assert.True(network.Overlay!.TestAd.IsOpen);
        Assert.Equal("Reward in 1", network.Overlay.TestAd.CountdownText);
        Assert.DoesNotContain("reward 1", answers.Events);

        host.RunFrames(12);
        Assert.False(network.Overlay.TestAd.IsOpen);
        host.RunSeconds(1);
        // The reward has to come before the close, and once. 12000 micros is one impression at an
        // eCPM of 12.
        Assert.Equal(["opened", "paid 12000 USD Estimated", "reward 1", "closed"], answers.Events);
    }

    [Fact]
    public void A_banner_is_a_strip_at_the_bottom_paid_once_on_screen_and_a_tap_opens_its_advertiser_page_in_the_window()
    {
        var (network, host) = Start(new SimulatedAdNetworkConfig { FillRate = 1, BannerEcpm = 0.5, BannerRefreshSeconds = 0 });
        var size = network.AnchoredAdaptiveBannerSize();
        // 540 px across is 360 dp at 1.5 px a dp; the adaptive height for that width is 56 dp.
        Assert.Equal(new AdSize(360, 56, AdSizeKind.AnchoredAdaptive), size);
        var view = network.CreateBanner("unit", size, AdPosition.Bottom);
        var answers = new Answers();
        answers.Watch(view);
        // Hidden before it loads, the banner can fill without being seen. That separates the load
        // from the impression: nothing is paid until Show puts the strip on screen.
        view.Hide();
        view.LoadAd(AdRequest.Default());
        host.RunSeconds(1.5);
        Assert.Equal(["loaded"], answers.Events);
        Assert.Equal(0, network.Overlay!.Strips.VisibleCount);

        view.Show();
        host.RunFrames(2);
        // 56 dp at 1.5 px a dp is 84 px. The 500 micros paid are one impression at the eCPM of
        // 0.5.
        Assert.Equal(84f, view.GetHeightInPixels());
        Assert.Equal(["loaded", "paid 500"], answers.Events);
        var strip = network.Overlay.Strips.ButtonOf((SimulatedBannerView)view)!;
        var rect = strip.Node.GetComponent<UiRect>()!.Rect;
        Assert.Equal((0f, 540f, 84f), (rect.Y, rect.Width, rect.Height));

        Tap(host, network, strip);
        host.Frame();
        Assert.True(network.CoversGame);
        host.PressBack();
        host.RunFrames(2);
        Assert.False(network.CoversGame);
        Assert.Equal(["loaded", "paid 500", "clicked", "opened", "closed"], answers.Events);
    }

    [Fact]
    public void The_inspector_opens_from_the_debug_key_lists_the_ads_and_closes_on_the_back_key()
    {
        var (network, host) = Start();
        // Opened before Initialize, the inspector must answer with an error. The separate flag
        // tells an answer without an error from no answer at all.
        AdError? early = null;
        var earlyAnswered = false;
        network.OpenAdInspector(e => (early, earlyAnswered) = (e, true));
        host.Frame();
        Assert.True(earlyAnswered);
        Assert.NotNull(early);

        network.Initialize(_ => { });
        LoadOne<IInterstitialAd>(host, cb => network.LoadInterstitial("ca-app-pub-3940256099942544/1033173712", AdRequest.Default(), cb));
        host.PressDebugKey();
        host.Frame();
        Assert.True(network.InspectorOpen);
        // The list shortens a unit id to its last six characters, so the line is matched by that
        // ending.
        Assert.Contains(network.Overlay!.Inspector.Lines, l => l.StartsWith("Interstitial", StringComparison.Ordinal) && l.Contains("...173712  Loaded", StringComparison.Ordinal));
        host.PressBack();
        host.Frame();
        Assert.False(network.InspectorOpen);

        var closed = false;
        // A null error means the inspector opened and was closed normally, here by its own button
        // instead of the back key.
        network.OpenAdInspector(e => closed = e is null);
        host.Frame();
        Tap(host, network, network.Overlay.Inspector.CloseButton);
        host.Frame();
        Assert.True(closed);
    }

    [Fact]
    public void An_app_open_ad_expires_four_hours_after_it_filled()
    {
        var (network, host) = Start();
        var ad = LoadOne<IAppOpenAd>(host, cb => network.LoadAppOpen("unit", ScreenOrientation.Portrait, AdRequest.Default(), cb));
        // One huge frame moves the clock to 60 s before expiry, and the next to 60 s after it.
        // That margin far exceeds the few frames the load itself took, so the exact moment of
        // filling does not matter.
        host.Engine.RunFrame(SimulatedAdNetwork.AppOpenExpirySeconds - 60);
        Assert.True(ad.CanShowAd());
        host.Engine.RunFrame(120);
        Assert.False(ad.CanShowAd());
    }
}
