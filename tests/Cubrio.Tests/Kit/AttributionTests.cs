/*
 * Drives the kit's attribution service from kernel start to the analytics event it leads to, on a
 * simulated frame loop. A typical test launches a kernel with an AppFlyerController, runs game
 * time past the attribution start, delivers conversion data through the fake platform and runs
 * about three seconds more before it checks events, user properties and log lines. The wall clock
 * stands still within a harness while game time moves with the frames. Preferences handed from one
 * harness to the next play a second run of the app. Some results are read from static members, so
 * the old harness is disposed before a new one is built.
 */
using System.Text.RegularExpressions;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// Fixed so that the time prefix of the customer user id can be computed exactly: this moment
    /// is 1798020000000 in Unix milliseconds.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    private KitHarness _kit = new(clock: new Clock(() => Now));

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds the kernel and runs a single frame, so on return the attribution platform is not
    /// initialised yet; tests that need it started run about 1.1 seconds more. The default settings
    /// carry a leading space and a trailing newline around the key.
    /// </summary>
    private AppFlyerController Launch(AppFlyerController? service = null)
    {
        service ??= new AppFlyerController(new AttributionSettings(" K7xYz2Ab\n", "com.example.game"));
        _kit.BuildKernel(new TestFireBase(), service);
        _kit.Host.Frame();
        return service;
    }

    /// <summary>A second run of the app on the same stored preferences.</summary>
    private void Restart()
    {
        // The store is taken from the old harness before that is disposed. The clock moves on a
        // day, so an id made afresh would show another time prefix.
        var prefs = _kit.Prefs;
        _kit.Dispose();
        _kit = new KitHarness(prefs, clock: new Clock(() => Now.AddDays(1)));
    }

    /// <summary>
    /// Reads the current harness only. After a restart the list starts empty, and an entry in it
    /// means that the new run sent the event itself.
    /// </summary>
    private string[] ConversionEvents() => [.. _kit.Analytics.Events.Where(e => e.Name == "af_conversion_data").Select(e => e.Params)];

    [Fact]
    public void Start_up_makes_one_customer_user_id_and_gives_it_to_attribution_analytics_and_the_crash_reporter()
    {
        // Both settings have white space around them; the platform must be initialised with the
        // trimmed values.
        Launch(new AppFlyerController(new AttributionSettings(" K7xYz2Ab\n", " com.example.game ")) { isDebug = true });
        var attribution = _kit.Attribution;
        Assert.Null(attribution.Initialized);

        _kit.Host.RunSeconds(1.1);
        // The id is read from the stored preference first, then compared with what the platform
        // was given, which shows that the same value was both saved and used.
        var id = PlayerPrefs.GetString("CustomerUserId");
        var milliseconds = new DateTimeOffset(Now).ToUnixTimeMilliseconds();
        Assert.Matches(new Regex($"^{milliseconds}-[A-Za-z0-9]{{24}}$"), id);
        Assert.Equal(id, attribution.CustomerUserId);
        Assert.True(attribution.Debug);
        Assert.Equal(("K7xYz2Ab", "com.example.game"), attribution.Initialized);
        Assert.Equal(1, attribution.Starts);
        Assert.True(attribution.AdRevenueStarted);
        Assert.True(OrvaneAnalyticTracker.FirebaseReady);
        // Analytics is ready by now but has no user id yet. It arrives during the next 3.1
        // seconds, so the two checks together pin that it comes later than the attribution start.
        Assert.Empty(_kit.Analytics.UserIds);

        _kit.Host.RunSeconds(3.1);
        Assert.Equal([id], _kit.Analytics.UserIds);
        Assert.Equal([id], _kit.Analytics.CrashUserIds);
        // The developer key must stay out of the kit's log.
        Assert.False(_kit.Logged("K7xYz2Ab"));

        // With the stored id present, the second run must reuse it. A new one would differ in its
        // 24 random characters as well as in the time.
        Restart();
        Launch();
        _kit.Host.RunSeconds(1.1);
        Assert.Equal(id, _kit.Attribution.CustomerUserId);
    }

    /// <summary>
    /// The key may be described in the log but not written out: the placeholder by a fixed phrase,
    /// another key by its last four characters, so K7xYz2AbQ9rT is shown as Q9rT.
    /// </summary>
    [Theory]
    [InlineData(AttributionSettings.PlaceholderDevKey, "the placeholder developer key")]
    [InlineData("K7xYz2AbQ9rT", "a developer key ending in Q9rT")]
    public void The_start_up_lines_of_kit_and_desktop_service_agree_on_the_developer_key(string key, string described)
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-attribution-start-").FullName;
        try
        {
            // The desktop service writes to a logger of its own, whose recent lines are joined
            // with the kit's below so that one search covers both.
            var serviceLog = new Logger(null, echo: false);
            _kit.Dispose();
            _kit = new KitHarness(clock: new Clock(() => Now), attribution: new DesktopAttributionPlatform(dir, serviceLog));
            Launch(new AppFlyerController(new AttributionSettings(key, "com.example.game")));
            _kit.Host.RunSeconds(1.1);

            var lines = _kit.Lines.Concat(serviceLog.Recent).ToList();
            Assert.Contains(lines, l => l.Contains(described, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("attribution: initialised for app com.example.game", StringComparison.Ordinal));
            // Rules out a vaguer description that would disagree with the expected one, and the
            // complete key, in either log.
            Assert.DoesNotContain(lines, l => l.Contains("a developer key is set", StringComparison.Ordinal) || l.Contains(key, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The start falls within the first 1.1 seconds, as other tests here rely on, and two seconds
    /// more put readiness at about three. Checking at 2.9 and again at 3.2 seconds brackets that
    /// moment from both sides.
    /// </summary>
    [Fact]
    public void With_forced_readiness_off_the_kernel_waits_two_seconds_past_the_attribution_start()
    {
        Launch(new AppFlyerController { forceInitialized = false });

        _kit.Host.RunSeconds(2.9);
        Assert.False(Kernel.IsReady());
        _kit.Host.RunSeconds(0.3);
        Assert.True(Kernel.IsReady());
    }

    /// <summary>
    /// Three of the 30 members cannot be sent: one null and two values of 101 characters. Of the 27
    /// left, 17 of rank 0 and 6 of rank 1 go first, which leaves two of the 25 places. clickid and
    /// match_type take them as the earliest of the rest, so is_branded_link and the http_referrer
    /// key with a trailing space drop out.
    /// </summary>
    [Fact]
    public void Thirty_members_of_conversion_data_send_twenty_five_rank_by_rank_in_the_order_of_the_data()
    {
        // Rank 2 and rank 1 keys come early in the data; nulls and values over 100 characters are never sent.
        var hundred = new string('w', 100);
        // Keys with a trailing space are deliberate: "http_referrer " and "http_referrer" count as
        // different members, and "click_time " keeps its space in the event. A list, not a
        // dictionary, keeps the order that the result depends on.
        var members = new List<(string Key, string Json)>
        {
            ("clickid", "\"c1\""),
            ("af_sub1", "\"s1\""),
            ("install_time", "\"2026-12-23 10:00:00.000\""),
            ("match_type", "\"m\""),
            ("iscache", "true"),
            ("af_status", "\"Non-organic\""),
            ("af_r_test", "\"r\""),
            ("media_source", "\"net\""),
            ("is_universal_link", "false"),
            ("campaign_id", "\"77\""),
            ("af_click_lookback", "\"7d\""),
            ("campaign", "\"" + hundred + "\""),
            ("is_incentivized", "\"false\""),
            ("is_branded_link", "\"yes\""),
            ("http_referrer ", "\"ref\""),
            ("http_referrer", "\"plain\""),
            ("click_time ", "\"t\""),
            ("af_adset", "\"set\""),
            ("af_cpi", "0.25"),
            ("cost_cents_USD", "12"),
            ("description", "\"" + new string('x', 101) + "\""),
            ("af_c_id", "\"99\""),
            ("retargeting_conversion_type", "\"none\""),
            ("engmnt_source", "\"e\""),
            ("ts", "\"1\""),
            ("adgroup_id", "\"g\""),
            ("is_first_launch", "true"),
            ("af_message", "\"ok\""),
            ("orig_cost", "null"),
            ("af_sub5", "\"" + new string('y', 101) + "\""),
        };
        Assert.Equal(30, members.Count);
        // The JSON is joined by hand so that member order and key spelling reach the parser
        // exactly as listed.
        var data = "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Json}")) + "}";
        Launch();
        _kit.Host.RunSeconds(1.1);

        _kit.Attribution.DeliverConversion(data);
        // One frame is enough for the data to be taken and logged, but not for the event, which
        // waits about three seconds more.
        _kit.Host.Frame();
        Assert.True(_kit.Logged("zorvik first conversionData: " + data));
        Assert.Empty(ConversionEvents());
        _kit.Host.RunSeconds(3.1);

        // JSON booleans come out as True or False, while text stays as it was: is_first_launch
        // becomes True, but the quoted "false" of is_incentivized keeps its lower case. The
        // campaign of exactly 100 characters is still allowed.
        string[] rank0 =
        [
            "install_time=2026-12-23 10:00:00.000", "af_status=Non-organic", "media_source=net", "campaign_id=77", "campaign=" + hundred,
            "http_referrer=plain", "click_time =t", "af_adset=set", "af_cpi=0.25", "cost_cents_USD=12", "af_c_id=99",
            "retargeting_conversion_type=none", "engmnt_source=e", "ts=1", "adgroup_id=g", "is_first_launch=True", "af_message=ok",
        ];
        string[] rank1 = ["af_sub1=s1", "iscache=True", "af_r_test=r", "is_universal_link=False", "af_click_lookback=7d", "is_incentivized=false"];
        string[] expected = [.. rank0, .. rank1, "clickid=c1", "match_type=m"];
        Assert.Equal(25, expected.Length);
        // Comparing with a list of one also proves that the members went out in a single event.
        Assert.Equal([string.Join(",", expected)], ConversionEvents());
        Assert.True(_kit.Logged("zorvik: " + string.Join(",", expected)));
        Assert.True(_kit.Logged("zorvik: FonConversionDataSuccess" + data));

        // Campaign keys become user properties; af_c_id does not, since campaign_id is there.
        Assert.Equal(
            [("media_source", "net"), ("campaign_id", "77"), ("campaign", hundred), ("af_adset", "set"), ("af_cpi", "0.25")],
            _kit.Analytics.UserProperties.Where(p => p.Name != "system_memory" && p.Name != "device_segment"));
    }

    /// <summary>
    /// af_c_id is copied to the user properties only as a fallback. The second case has both ids
    /// and the third has neither, and in both the property must be missing, not empty.
    /// </summary>
    [Theory]
    [InlineData("{\"af_c_id\":\"99\",\"media_source\":\"net\"}", "99")]
    [InlineData("{\"af_c_id\":\"99\",\"campaign_id\":\"5\"}", null)]
    [InlineData("{\"media_source\":\"net\"}", null)]
    public void The_click_campaign_id_is_a_user_property_only_without_a_campaign_id(string data, string? expected)
    {
        Launch();
        _kit.Host.RunSeconds(1.1);
        _kit.Attribution.DeliverConversion(data);
        _kit.Host.RunSeconds(3.2);

        // SingleOrDefault gives null when the property was not set and throws if it was set twice.
        var copied = _kit.Analytics.UserProperties.Where(p => p.Name == "af_c_id").Select(p => p.Value).SingleOrDefault();
        Assert.Equal(expected, copied);
    }

    [Fact]
    public void Conversion_data_is_sent_once_per_installation_even_when_every_start_delivers_it()
    {
        // Holds "true" just once, in is_first_launch, so the later Replace changes nothing but
        // that member.
        const string organic = "{\"install_time\":\"2026-12-23 10:00:00.000\",\"af_message\":\"organic install\",\"af_status\":\"Organic\",\"is_first_launch\":true}";
        // The test keeps its own reference to the store so that it can read the flag saved after
        // the send.
        var prefs = new PreferenceStore();
        _kit.Dispose();
        _kit = new KitHarness(prefs, clock: new Clock(() => Now));
        Launch();
        // Delivered before the analytics platform is ready: it waits for it, then three seconds more.
        Assert.True(_kit.Host.RunUntil(() => _kit.Attribution.Listener is not null));
        Assert.False(OrvaneAnalyticTracker.FirebaseReady);
        _kit.Attribution.DeliverConversion(organic);
        _kit.Host.Frame();
        Assert.True(OrvaneAnalyticTracker.FirebaseReady);
        // The wait is counted from the frame in which analytics became ready: nothing after 2.9
        // seconds, the event by 3.1.
        _kit.Host.RunSeconds(2.9);
        Assert.Empty(ConversionEvents());
        _kit.Host.RunSeconds(0.2);
        Assert.Equal(["install_time=2026-12-23 10:00:00.000,af_message=organic install,af_status=Organic,is_first_launch=True"], ConversionEvents());
        // This stored flag, not the is_first_launch member, is what carries "already sent" over to
        // the next run.
        Assert.Equal(1, prefs.GetInt("ConversionLogged"));

        // A second delivery within the same run must not add an event either.
        _kit.Attribution.DeliverConversion(organic);
        _kit.Host.RunSeconds(4);
        Assert.Single(ConversionEvents());

        Restart();
        Launch();
        _kit.Host.RunSeconds(1.1);
        // A later start delivers the data with is_first_launch false. The SDK log shows that the
        // listener did receive it, and the missing "first conversionData" line shows that the kit
        // then left it alone.
        _kit.Attribution.DeliverConversion(organic.Replace("true", "false", StringComparison.Ordinal));
        _kit.Host.RunSeconds(4);
        Assert.Empty(ConversionEvents());
        Assert.Contains(_kit.Attribution.SdkLog, l => l.StartsWith("didReceiveConversionData {", StringComparison.Ordinal));
        Assert.False(_kit.Logged("zorvik first conversionData"));
    }

    /// <summary>
    /// Runs the app three times on one data folder: with new preferences, with the same ones again,
    /// and with lost ones. Only the preferences stop a second report; the folder decides whether
    /// is_first_launch is true.
    /// </summary>
    [Fact]
    public void On_the_desktop_stand_in_the_organic_install_is_reported_once_for_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrio-attribution-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Plays one complete run and returns its conversion events. It replaces the shared
            // harness, and what passes between runs is the folder plus the preferences the caller
            // hands in.
            string[] RunOnce(PreferenceStore prefs)
            {
                var sdkLog = new Logger(null, echo: false);
                // No artificial delay, so the loop below waits only for the worker thread.
                using var desktop = new DesktopAttributionPlatform(dir, sdkLog) { ConversionDelay = TimeSpan.Zero };
                _kit.Dispose();
                _kit = new KitHarness(prefs, clock: new Clock(() => Now), attribution: desktop);
                Launch();
                // The answer comes from the stand-in's worker thread; frames run until it has been handled.
                for (var i = 0; i < 3000 && !sdkLog.Contains("didReceiveConversionData"); i++)
                {
                    _kit.Host.Frame();
                    Thread.Sleep(1);
                }
                // Fails here if the loop ran out of its 3000 passes, so that a missing answer is
                // not mistaken for a missing event.
                Assert.True(sdkLog.Contains("didReceiveConversionData"));
                // Game time past the three-second wait before the event is sent.
                _kit.Host.RunSeconds(3.5);
                return ConversionEvents();
            }

            var prefs = new PreferenceStore();
            var first = Assert.Single(RunOnce(prefs));
            // Only the end is compared, because the install time at the front comes from the
            // desktop service.
            Assert.EndsWith(",af_message=organic install,af_status=Organic,is_first_launch=True", first, StringComparison.Ordinal);
            Assert.Empty(RunOnce(prefs));
            // The same folder with its preferences lost: the stand-in still knows it is no first launch.
            Assert.EndsWith("is_first_launch=False", Assert.Single(RunOnce(new PreferenceStore())), StringComparison.Ordinal);
            // The journal in the folder is appended to across runs: three launches leave three
            // LaunchApp entries.
            var journal = File.ReadAllLines(Path.Combine(dir, DesktopAttributionPlatform.FileName));
            Assert.Equal(3, journal.Count(l => l.Contains("\"kind\":\"event\",\"name\":\"LaunchApp\"", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Covers valid JSON of the wrong kind and text that does not parse. Both end in the same log
    /// line and still set ConversionLogged, so good data delivered afterwards is ignored.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Conversion_data_that_is_no_object_is_an_error_and_is_not_tried_again(string data)
    {
        Launch();
        _kit.Host.RunSeconds(1.1);
        _kit.Attribution.DeliverConversion(data);
        _kit.Host.RunSeconds(3.2);

        Assert.True(_kit.Logged("AppFlyerController obj2 == null"));
        Assert.True(AppFlyerController.ConversionLogged);
        Assert.Empty(ConversionEvents());
        _kit.Attribution.DeliverConversion("{\"af_status\":\"Organic\"}");
        _kit.Host.RunSeconds(3.2);
        Assert.Empty(ConversionEvents());
    }

    /// <summary>
    /// The callbacks come from another thread and must wait for the next frame, which then writes
    /// them in the order they were made. A failed conversion does not use up the one report:
    /// ConversionLogged stays false.
    /// </summary>
    [Fact]
    public void The_other_listener_answers_only_write_to_the_sdk_log()
    {
        Launch();
        _kit.Host.RunSeconds(1.1);
        var listener = _kit.Attribution.Listener!;
        Worker.Run(() =>
        {
            listener.OnConversionDataFail("timeout");
            listener.OnAppOpenAttribution("{\"link\":\"x\"}");
            listener.OnAppOpenAttributionFailure("bad link");
        });
        Assert.Empty(_kit.Attribution.SdkLog);
        _kit.Host.Frame();

        Assert.Equal(["didReceiveConversionDataWithError timeout", "onAppOpenAttribution {\"link\":\"x\"}", "onAppOpenAttributionFailure bad link"], _kit.Attribution.SdkLog);
        Assert.False(AppFlyerController.ConversionLogged);
    }

    /// <summary>
    /// Events are passed on right after launch, without running up to the attribution start. One
    /// interstitial produces two events, and an event without parameters carries an empty map.
    /// </summary>
    [Fact]
    public void Kernel_events_reach_the_platform_as_text_maps_and_a_key_given_twice_is_refused_whole()
    {
        Launch();
        Kernel.LogInterstitial("GameOver");
        Kernel.LogAppFlyer("LaunchApp");

        Assert.Equal(["af_ad_view", "show_interstitial", "LaunchApp"], _kit.Attribution.Events.Select(e => e.Name));
        Assert.Equal(
            new Dictionary<string, string> { ["placement"] = "GameOver", ["level"] = "", ["mode"] = "classic", ["af_adrev_ad_type"] = "show_interstitial" },
            _kit.Attribution.Events[0].Values);
        Assert.Empty(_kit.Attribution.Events[2].Values);

        // The repeated key makes the call throw before anything is passed on, so the count stays
        // at three and no event with half its values gets out.
        var twice = new[] { new LogParameter("placement", "a"), new LogParameter("level", 2), new LogParameter("placement", "b") };
        Assert.Throws<ArgumentException>(() => Kernel.LogAppFlyer("af_ad_view", twice));
        Assert.Equal(3, _kit.Attribution.Events.Count);
    }
}
