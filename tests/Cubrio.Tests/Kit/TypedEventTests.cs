/*
 * Follows typed analytics events from their construction through Post to a recording platform,
 * which keeps names and parameters as short texts that the tests compare. Tracker, helper, kernel
 * and PlayerPrefs are reached through static members, so the constructor and Dispose both reset
 * process state and the constructor then installs the fakes. FirebaseReady is the gate: a test
 * sets it before posting, unless it is about events that wait for it. Attribution is a second
 * receiver, present when a test builds a kernel with the recording sink below it. Saved
 * preferences carry levels, screens and once-only marks from one event to the next.
 */
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using KernelParameter = Cubrio.Kit.Analytics.LogParameter;
using TypedParameter = Cubrio.Kit.Analytics.Orvane.LogParameter;

namespace Cubrio.Tests.Kit;

public sealed class TypedEventTests : IDisposable
{
    /// <summary>
    /// Stands in for the analytics service and keeps what it is sent. Members that no test looks at
    /// do nothing or return a completed answer at once, so nothing here needs waiting for.
    /// </summary>
    private sealed class RecordingPlatform : IAnalyticsPlatform
    {
        public List<(string Name, string[] Params)> Events { get; } = [];

        public List<(string Name, string? Value)> UserProperties { get; } = [];

        /// <summary>
        /// The empty accessors let code subscribe and unsubscribe, but the handler is not kept and
        /// the event is never raised.
        /// </summary>
        public event Action<string>? TokenReceived { add { } remove { } }

        public event Action<string>? MessageReceived { add { } remove { } }

        public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
        {
            // A span cannot be stored in the list, so the parameters are turned into texts before
            // the call returns.
            var shown = new string[parameters.Length];
            for (var i = 0; i < parameters.Length; i++) shown[i] = Show(parameters[i]);
            Events.Add((name, shown));
        }

        public void SetUserProperty(string name, string? value) => UserProperties.Add((name, value));

        public string[] Names => [.. Events.Select(e => e.Name)];

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

        public void SetAnalyticsCollectionEnabled(bool enabled) { }

        public void SetUserId(string? id) { }

        public Task<string> GetInstallationIdAsync() => Task.FromResult("install");

        public void CrashLog(string line) { }

        public void CrashException(Exception exception) { }

        // The kind travels with the value: "level=i:4" is an integer, "level=s:4" a text.
        private static string Show(AnalyticsParameter p) => p.Kind switch
        {
            AnalyticsValueKind.Text => $"{p.Name}=s:{p.Text}",
            AnalyticsValueKind.Integer => $"{p.Name}=i:{p.Integer}",
            _ => $"{p.Name}=d:{p.Number.ToString(CultureInfo.InvariantCulture)}",
        };
    }

    /// <summary>
    /// Deriving from BaseService lets the sink be added to a node as a component, which is how
    /// BuildKernelWithAttribution puts it below the kernel.
    /// </summary>
    private sealed class RecordingAttribution : BaseService, IAttributionSink
    {
        public List<(string Name, string Values)> Events { get; } = [];

        /// <summary>
        /// The values become one text in the dictionary's enumeration order, for example
        /// "level=3,network_connect_type=wifi". No kind is shown, as the values are strings
        /// already, and null values give an empty text.
        /// </summary>
        public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? values) =>
            Events.Add((eventName, string.Join(",", values?.Select(v => v.Key + "=" + v.Value) ?? [])));
    }

    /// <summary>
    /// The parameter that posted events gain from the Reachability answer set in the constructor.
    /// It comes after an event's own parameters and before those added with SetExtraParameter.
    /// </summary>
    private const string Wifi = "network_connect_type=s:wifi";

    /// <summary>
    /// Just a path with a fresh GUID at this point. The folder appears when a test saves
    /// preferences into it, which is why Dispose asks whether it exists before deleting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cubrio-events-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(null, echo: false);
    private readonly RecordingPlatform _platform = new();
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;

    public TypedEventTests()
    {
        // The reset comes before the assignments below, so that it cannot take away the fakes they
        // install.
        ResetProcess();
        KitConsole.Log = _log;
        _engine = new GameEngine(new EngineOptions { Seed = 1, Log = _log });
        _host = new HeadlessHost(_engine);
        // PlayerPrefs is static, so it is pointed at this engine's store; values saved by one test
        // would otherwise be visible to the next.
        PlayerPrefs.Store = _engine.Prefs;
        OrvaneAnalyticTracker.Platform = _platform;
        // A fixed answer keeps the real network of the test machine out of the expected
        // parameters; this one shows up as "wifi".
        OrvaneAnalyticTracker.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        ResetProcess();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Clears the static state of the four classes that keep some. It runs on both sides of a test,
    /// so neither an earlier test class nor a later one shares queues, counters or readiness with
    /// this one.
    /// </summary>
    private static void ResetProcess()
    {
        Kernel.ResetForNewProcess();
        OrvaneAnalyticTracker.ResetForNewProcess();
        OrvaneTrackingHelper.ResetForNewProcess();
        OrvaneLogRecursive.ResetForNewProcess();
    }

    /// <summary>
    /// Puts the sink on a child node before the Kernel component is added, then runs one frame so
    /// that both have started when the test posts. Tests without attribution skip this and post
    /// with no kernel at all.
    /// </summary>
    private RecordingAttribution BuildKernelWithAttribution()
    {
        var attribution = new RecordingAttribution();
        var node = _engine.CreateNode("Kernel");
        _engine.CreateNode("AppFlyer", node).AddComponent(attribution);
        node.AddComponent(new Kernel());
        _host.Frame();
        return attribution;
    }

    /// <summary>
    /// Single throws when the event is missing or was sent more than once, so each use also checks
    /// that it went out exactly once. A test that sends one name repeatedly has to clear Events
    /// first or use an index.
    /// </summary>
    private string[] Sent(string name) => _platform.Events.Single(e => e.Name == name).Params;

    [Fact]
    public void Events_posted_before_the_platform_is_ready_wait_in_order_and_reach_attribution_only_when_asked()
    {
        var attribution = BuildKernelWithAttribution();
        // The two events differ in logAf, and the choice has to survive the wait in the queue:
        // later both reach the platform, but just level_up reaches attribution.
        new OrvaneLogLevelUp { level = 3 }.Post(logAf: true);
        new OrvaneLogCrossPromotion().Post(logAf: false);

        Assert.Empty(_platform.Events);
        Assert.Empty(attribution.Events);
        Assert.True(_log.Contains("Firebase not ready : OrvaneAnalyticTracker.FirebaseReady, pust to queued"));
        // While the platform is not ready, the attempt returns false and leaves both entries in
        // the queue.
        Assert.False(OrvaneTrackingHelper.TryToPostQueues());
        Assert.Equal(2, OrvaneTrackingHelper.NotReadyQueues.Count);

        OrvaneAnalyticTracker.FirebaseReady = true;
        Assert.True(OrvaneTrackingHelper.TryToPostQueues());

        Assert.Equal(["level_up", "cross_pro"], _platform.Names);
        // level_up sends its level as text, s:3, whereas level_start sends an integer such as
        // i:12. Changing the kind of a parameter changes what is recorded, so the tests pin it.
        Assert.Equal(["level=s:3", Wifi], Sent("level_up"));
        Assert.Equal([("level_up", "level=3,network_connect_type=wifi")], attribution.Events);
        Assert.Empty(OrvaneTrackingHelper.NotReadyQueues);
        // An empty queue also answers true, and the count of 2 below shows that nothing was sent a
        // second time.
        Assert.True(OrvaneTrackingHelper.TryToPostQueues());
        Assert.Equal(2, _platform.Events.Count);
    }

    [Fact]
    public void Two_parameters_of_one_name_for_attribution_are_refused()
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        // Attribution receives its values as a dictionary, which has room for one value per name.
        // Posting with logAf true therefore throws on the second "a" instead of dropping either
        // value.
        var log = new CustomOrvaneLog("twice", [new TypedParameter("a", "1"), new TypedParameter("a", "2")]);
        Assert.Throws<ArgumentException>(() => log.Post(logAf: true));
    }

    [Theory]
    [InlineData(7, 0, 1, "7")]
    [InlineData(12, 1, 1, "12")]
    [InlineData(12, 3, 3, "12.3")]
    public void Level_start_fills_an_unset_phase_and_shows_later_phases_in_the_level_user_property(int level, int phase, int sentPhase, string userLevel)
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        new OrvaneLogLevelStart { level = level, mode = "zen", phase = phase }.Post();

        Assert.Equal([$"level=i:{level}", "mode=s:zen", $"phase=i:{sentPhase}", "is_first_play=s:false", Wifi], Sent("level_start"));
        Assert.Equal([("level", userLevel), ("mode", "zen")], _platform.UserProperties);
        // The stored level is the plain number even when the user property reads "12.3", and the
        // retriever gives that same number back.
        Assert.Equal(level, PlayerPrefs.GetInt("user_property_level"));
        Assert.Equal("zen", PlayerPrefs.GetString("user_property_mode"));
        Assert.Equal(level, new DummyLogParameterValueRetriever().Level);
    }

    [Fact]
    public void The_ad_revenue_rides_on_a_classic_milestone_level_start_once_per_installation()
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        // 0.25 has an exact binary form, so it still prints as 0.25 after the step from float to
        // double.
        PlayerPrefs.SetFloat("sn_ltv_iaa", 0.25f);
        // Events is cleared before each post because Sent accepts just one level_start in the
        // list.
        string[] LevelStart(int level, string mode)
        {
            _platform.Events.Clear();
            new OrvaneLogLevelStart { level = level, mode = mode, phase = 1 }.Post();
            return Sent("level_start");
        }

        // Neither blitz at level 4 nor classic at level 5 carries the revenue, and neither uses up
        // the single chance: the classic level 4 after them still has it.
        Assert.DoesNotContain(LevelStart(4, "blitz"), p => p.StartsWith("sn_ltv_iaa", StringComparison.Ordinal));
        Assert.DoesNotContain(LevelStart(5, "classic"), p => p.StartsWith("sn_ltv_iaa", StringComparison.Ordinal));
        // The revenue stands second from the end, directly before the network parameter.
        Assert.Equal("sn_ltv_iaa=d:0.25", LevelStart(4, "classic")[^2]);
        Assert.DoesNotContain(LevelStart(4, "classic"), p => p.StartsWith("sn_ltv_iaa", StringComparison.Ordinal));
        // The mark is a preference with the level in its key. It is what stops the repeated
        // classic level 4 above from carrying the revenue again.
        Assert.Equal(1, PlayerPrefs.GetInt("log_iaa_iap_level_4"));
    }

    [Fact]
    public void A_milestone_level_start_is_announced_once_even_across_restarts()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // Replaces the engine's store with one backed by a file, so that a second store on the
        // same path can play the part of the restarted game.
        PlayerPrefs.Store = new PreferenceStore(path, _log);
        OrvaneAnalyticTracker.FirebaseReady = true;

        new OrvaneLogLevelStart { level = 10 }.Post();
        new OrvaneLogLevelStart { level = 11 }.Post();
        new OrvaneLogLevelStart { level = 10 }.Post();
        // Level 10 is a milestone and sends a second event after its level_start, with the number
        // padded to four digits. Level 11 is none, and the repeated level 10 sends just its
        // level_start. With no mode set, the milestone counts as classic.
        Assert.Equal(["level_start", "classic_start_level_0010", "level_start", "level_start"], _platform.Names);
        Assert.Equal([Wifi], Sent("classic_start_level_0010"));

        // The order matters: save to the file, forget the counters held in memory, then open a new
        // store on the same path. Without the save the new store would know nothing of the first
        // milestone and level 10 would be announced again.
        PlayerPrefs.Store.Save();
        OrvaneLogRecursive.ResetForNewProcess();
        PlayerPrefs.Store = new PreferenceStore(path, _log);
        _platform.Events.Clear();

        new OrvaneLogLevelStart { level = 10 }.Post();
        // Milestones are kept per mode, so blitz level 1 is announced although a classic milestone
        // has gone out before. Level 10 adds just its level_start.
        new OrvaneLogLevelStart { level = 1, mode = "blitz" }.Post();
        Assert.Equal(["level_start", "level_start", "blitz_start_level_0001"], _platform.Names);
    }

    [Fact]
    public void Interstitials_are_counted_once_each_even_when_they_wait_in_the_queue()
    {
        var attribution = BuildKernelWithAttribution();
        // Posted before the platform is ready, so this one goes through the queue and is sent by
        // TryToPostQueues below.
        new OrvaneLogShowInterstitial { placement = "GameOver" }.Post();
        OrvaneAnalyticTracker.FirebaseReady = true;
        OrvaneTrackingHelper.TryToPostQueues();
        for (var i = 0; i < 3; i++) new OrvaneLogShowInterstitial { placement = "GameOver" }.Post();

        // One queued and three direct posts make 4. Counting both on queueing and on sending would
        // give 5, and would move the milestones that are expected at 1 and 4.
        Assert.Equal(4, OrvaneLogRecursive.countInterstitial.Value);
        Assert.Equal(["show_interstitial_times_0001", "show_interstitial_times_0004"], _platform.Names.Where(n => n.StartsWith("show_interstitial_times", StringComparison.Ordinal)));
        // Milestones go to attribution as well.
        Assert.Equal(["show_interstitial_times_0001", "show_interstitial_times_0004"], attribution.Events.Select(e => e.Name));
    }

    [Fact]
    public void Booleans_are_True_and_False_as_parameters_but_true_and_false_in_typed_events()
    {
        // A bool given to either parameter class is written as .NET prints it, "True" or "False".
        // The bool fields of a typed event are written in lower case, as level_end below shows, so
        // the two spellings must not be merged.
        Assert.Equal("True", new KernelParameter("b", true).Param.Text);
        Assert.Equal("False", new TypedParameter(ParameterEnum.success, false).Param.Text);
        Assert.Equal(AnalyticsValueKind.Integer, new KernelParameter(ParameterEnum.score, 7).Param.Kind);
        // The float is widened, not rounded to the decimal: 0.1f becomes about 0.100000001490116,
        // which is not equal to the double 0.1.
        Assert.Equal((double)0.1f, new TypedParameter("f", 0.1f).Param.Number);
        // 9 is not a defined ParamType, and the constructor rejects it at once rather than at
        // sending.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TypedParameter("x", false, 0, 0f, null, (ParamType)9));

        OrvaneAnalyticTracker.FirebaseReady = true;
        // lose_cause is set here on a won level and is missing from what is sent. The lost level
        // in Catalogue, with success false, does send its lose_cause.
        new OrvaneLogLevelEnd { success = true, is_first_play = false, lose_cause = "none_fits" }.Post();
        var sent = Sent("level_end");
        Assert.Contains("success=s:true", sent);
        Assert.Contains("is_first_play=s:false", sent);
        Assert.DoesNotContain(sent, p => p.StartsWith("lose_cause", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unset_interstitial_level_is_left_out_but_an_unset_rewarded_level_is_sent_as_zero()
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        new OrvaneLogShowInterstitial().Post();
        new OrvaneLogVideoRewarded().Post();
        // The two ad events treat unset fields differently: the interstitial leaves its level out,
        // the rewarded video sends level and value as 0. An unset placement goes out as an empty
        // text in both, and an unset mode in neither.
        Assert.Equal(["placement=s:", Wifi], Sent("show_interstitial"));
        Assert.Equal(["placement=s:", "level=i:0", "value=i:0", Wifi], Sent("video_rewarded"));
    }

    [Fact]
    public void The_screen_before_an_ad_is_announced_again_after_it()
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        new OrvaneLogScreenView { screen_name = "Home", screen_class = "HomePanel" }.Post();
        // With saveLastScreen false the ad still changes the last_screen user property but not the
        // remembered screen, so the next call can bring back Home together with its class.
        new OrvaneLogScreenView { screen_name = nameof(ParameterValue.IntersAds), saveLastScreen = false }.Post();
        new OrvaneLogLastScreenView().Post();

        // Three events share the name screen_view, so the third is taken by index; Sent would
        // throw here.
        Assert.Equal(["screen_name=s:Home", "screen_class=s:HomePanel", Wifi], _platform.Events[2].Params);
        Assert.Equal([("last_screen", "Home"), ("last_screen", "IntersAds"), ("last_screen", "Home")], _platform.UserProperties);
    }

    [Fact]
    public void Debug_output_shows_the_event_with_its_own_parameters()
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        var onScreen = new List<string>();
        OrvaneAnalyticTracker.OnScreenDebugLog = onScreen.Add;

        // SetExtraParameter returns the log, so calls can be chained. The extra parameter ends up
        // behind the network parameter, as the expected screen text shows.
        new OrvaneLogTutorialBegin("intro", 2).SetExtraParameter(new TypedParameter("board", 1)).Post(false, 1);

        // The screen text gives name:value pairs joined by hyphens, without types; the log lines
        // checked next put the type between name and value, one parameter per line.
        Assert.Equal(["LogEvent:tutorial_begin\t placement:intro-step:2-network_connect_type:wifi-board:1"], onScreen);
        Assert.True(_log.Contains("Orvane Log: tutorial_begin\nplacement:String:intro\nstep:Int:2"));
        Assert.True(_log.Contains("Service:Orvane Log: tutorial_begin\n"));
    }

    [Fact]
    public void Ad_logs_take_the_level_and_mode_of_the_retriever_and_convert_extra_parameters()
    {
        // Neither creation call below names a level or mode. The 9 and "daily" in both events come
        // from these two static values, which therefore have to be set before the logs are
        // created.
        DummyLogParameterValueRetriever.UserPropertyLevel = 9;
        DummyLogParameterValueRetriever.UserPropertyMode = "daily";
        var inter = OrvaneLogCreator.CreateDefaultLogInterstitial(ParameterValue.ad_break);
        var rewarded = OrvaneLogCreator.CreateDefaultLogRewarded("shop", "coin", "c1", [new KernelParameter("gift", true)]);

        OrvaneAnalyticTracker.FirebaseReady = true;
        inter.Post();
        rewarded.Post();
        Assert.Equal(["placement=s:ad_break", "level=i:9", "mode=s:daily", Wifi], Sent("show_interstitial"));
        // The kernel parameter is converted for the typed event and keeps its capital spelling,
        // gift=s:True, behind the network parameter. The value nobody set is sent as 0.
        Assert.Equal(["placement=s:shop", "level=i:9", "mode=s:daily", "item_type=s:coin", "item_id=s:c1", "value=i:0", Wifi, "gift=s:True"], Sent("video_rewarded"));
    }

    /// <summary>
    /// The cases pin which source wins. A known adapter beats the platform: MintegralAdapter gives
    /// mintegral under googleadmob, and package prefixes and the Adapter ending disappear.
    /// MaxMediationGoogle is a case of its own and gives applovinmax. An empty or unrecognised
    /// adapter falls back to the platform's name.
    /// </summary>
    [Theory]
    [InlineData("x.y.AdMobAdapter", AdsPlatform.googleadmob, "admob")]
    [InlineData("", AdsPlatform.applovinmax, "applovinmax")]
    [InlineData("MintegralAdapter", AdsPlatform.googleadmob, "mintegral")]
    [InlineData("com.google.ads.mediation.GoogleAdManagerAdapter", AdsPlatform.ironsource, "googleadmanager")]
    [InlineData("MaxMediationGoogle", AdsPlatform.ironsource, "applovinmax")]
    [InlineData("com.applovin.Nothing.Here", AdsPlatform.ironsource, "ironsource")]
    public void Ad_network_names_are_normalised(string adapter, AdsPlatform platform, string network) =>
        Assert.Equal(network, OrvaneTrackingHelper.GetNetworkName(adapter, platform));

    [Fact]
    public void A_paid_impression_is_sent_to_analytics_only_once_it_is_ready()
    {
        // Made before the platform is ready, this call sends nothing, and the next call does not
        // bring it out either: Sent would throw on two impressions. Typed events, in contrast, are
        // queued.
        OrvaneAnalyticTracker.LogFirebaseRevenue(AdsPlatform.googleadmob, "x.AdMobAdapter", 0.002, 3, "interstitial", "fid", "GameOver", "USD");
        Assert.Empty(_platform.Events);

        OrvaneAnalyticTracker.FirebaseReady = true;
        // The revenue goes out twice, as given and in millionths: 0.002 times 1,000,000 is
        // valuemicros 2000. The precision is passed as text here and as a number above. No network
        // parameter is added to this event.
        OrvaneAnalyticTracker.LogFirebaseRevenue(AdsPlatform.googleadmob, "x.AdMobAdapter", 0.002, "Precise", "interstitial", "fid", "GameOver", "USD");
        Assert.Equal(
            ["valuemicros=i:2000", "value=d:0.002", "currency=s:USD", "precision=s:Precise",
             "ad_format=s:interstitial", "fb_instance_id=s:fid", "ad_placement=s:GameOver", "ad_source=s:admob", "ad_platform=s:googleadmob"],
            Sent("paid_ad_impression"));
    }

    /// <summary>
    /// A row holds an event name, a factory and the expected parameters in order. The factory runs
    /// inside the test, after the constructor has installed the fakes, so an event may read static
    /// state while it is built. Rows leave out the network parameter unless something follows it,
    /// as the extra parameter of level_up does. A name may occur twice: the two app_spent_time
    /// classes send time_msec as d:1500 and i:4200, and both forms are pinned.
    /// </summary>
    public static TheoryData<string, Func<BaseOrvaneAnalyticLog>, string[]> Catalogue => new()
    {
        { "level_start", () => new OrvaneLogLevelStart { level = 12, mode = "classic", phase = 2, continue_with = "ad", is_first_play = true },
            ["level=i:12", "mode=s:classic", "phase=i:2", "continue_with=s:ad", "is_first_play=s:true"] },
        { "level_end", () => new OrvaneLogLevelEnd { level = 3, mode = "classic", phase = 1, continue_with = "ad", use_booster_count = 2, play_time = 90, move_count = 14, score = 120, highest_score = 300, success = false, is_first_play = true, lose_cause = "no_space" },
            ["level=i:3", "mode=s:classic", "phase=i:1", "continue_with=s:ad", "use_booster_count=i:2", "play_time=i:90", "move_count=i:14", "score=i:120", "highest_score=i:300", "success=s:false", "is_first_play=s:true", "lose_cause=s:no_space"] },
        { "level_up", () => new OrvaneLogLevelUp { level = 5, character = "fox" }.SetExtraParameter(new TypedParameter("game_play", "Play Game 3")),
            ["level=s:5", "character=s:fox", Wifi, "game_play=s:Play Game 3"] },
        { "use_booster", () => new OrvaneLogUseBooster { name = "bomb", level = 4, mode = "classic" }, ["name=s:bomb", "level=s:4", "mode=s:classic"] },
        { "post_score", () => new OrvaneLogPostScore { score = 900, level = 4, mode = "classic" }, ["score=i:900", "level=s:4", "mode=s:classic"] },
        { "app_spent_time", () => new OrvaneLogSpentTime { placement = "home", time_msec = 1500 }, ["placement=s:home", "time_msec=d:1500"] },
        { "tutorial_begin", () => new OrvaneLogTutorialBegin("intro", 1), ["placement=s:intro", "step=i:1"] },
        { "tutorial_complete", () => new OrvaneLogTutorialComplete("intro", 3), ["placement=s:intro", "step=i:3"] },
        { "screen_view", () => new OrvaneLogScreenView { screen_name = "Home", screen_class = "HomePanel" }, ["screen_name=s:Home", "screen_class=s:HomePanel"] },
        { "screen_view", () =>
            {
                // These writes have to be inside the factory: they must land in the store that the
                // test's constructor has just assigned, and before the event that reads them is
                // created.
                PlayerPrefs.SetString("last_screen", "Shop");
                PlayerPrefs.SetString("last_screen_class", "ShopPanel");
                return new OrvaneLogLastScreenView();
            },
            ["screen_name=s:Shop", "screen_class=s:ShopPanel"] },
        { "earn_virtual_currency", () => new OrvaneLogEarnVirtualCurrency { virtual_currency_name = "coin", virtual_currency_id = "c", value = 50, placement = "win", spend_item_type = "chest", spend_item_id = "k1", level = 2, mode = "classic" },
            ["virtual_currency_name=s:coin", "virtual_currency_id=s:c", "value=i:50", "placement=s:win", "item_type=s:chest", "item_id=s:k1", "level=s:2", "mode=s:classic"] },
        { "spend_virtual_currency", () => new OrvaneLogSpendVirtualCurrency { virtual_currency_name = "coin", virtual_currency_id = "c", value = 20, placement = "shop", earn_item_type = "hint", earn_item_id = "h1", level = 2, mode = "classic" },
            ["virtual_currency_name=s:coin", "virtual_currency_id=s:c", "value=i:20", "placement=s:shop", "item_type=s:hint", "item_id=s:h1", "level=s:2", "mode=s:classic"] },
        { "cross_pro", () => new OrvaneLogCrossPromotion(), [] },
        { "show_interstitial", () => new OrvaneLogShowInterstitial { placement = "GameOver", level = 6, mode = "classic" }, ["placement=s:GameOver", "level=i:6", "mode=s:classic"] },
        { "video_rewarded", () => new OrvaneLogVideoRewarded { placement = "revive", level = 6, mode = "classic", item_type = "life", item_id = "l1", value = 1 },
            ["placement=s:revive", "level=i:6", "mode=s:classic", "item_type=s:life", "item_id=s:l1", "value=i:1"] },
        { "paid_ad_click", () => new OrvanePaidAdClick { ad_format = AdTypeLog.rewarded_video, ad_placement = "revive", fb_instance_id = "fid" },
            ["ad_format=s:rewarded_video", "ad_placement=s:revive", "fb_instance_id=s:fid"] },
        { "show_rate", () => new OrvaneLogShowRate { open_by = OrvaneLogShowRate.OpenBy.auto, action = OrvaneLogShowRate.RateAction.star_5 }, ["open_by=s:auto", "action=s:5_star"] },
        { "click_icon_shortcut", () => new OrvaneLogClickIconShortcut("daily") { placement = "home", level = 3 }, ["shortcut=s:daily", "placement=s:home", "level=s:3"] },
        { "show_ui", () => new OrvaneLogShowUi { placement = "home", action = "open", open_by = "user", name = "settings", level = 3, mode = "classic" },
            ["placement=s:home", "action=s:open", "open_by=s:user", "name=s:settings", "level=s:3", "mode=s:classic"] },
        { "complete_scene_time", () => new OrvaneCompleteSceneTime { level = 2, mode = "classic", placement = "board", time_msec = 4200 },
            ["level=i:2", "mode=s:classic", "placement=s:board", "time_msec=i:4200"] },
        { "app_spent_time", () => new OrvaneAppSpentTime { level = 2, mode = "classic", placement = "board", time_msec = 4200 },
            ["level=i:2", "mode=s:classic", "placement=s:board", "time_msec=i:4200"] },
        { "cmp_user_consent", () => new CustomOrvaneLog(orvane_log_enum.cmp_user_consent, [new TypedParameter("region", "eea")]), ["region=s:eea"] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_typed_event_sends_its_name_and_parameters_in_order(string name, Func<BaseOrvaneAnalyticLog> make, string[] parameters)
    {
        OrvaneAnalyticTracker.FirebaseReady = true;
        make().Post();
        // A row that already names the network parameter is taken as the full list; for the others
        // it is added at the end. A new row with extra parameters must therefore write it out in
        // its place.
        var expected = parameters.Contains(Wifi) ? parameters : [.. parameters, Wifi];
        // The first interstitial also sends its milestone event after the event itself.
        Assert.Equal(name, _platform.Events[0].Name);
        // The whole list is compared, so a missing, added, reordered or differently typed
        // parameter fails the row.
        Assert.Equal(expected, _platform.Events[0].Params);
    }
}
