/*
 * Checks the desktop attribution platform by what it leaves in a temporary data folder, what it
 * logs and what it tells its listener. Some tests send events, ad revenue and promotions and read
 * the journal back, one JSON record per line; others start the platform and wait for its
 * conversion data. The clock is pinned and the conversion delay is zero, so times can be compared
 * as exact text. Each case has its own folder and its own list of log lines, and a second platform
 * on the same folder stands for a later launch.
 */
using System.Text.Json;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class DesktopAttributionPlatformTests : IDisposable
{
    /// <summary>
    /// Handed to Initialize only; the journal test checks that it shows up neither in the file nor
    /// in the log.
    /// </summary>
    private const string DevKey = "Zq81Kx0pLmN4Vb7TyU2wE9";
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cubrio-attribution-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(null, echo: false) { KeepRecent = 1000 };
    private readonly List<string> _lines = [];

    public DesktopAttributionPlatformTests()
    {
        Directory.CreateDirectory(_dir);
        // Subscribed before a platform exists, so that no line is missed.
        _log.LineWritten += line =>
        {
            // The platform may log from another thread, and a List does not stand concurrent adds.
            lock (_lines) _lines.Add(line);
        };
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Listener : IConversionListener
    {
        /// <summary>
        /// Carries the delivering thread's id along with the data, so that a test can tell whether
        /// the answer came on the caller's thread.
        /// </summary>
        public TaskCompletionSource<(string Data, int Thread)> Conversion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void OnConversionDataSuccess(string conversionData) => Conversion.TrySetResult((conversionData, Environment.CurrentManagedThreadId));

        /// <summary>
        /// A reported failure becomes an exception in the waiting test, which then fails at once
        /// with the error instead of running into the timeout.
        /// </summary>
        public void OnConversionDataFail(string error) => Conversion.TrySetException(new InvalidOperationException(error));

        public void OnAppOpenAttribution(string attributionData)
        {
        }

        public void OnAppOpenAttributionFailure(string error)
        {
        }
    }

    /// <summary>
    /// The clock always gives the same instant; a test passes another one to play a later launch.
    /// </summary>
    private DesktopAttributionPlatform NewPlatform(DateTime? now = null) =>
        new(_dir, _log) { ConversionDelay = TimeSpan.Zero, UtcNow = () => now ?? Noon };

    private static (JsonElement Data, bool AnsweredOnCaller) StartAndReceive(DesktopAttributionPlatform platform)
    {
        var caller = Environment.CurrentManagedThreadId;
        var listener = new Listener();
        // The listener has to be in place before Start, which sets off the conversion data.
        platform.Initialize(DevKey, "com.example.game", listener);
        platform.Start();
        // Blocking rather than awaiting keeps the caller's thread from being lent out to deliver the answer.
        var (data, thread) = listener.Conversion.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken).GetAwaiter().GetResult();
        return (JsonDocument.Parse(data).RootElement.Clone(), thread == caller);
    }

    private string Journal => Path.Combine(_dir, DesktopAttributionPlatform.FileName);

    /// <summary>
    /// Clone detaches each element from its document. Not for a journal with a torn line, since
    /// parsing it would throw.
    /// </summary>
    private JsonElement[] Records() => [.. File.ReadAllLines(Journal).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    [Fact]
    public void Every_event_revenue_and_promotion_is_one_json_line_with_time_kind_name_and_values()
    {
        using (var platform = NewPlatform())
        {
            platform.Initialize(DevKey, "com.example.game", new Listener());
            // Sent before the customer id is set, so its record must lack that field; the records
            // after it carry the id.
            platform.SendEvent("LaunchApp", new Dictionary<string, string>());
            platform.SetCustomerUserId("1798027200000-abc");
            platform.SendEvent("af_ad_view", new Dictionary<string, string> { ["placement"] = "GameOver", ["level"] = "" });
            // The mediation network goes in as the number 1 and is expected in the record under
            // its name, "googleadmob".
            platform.LogAdRevenue("admob", 1, 0.002, "USD", new Dictionary<string, string> { ["ad_type"] = "banner" });
            platform.RecordCrossPromoteImpression("com.example.other", "house", new Dictionary<string, string> { ["slot"] = "2" });
            platform.AttributeAndOpenStore("com.example.other", "house", new Dictionary<string, string>());
        }

        var records = Records();
        Assert.Equal(
            ["event LaunchApp", "event af_ad_view", "ad_revenue af_ad_revenue", "cross_promotion_impression com.example.other", "cross_promotion_click com.example.other"],
            records.Select(r => r.GetProperty("kind").GetString() + " " + r.GetProperty("name").GetString()));
        Assert.All(records, r => Assert.Equal("2026-12-23T12:00:00.000Z", r.GetProperty("time").GetString()));
        Assert.False(records[0].TryGetProperty("customer_user_id", out _));
        Assert.Equal("1798027200000-abc", records[1].GetProperty("customer_user_id").GetString());
        // Compared as raw text, so the order of the values counts too, and an empty value has to
        // be kept.
        Assert.Equal("{\"placement\":\"GameOver\",\"level\":\"\"}", records[1].GetProperty("values").GetRawText());
        var revenue = records[2];
        Assert.Equal(("admob", "googleadmob", 0.002, "USD"), (
            revenue.GetProperty("monetization_network").GetString(),
            revenue.GetProperty("mediation_network").GetString(),
            revenue.GetProperty("revenue").GetDouble(),
            revenue.GetProperty("currency").GetString()));
        Assert.Equal("house", records[3].GetProperty("campaign").GetString());
        Assert.DoesNotContain(DevKey, File.ReadAllText(Journal), StringComparison.Ordinal);
        Assert.DoesNotContain(_lines, l => l.Contains(DevKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Records_from_many_threads_stay_whole_lines_and_a_torn_last_line_is_kept_apart()
    {
        // A fragment without a line break at its end; the first new record must not be joined to
        // it.
        File.WriteAllText(Journal, "{\"time\":\"2026-12-22T");
        using (var platform = NewPlatform())
        {
            // The texts are 0 to 49 characters long, so the records differ in length and a
            // mixed-up write would break the parsing below.
            Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
                platform.SendEvent("e" + i, new Dictionary<string, string> { ["i"] = new string('x', i % 50) }));
        }

        var lines = File.ReadAllLines(Journal);
        // The fragment and 400 records.
        Assert.Equal(401, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-22T", lines[0]);
        var names = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToHashSet();
        // The names e0 to e399 differ, so 400 distinct ones mean that none was lost or written
        // twice.
        Assert.Equal(400, names.Count);
    }

    [Fact]
    public void The_first_start_of_a_data_folder_is_the_first_launch_and_later_starts_get_the_kept_record()
    {
        using (var first = NewPlatform())
        {
            var (data, onCaller) = StartAndReceive(first);
            // The caller blocks while it waits, so an answer bound to its thread could not arrive
            // at all.
            Assert.False(onCaller, "the conversion data came on the thread that started the platform");
            Assert.Equal(
                "{\"install_time\":\"2026-12-23 12:00:00.000\",\"af_message\":\"organic install\",\"af_status\":\"Organic\",\"is_first_launch\":true}",
                data.GetRawText());
        }
        // Three days on, the install time must still be that of the first launch, which shows that
        // it is read from the folder and not from the clock.
        using (var second = NewPlatform(Noon.AddDays(3)))
        {
            var (data, _) = StartAndReceive(second);
            Assert.Equal("2026-12-23 12:00:00.000", data.GetProperty("install_time").GetString());
            Assert.False(data.GetProperty("is_first_launch").GetBoolean());
            Assert.Equal("Organic", data.GetProperty("af_status").GetString());
        }
    }

    [Fact]
    public void A_kept_record_that_does_not_parse_is_moved_aside_and_the_start_counts_as_a_first_launch()
    {
        // Puts a damaged record where the platform looks for the kept one.
        File.WriteAllText(Path.Combine(_dir, "attribution_install.json"), "{ torn");
        using var platform = NewPlatform();

        var (data, _) = StartAndReceive(platform);

        Assert.True(data.GetProperty("is_first_launch").GetBoolean());
        var aside = Assert.Single(Directory.GetFiles(_dir, "attribution_install.json.corrupt-*"));
        Assert.Equal("{ torn", File.ReadAllText(aside));
        Assert.Contains(_lines, l => l.Contains("holds no conversion record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_journal_that_cannot_be_written_is_reported_once_and_never_throws()
    {
        // A folder in the journal's place makes every write fail.
        Directory.CreateDirectory(Journal);
        using var platform = NewPlatform();

        for (var i = 0; i < 3; i++) platform.SendEvent("e", new Dictionary<string, string>());
        // JSON has no number for NaN, so this call could fail while the record is being built,
        // before any file is touched. It must not throw either.
        platform.LogAdRevenue("admob", 9, double.NaN, "USD", new Dictionary<string, string>());

        // Four calls, one report.
        Assert.Single(_lines, l => l.Contains("attribution: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_that_is_no_valid_unicode_is_written_with_replacement_characters()
    {
        using (var platform = NewPlatform())
        {
            // Half of a surrogate pair in each text: a high one in the name, a low one in the
            // value. Neither can be encoded as UTF-8, and each must come back as a single U+FFFD
            // with the text around it intact.
            platform.SendEvent("bad\uD800name", new Dictionary<string, string> { ["k"] = "v\uDC00" });
        }

        var record = Assert.Single(Records());
        Assert.Equal("bad\uFFFDname", record.GetProperty("name").GetString());
        Assert.Equal("v\uFFFD", record.GetProperty("values").GetProperty("k").GetString());
    }
}
