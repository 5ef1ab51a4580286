/*
 * Tests how settings for the simulated ad network are loaded from a JSON file in the data folder.
 * Read plants a file and loads it. The result is either a config with its good values set or, when
 * the file cannot be used at all, the shared Defaults object. Loading reports to the log instead
 * of throwing, so most tests check the values and the log line together.
 */
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

public sealed class SimulatedAdNetworkConfigTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("cubrio-adnet-");
    /// <summary>
    /// Filled through the logger's LineWritten event and used for the plain information lines;
    /// warnings are looked up in the logger's Recent list.
    /// </summary>
    private readonly List<string> _lines = [];
    private readonly Logger _log;

    public SimulatedAdNetworkConfigTests()
    {
        _log = new Logger(null, echo: false);
        // Attached in the constructor, before any test can load a config, so no line is missed.
        _log.LineWritten += _lines.Add;
    }

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Needs the warning prefix and the fragment in the same line. An empty fragment matches any ad
    /// network warning, so Warned("") asks whether there was one at all.
    /// </summary>
    private bool Warned(string fragment) => _log.Recent.Any(l => l.Contains(" warn: ad network: ", StringComparison.Ordinal) && l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Writes the text under the name the loader looks for, replacing any earlier file, and loads
    /// it through the public entry point.
    /// </summary>
    private SimulatedAdNetworkConfig Read(string json)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, SimulatedAdNetworkConfig.FileName), json);
        return SimulatedAdNetworkConfig.Load(_dir.FullName, _log);
    }

    [Fact]
    public void A_good_file_sets_every_value_and_the_log_says_what_the_network_will_do()
    {
        // Almost every number differs from its default, so a setting that was skipped would show.
        // The comment and the trailing commas are part of the test: people edit this file by hand.
        var c = Read("""
            {
              // a bad network to rehearse
              "fill_rate": 0.25, "load_latency_seconds": 3, "init_latency_seconds": 1.5,
              "failure_codes": [3, 2, 0], "show_failure_rate": 0.5, "show_failure_code": 7,
              "interstitial_countdown_seconds": 2, "rewarded_countdown_seconds": 4, "app_open_countdown_seconds": 1,
              "ecpm": { "interstitial": 10, "rewarded": 20, "app_open": 3, "banner": 0.2, "medium_rectangle": 0.9 },
              "currency": "EUR", "precision": "Precise", "banner_refresh_seconds": 0,
              "mediation_adapters": ["com.google.ads.mediation.admob.AdMobAdapter", "com.applovin.mediation.ApplovinAdapter"],
            }
            """);
        Assert.Equal((0.25, 3.0, 1.5), (c.FillRate, c.LoadLatencySeconds, c.InitLatencySeconds));
        Assert.Equal([3, 2, 0], c.FailureCodes);
        Assert.Equal((0.5, 7), (c.ShowFailureRate, c.ShowFailureCode));
        Assert.Equal((2.0, 4.0, 1.0), (c.InterstitialCountdownSeconds, c.RewardedCountdownSeconds, c.AppOpenCountdownSeconds));
        Assert.Equal((10.0, 20.0, 3.0, 0.2, 0.9), (c.InterstitialEcpm, c.RewardedEcpm, c.AppOpenEcpm, c.BannerEcpm, c.MediumRectangleEcpm));
        Assert.Equal(("EUR", AdValuePrecision.Precise, 0.0), (c.Currency, c.Precision, c.BannerRefreshSeconds));
        Assert.Equal(2, c.MediationAdapters.Count);
        Assert.False(Warned(""));
        Assert.Contains(_lines, l => l.Contains("read: fill 0.25, latency 3 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a file with one mistake and a piece of the warning it must cause, which names
    /// the setting, the accepted range, the value found and what is used instead. The precision "2"
    /// is there because enum parsing would take a number in text. The list of 5000 threes is 5000
    /// digits, 4999 commas and 2 brackets, 10001 characters, so its quote is cut short; 33 adapters
    /// are one over the limit.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "{\"fill_rate\": 1.5}", "'fill_rate' must be a number from 0 to 1, got 1.5; using 0.9" },
        { "{\"fill_rate\": \"lots\"}", "'fill_rate' must be a number from 0 to 1, got \"lots\"; using 0.9" },
        { "{\"load_latency_seconds\": -1}", "'load_latency_seconds' must be a number from 0 to 3600, got -1; using 0.8" },
        { "{\"rewarded_countdown_seconds\": null}", "'rewarded_countdown_seconds' must be a number from 0 to 3600, got null; using 15" },
        { "{\"failure_codes\": []}", "'failure_codes' must be a list of 1 to 32 whole numbers, got []; using [3]" },
        { "{\"failure_codes\": [3, \"x\"]}", "'failure_codes' must be a list of 1 to 32 whole numbers, got [3, \"x\"]; using [3]" },
        { "{\"show_failure_code\": 1.5}", "'show_failure_code' must be a whole number, got 1.5; using 0" },
        { "{\"ecpm\": {\"banner\": -2}}", "'ecpm.banner' must be a number from 0 to 10000, got -2; using 0.5" },
        { "{\"ecpm\": 5}", "'ecpm' must be an object of format to eCPM, got 5; using the defaults" },
        { "{\"ecpm\": {\"video\": 5}}", "unknown eCPM format 'video' ignored" },
        { "{\"currency\": \"dollars\"}", "'currency' must be a three-letter ISO 4217 code such as \"USD\", got \"dollars\"; using USD" },
        { "{\"precision\": \"Exact\"}", "'precision' must be one of \"Unknown\", \"Estimated\", \"PublisherProvided\", \"Precise\", got \"Exact\"; using Estimated" },
        { "{\"precision\": \"2\"}", "got \"2\"; using Estimated" },
        { "{\"mediation_adapters\": [\"\"]}", "'mediation_adapters' must be a list of 1 to 32 adapter class names" },
        { "{\"fill\": 0.5}", "unknown setting 'fill' ignored" },
        { "{\"failure_codes\": [" + string.Join(",", Enumerable.Repeat(3, 5000)) + "]}", "... (10001 characters); using [3]" },
        { "{\"mediation_adapters\": [" + string.Join(",", Enumerable.Repeat("\"a.B\"", 33)) + "]}", "'mediation_adapters' must be a list of 1 to 32" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_wrong_value_keeps_its_default_with_a_line_naming_it_while_the_rest_of_the_file_counts(string json, string warning)
    {
        // Puts a valid setting right after the opening brace: {"fill": 0.5} becomes
        // {"init_latency_seconds": 2, "fill": 0.5}. Its value must come through, so one mistake
        // does not discard the rest of the file.
        var c = Read(json.Insert(1, "\"init_latency_seconds\": 2, "));
        Assert.True(Warned(warning));
        Assert.Equal(2.0, c.InitLatencySeconds);
        var d = SimulatedAdNetworkConfig.Defaults;
        // FailureCodes is compared by count because a list inside a tuple would be compared by
        // reference, not by its content.
        Assert.Equal((d.FillRate, d.LoadLatencySeconds, d.RewardedCountdownSeconds, d.BannerEcpm, d.Currency, d.Precision, d.FailureCodes.Count),
            (c.FillRate, c.LoadLatencySeconds, c.RewardedCountdownSeconds, c.BannerEcpm, c.Currency, c.Precision, c.FailureCodes.Count));
    }

    [Theory]
    [InlineData("{ not json", "is not JSON")]
    [InlineData("[1, 2]", "is not a JSON object of settings")]
    public void A_file_that_is_not_a_json_object_gives_the_defaults_with_a_line(string text, string warning)
    {
        // Same asks for the shared Defaults object itself, so a half-filled config with equal
        // values would not pass.
        Assert.Same(SimulatedAdNetworkConfig.Defaults, Read(text));
        Assert.True(Warned(warning));
        Assert.True(Warned("; using the defaults"));
    }

    [UnixTheory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    public void A_pipe_or_a_device_as_the_file_gives_the_defaults_without_hanging(string planted)
    {
        var path = Path.Combine(_dir.FullName, SimulatedAdNetworkConfig.FileName);
        // Opening a named pipe to read waits for a writer, and /dev/zero never comes to an end.
        // The loader therefore has to look at the kind of file before it reads, and the link must
        // be judged by its target.
        if (planted == "named pipe") UnusualFiles.NamedPipe(path);
        else UnusualFiles.EndlessLink(path);

        Assert.Same(SimulatedAdNetworkConfig.Defaults, UnusualFiles.Ends(() => SimulatedAdNetworkConfig.Load(_dir.FullName, _log), "reading it"));
        Assert.True(Warned("not a regular file"));
    }

    [Fact]
    public void Without_a_file_or_a_data_folder_the_defaults_apply_and_the_log_lists_them()
    {
        // A missing file is a normal start and so is a null folder. Both give the defaults, and
        // each has its own log line, so a reader can tell a misplaced file from a run without a
        // data folder.
        Assert.Same(SimulatedAdNetworkConfig.Defaults, SimulatedAdNetworkConfig.Load(_dir.FullName, _log));
        Assert.Same(SimulatedAdNetworkConfig.Defaults, SimulatedAdNetworkConfig.Load(null, _log));
        Assert.Contains(_lines, l => l.Contains("no ad_network.json in", StringComparison.Ordinal)
            && l.Contains("fill 0.9, latency 0.8 s, failure codes [3], show failures 0, countdown 5 s interstitial / 15 s rewarded / 5 s app open", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.Contains("no data folder", StringComparison.Ordinal));
    }
}
