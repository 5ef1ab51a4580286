/*
 * Checks how DesktopAnalyticsPlatform writes events to a file and delivers them in batches through
 * an outbox folder, using loopback servers that accept, refuse or never answer. Delivery runs in
 * the background, so tests wait on a condition before they compare. All platforms of a test share
 * one folder, so disposing one and opening another acts as a restart: what the first left in the
 * outbox is what the second must send. Event names carry a running number, which makes loss,
 * repetition and wrong order visible.
 */
using System.Text;
using System.Text.Json;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-outbox-").FullName;
    private readonly Logger _log = new(null, echo: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string OutboxDir => Path.Combine(_dir, DesktopAnalyticsPlatform.OutboxFolderName);

    /// <summary>
    /// Millisecond delays let several failures and retries pass quickly. The request timeout is far
    /// longer, so a slow test machine does not turn a good post into a failed one.
    /// </summary>
    private static AnalyticsOutboxOptions QuickOutbox => new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(10),
        MaxRetryDelay = TimeSpan.FromMilliseconds(80),
        BatchDelay = TimeSpan.FromMilliseconds(10),
        RequestTimeout = TimeSpan.FromSeconds(10),
        FinalAttempt = TimeSpan.FromSeconds(2),
    };

    /// <summary>
    /// Opens the platform on the test's folder, so a second call finds what the first one left.
    /// Without an outbox argument the quick delays apply.
    /// </summary>
    private DesktopAnalyticsPlatform Open(string? endpoint, AnalyticsOutboxOptions? outbox = null, IWebRequests? web = null) => new(_dir, _log, new DesktopAnalyticsOptions
    {
        FlushInterval = TimeSpan.FromMilliseconds(10),
        Endpoint = endpoint,
        Web = web,
        Outbox = outbox ?? QuickOutbox,
    });

    /// <summary>
    /// Batches hold one JSON object per line with a newline after each. Dropping empty entries
    /// removes the piece behind the last newline, so a body with two lines counts as 2.
    /// </summary>
    private static string[] LinesOf(byte[] body) => Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string NameOf(string line) => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;

    /// <summary>
    /// The upper bound is excluded: 0 to 10 logs e0 up to e9, so the next call can start at 10
    /// without a repeat.
    /// </summary>
    private static void Log(DesktopAnalyticsPlatform analytics, int from, int to)
    {
        for (var i = from; i < to; i++) analytics.LogEvent($"e{i}", [AnalyticsParameter.Of("i", (long)i)]);
    }

    [Fact]
    public void Every_event_is_delivered_once_and_in_order_through_failures_and_a_restart()
    {
        // Requests 1 to 3 get a 503 and later ones a 200, which is why the checks below count
        // deliveries from Number 4 on.
        using var server = new LoopbackServer((request, response, _) => LoopbackServer.Answer(response, request.Number <= 3 ? 503 : 200));
        using (var first = Open(server.Address.ToString()))
        {
            Log(first, 0, 10);
            // Makes sure that posts have already failed before more events arrive, so new events
            // join a queue with unsent ones in front of them.
            Wait.Until(() => server.Requests.Count >= 2, "two failed posts");
            Log(first, 10, 15);
        }
        Assert.NotEmpty(Directory.GetFiles(OutboxDir, "batch-*"));

        using (var second = Open(server.Address.ToString()))
        {
            Log(second, 15, 25);
            // 25 is the sum of the three runs, 10, 5 and 10. Lines in refused posts are not
            // counted, as they are sent again.
            Wait.Until(() => server.Requests.Where(r => r.Number > 3).Sum(r => LinesOf(r.Body).Length) >= 25, "all events delivered");
        }

        var delivered = server.Requests.Where(r => r.Number > 3).SelectMany(r => LinesOf(r.Body)).ToList();
        // Comparing the whole sequence finds a lost, doubled or misplaced event alike.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => $"e{i}"), delivered.Select(NameOf));
        // The endpoint gets exactly the lines of the file.
        Assert.Equal(File.ReadAllLines(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName)), delivered);
        Assert.All(server.Requests, r => Assert.Equal(("POST", "application/x-ndjson"), (r.Method, r.ContentType)));
        Assert.Empty(Directory.GetFiles(OutboxDir));
    }

    [Fact]
    public void Batches_left_by_a_crash_go_first_in_their_order_and_a_torn_line_is_dropped()
    {
        Directory.CreateDirectory(OutboxDir);
        // The files are written in the order 10, 2 but must be sent as 2, 10, so the number in the
        // name decides and not the time of writing.
        File.WriteAllText(Path.Combine(OutboxDir, "batch-0000000010.ndjson"), "{\"name\":\"b\"}\n");
        File.WriteAllText(Path.Combine(OutboxDir, "batch-0000000002.ndjson"), "{\"name\":\"a\"}\n");
        // The current file ends in the middle of its third line, as a crash during a write would
        // leave it. Its two whole lines must still go out, behind the numbered batches.
        File.WriteAllText(Path.Combine(OutboxDir, AnalyticsOutboxStore.CurrentFileName), "{\"name\":\"c\"}\n{\"name\":\"d\"}\n{\"name\":\"torn");
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));

        using (var analytics = Open(server.Address.ToString()))
        {
            Log(analytics, 0, 2);
            // The six lines are a, b, c, d, e0 and e1; the torn one is not among them.
            Wait.Until(() => server.Requests.Sum(r => LinesOf(r.Body).Length) >= 6, "everything delivered");
        }

        var bodies = server.Requests.Select(r => LinesOf(r.Body).Select(NameOf).ToArray()).ToList();
        Assert.Equal(["a"], bodies[0]);
        Assert.Equal(["b"], bodies[1]);
        Assert.Equal(["c", "d"], bodies[2]);
        // The two new events may travel in one post or in two, so the remaining bodies are joined
        // before the comparison. The recovered files above each keep a post of their own.
        Assert.Equal(["e0", "e1"], bodies.Skip(3).SelectMany(b => b));
        Assert.True(_log.Contains("cut off by an earlier end"));
    }

    /// <summary>
    /// Null means that no endpoint is wanted and gives no error line, whereas an empty text is a
    /// bad address and does. The /tmp row relies on Unix, where .NET reads a rooted path as a file
    /// address.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("ftp://127.0.0.1/collect", "scheme 'ftp'")]
    [InlineData("/tmp/collect", "scheme 'file'")]
    [InlineData("collect.example", "not an absolute address")]
    [InlineData("", "not an absolute address")]
    public void Without_a_usable_endpoint_nothing_leaves_the_machine(string? endpoint, string? complaint)
    {
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        var web = new RecordingWeb();
        using (var analytics = Open(endpoint, web: web))
        {
            Log(analytics, 0, 3);
        }

        Assert.Equal(0, web.Posts);
        Assert.Empty(server.Requests);
        // Without delivery the outbox folder is not even created, but the local events file still
        // receives all three lines.
        Assert.False(Directory.Exists(OutboxDir));
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName)).Length);
        // Single insists on exactly one complaint in the log and returns that line, in which the
        // reason for this address is then looked up.
        if (complaint is null) Assert.DoesNotContain(_log.Recent, l => l.Contains("error"));
        else Assert.Contains(complaint, Assert.Single(_log.Recent, l => l.Contains("not an http or https address")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unable_to_deliver_the_outbox_keeps_the_newest_lines_within_its_cap_and_delivers_them_later(bool postHangs)
    {
        // The caps are small enough for 100 events to overflow them. FinalAttempt is far below the
        // request timeout, so closing does not wait 60 seconds for the hanging post.
        var small = new AnalyticsOutboxOptions
        {
            FirstRetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(40),
            BatchDelay = TimeSpan.FromMilliseconds(10),
            MaxBatchBytes = 1000,
            MaxOutboxBytes = 4000,
            RequestTimeout = TimeSpan.FromSeconds(60),
            FinalAttempt = TimeSpan.FromMilliseconds(200),
        };
        // Offline every post fails at once; against a silent server the first post hangs the whole time,
        // so the batch it carries is the oldest one waiting while the cap is reached.
        using (var silent = new LoopbackServer((_, _, stopping) => Task.Delay(Timeout.Infinite, stopping)))
        using (var offline = new HttpWebRequests(offline: !postHangs))
        using (var analytics = Open(silent.Address.ToString(), small, offline))
        {
            for (var i = 0; i < 100; i++)
            {
                Log(analytics, i, i + 1);
                // A flush after every tenth event spreads the lines over time. After the first
                // ten, the hanging case waits until its post is under way, so that a batch is in
                // flight before the cap is reached.
                if (i % 10 == 9) analytics.Flush();
                if (i == 9 && postHangs) Wait.Until(() => silent.Requests.Count == 1, "the first post under way");
            }
        }
        var kept = Directory.GetFiles(OutboxDir).Sum(f => new FileInfo(f).Length);
        // The lower bound matters as well: the cap may not be met by throwing everything away.
        Assert.InRange(kept, 1, 4000);
        // Many batches are dropped, yet the log holds one warning when it starts and one total at
        // the end.
        Assert.Single(_log.Recent, l => l.Contains("oldest waiting batches", StringComparison.Ordinal) && l.Contains("drops the oldest while it stays full", StringComparison.Ordinal));
        Assert.Single(_log.Recent, l => l.Contains("were dropped in all", StringComparison.Ordinal));

        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        // Nothing is logged on this platform; opening it is enough to send what the folder holds.
        using (Open(server.Address.ToString(), small))
        {
            Wait.Until(() => Directory.GetFiles(OutboxDir).Length == 0, "the kept batches delivered");
        }
        // What was kept is the newest lines, in order, without a gap.
        var names = server.Requests.SelectMany(r => LinesOf(r.Body)).Select(NameOf).ToList();
        // How many lines survive is left open, but they must be the last ones. If 30 are
        // delivered, they have to be e70 up to e99.
        Assert.Equal(Enumerable.Range(100 - names.Count, names.Count).Select(i => $"e{i}"), names);
    }

    [Fact]
    public void A_server_that_never_answers_holds_the_end_only_briefly_and_loses_nothing()
    {
        using var silent = new LoopbackServer((_, _, stopping) => Task.Delay(Timeout.Infinite, stopping));
        // The post may hang for 60 seconds but the last attempt gets 300 ms, so Dispose has to
        // give up on a request that is still open and keep its batch.
        var brief = new AnalyticsOutboxOptions
        {
            BatchDelay = TimeSpan.FromMilliseconds(10),
            RequestTimeout = TimeSpan.FromSeconds(60),
            FinalAttempt = TimeSpan.FromMilliseconds(300),
        };
        using (var analytics = Open(silent.Address.ToString(), brief))
        {
            Log(analytics, 0, 5);
            Wait.Until(() => silent.Requests.Count >= 1, "a post under way");
            // These three arrive while the first post hangs, so closing must keep both the batch
            // in flight and the events behind it.
            Log(analytics, 5, 8);
        }
        Assert.NotEmpty(Directory.GetFiles(OutboxDir, "batch-*"));

        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        using (Open(server.Address.ToString()))
        {
            Wait.Until(() => Directory.GetFiles(OutboxDir).Length == 0, "the kept batches delivered");
        }
        // All eight come in order, including the ones in the post that was never answered: without
        // an answer a batch counts as unsent.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"e{i}"), server.Requests.SelectMany(r => LinesOf(r.Body)).Select(NameOf));
    }

    /// <summary>Counts posts and answers 200 without any network.</summary>
    private sealed class RecordingWeb : IWebRequests
    {
        /// <summary>
        /// Raised by PostAsync alone; the GET and form calls answer 200 without being counted.
        /// </summary>
        public int Posts { get; private set; }

        public Task<WebResponse> GetAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
            Task.FromResult(new WebResponse(200, [], null));

        public Task<WebResponse> PostFormAsync(Uri address, IReadOnlyDictionary<string, string> fields, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
            Task.FromResult(new WebResponse(200, [], null));

        public Task<WebResponse> PostAsync(Uri address, byte[] body, string mediaType, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
        {
            Posts++;
            return Task.FromResult(new WebResponse(200, [], null));
        }
    }
}
