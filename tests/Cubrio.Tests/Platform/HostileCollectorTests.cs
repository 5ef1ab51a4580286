/*
 * Runs the analytics outbox of DesktopAnalyticsPlatform against loopback collectors that redirect,
 * break off or fail, and against outbox folders prepared with odd names, links and damaged files.
 * A test first arranges the folder or the collector, then opens the platform, logs numbered events
 * and waits for the sender, which works in the background. The names in the recorded request
 * bodies are then compared as a complete list, which reveals lost, repeated and reordered lines at
 * once. The files left in the folder and the log messages show what the outbox did with the rest.
 */
using System.Text;
using System.Text.Json;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

/// <summary>The outbox against a collector that answers strangely and a folder someone has tampered with.</summary>
public sealed class HostileCollectorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-hostile-outbox-").FullName;
    /// <summary>
    /// Failing deliveries are logged repeatedly, so many lines are kept to let a message still be
    /// found at the end of a test.
    /// </summary>
    private readonly Logger _log = new(null, echo: false) { KeepRecent = 5000 };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string OutboxDir => Path.Combine(_dir, DesktopAnalyticsPlatform.OutboxFolderName);

    /// <summary>
    /// Delays of milliseconds let several retries happen within one test. Passing `outbox` replaces
    /// all of these settings, so whatever the caller leaves out takes the default of
    /// AnalyticsOutboxOptions and not the short value here.
    /// </summary>
    private DesktopAnalyticsPlatform Open(Uri endpoint, AnalyticsOutboxOptions? outbox = null) => new(_dir, _log, new DesktopAnalyticsOptions
    {
        FlushInterval = TimeSpan.FromMilliseconds(10),
        Endpoint = endpoint.ToString(),
        Outbox = outbox ?? new AnalyticsOutboxOptions
        {
            FirstRetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(50),
            BatchDelay = TimeSpan.FromMilliseconds(10),
            FinalAttempt = TimeSpan.FromSeconds(2),
        },
    });

    private static string[] LinesOf(byte[] body) => Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Throws when a line is not JSON or has no name, so a torn line that was posted would fail the
    /// test.
    /// </summary>
    private static string NameOf(string line) => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;

    /// <summary>
    /// `from` is included and `to` is not: 0 to 3 logs e0, e1 and e2.
    /// </summary>
    private static void Log(DesktopAnalyticsPlatform analytics, int from, int to)
    {
        for (var i = from; i < to; i++) analytics.LogEvent($"e{i}", [AnalyticsParameter.Of("i", (long)i)]);
    }

    /// <summary>
    /// Names come in the order the requests arrived, with repeats kept. The server also records
    /// posts it refused, so `took` chooses which ones count as accepted.
    /// </summary>
    private static List<string> Delivered(LoopbackServer server, Func<LoopbackServer.Request, bool> took) =>
        [.. server.Requests.Where(r => r.Method == "POST" && took(r)).SelectMany(r => LinesOf(r.Body)).Select(NameOf)];

    /// <summary>
    /// Clients commonly turn a redirected POST into a GET for 301 to 303 and repeat it for 307.
    /// None of these may count as delivery.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    public void A_redirect_is_no_delivery_the_lines_wait_and_go_once_the_collector_takes_them(int status)
    {
        // The handler runs on other threads, hence the volatile access. It would answer 200 at
        // /elsewhere, so a sender that followed the redirect would take the lines for delivered
        // and delete them.
        var redirecting = true;
        using var server = new LoopbackServer((request, response, _) =>
        {
            if (request.Path == "/elsewhere") return LoopbackServer.Answer(response, 200);
            if (!Volatile.Read(ref redirecting)) return LoopbackServer.Answer(response, 204);
            response.RedirectLocation = "/elsewhere";
            return LoopbackServer.Answer(response, status);
        });
        using (var analytics = Open(server.Address))
        {
            Log(analytics, 0, 20);
            // Several posts show that the batch is retried and not given up after the first
            // redirect.
            Wait.Until(() => server.Requests.Count >= 3, "a few redirected posts");
            Assert.DoesNotContain(server.Requests, r => r.Path == "/elsewhere");
            Assert.NotEmpty(Directory.GetFiles(OutboxDir, "batch-*"));
            // Read under the log's lock: the sender is still writing to it.
            Assert.True(_log.Contains($"not delivered (HTTP {status}"));
            Volatile.Write(ref redirecting, false);
            Wait.Until(() => Directory.GetFiles(OutboxDir).Length == 0, "delivery once the collector takes posts");
        }

        // Earlier posts were redirected and may have carried the same lines, so only the last one,
        // which was accepted, is compared.
        var taken = server.Requests.Where(r => r.Path == "/collect").Last();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"e{i}"), LinesOf(taken.Body).Select(NameOf));
    }

    [Fact]
    public void A_2xx_whose_body_breaks_off_is_delivery_and_nothing_is_sent_twice()
    {
        using var server = new LoopbackServer(async (_, response, stop) =>
        {
            response.StatusCode = 200;
            // The header promises 1000 bytes, but 6 are sent before the connection is cut. The
            // flush gets the status out first, and that 200 alone decides the delivery.
            response.ContentLength64 = 1000;
            await response.OutputStream.WriteAsync("{\"ok\":"u8.ToArray(), stop);
            await response.OutputStream.FlushAsync(stop);
            response.Abort();
        });
        using (var analytics = Open(server.Address))
        {
            Log(analytics, 0, 10);
            // Waiting until the batch file is gone separates the two groups, so a repeat of e0 to
            // e9 would show up in the final list.
            Wait.Until(() => server.Requests.Count >= 1 && Directory.GetFiles(OutboxDir, "batch-*").Length == 0, "the first post");
            Log(analytics, 10, 15);
        }

        Assert.Equal(Enumerable.Range(0, 15).Select(i => $"e{i}"), Delivered(server, _ => true));
    }

    [Fact]
    public void A_folder_named_like_a_batch_neither_stops_delivery_nor_is_posted_or_removed()
    {
        // Both folders carry names a batch file could have. One has content and the other is
        // empty, because an empty folder can be removed by a plain delete while a filled one
        // cannot.
        Directory.CreateDirectory(Path.Combine(OutboxDir, "batch-0000000001.ndjson", "inside"));
        Directory.CreateDirectory(Path.Combine(OutboxDir, "batch-0000000003.ndjson"));
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        using (var analytics = Open(server.Address))
        {
            for (var i = 0; i < 5; i++)
            {
                Log(analytics, i * 3, i * 3 + 3);
                analytics.Flush();
                // The count is cumulative: 3, 6 and so on up to 15. Waiting for each group makes
                // the outbox cut several batches while the folders are in the way.
                Wait.Until(() => Delivered(server, _ => true).Count == i * 3 + 3, "each group delivered");
            }
        }

        Assert.Equal(Enumerable.Range(0, 15).Select(i => $"e{i}"), Delivered(server, _ => true));
        Assert.True(Directory.Exists(Path.Combine(OutboxDir, "batch-0000000001.ndjson", "inside")));
        Assert.Contains(_log.Recent, l => l.Contains("not batches of the outbox", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent, l => l.Contains("cutting a batch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_batch_numbered_at_the_64_bit_limit_and_the_batches_after_it_go_out_in_order()
    {
        Directory.CreateDirectory(OutboxDir);
        File.WriteAllText(Path.Combine(OutboxDir, "batch-0000000007.ndjson"), "{\"name\":\"a\"}\n");
        // No higher number fits in a long, and adding one would wrap to a negative value. The
        // batches cut later must nevertheless go out after this one.
        File.WriteAllText(Path.Combine(OutboxDir, $"batch-{long.MaxValue}.ndjson"), "{\"name\":\"b\"}\n");
        // Lines an earlier run left in the current file are older than anything logged now, so `c`
        // has to precede e0.
        File.WriteAllText(Path.Combine(OutboxDir, "current.ndjson"), "{\"name\":\"c\"}\n");
        // A collector that answers 503 keeps everything queued, so e0 to e2 are stored behind the
        // highest number. The platform is disposed before its server, which therefore still
        // answers while the platform closes.
        using (var failing = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 503)))
        using (var analytics = Open(failing.Address))
        {
            Log(analytics, 0, 3);
            Wait.Until(() => failing.Requests.Count >= 2, "failed posts");
        }
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        using (var analytics = Open(server.Address))
        {
            Log(analytics, 3, 5);
            // Eight lines are a, b and c, the three from the failed run and the two logged here.
            Wait.Until(() => Delivered(server, _ => true).Count >= 8, "everything delivered");
        }

        Assert.Equal(["a", "b", "c", "e0", "e1", "e2", "e3", "e4"], Delivered(server, _ => true));
        Assert.Empty(Directory.GetFiles(OutboxDir, "batch-*"));
        Assert.Contains(_log.Recent, l => l.Contains("numbering the", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_torn_megabytes_long_is_dropped_whole_and_the_lines_before_it_are_kept()
    {
        Directory.CreateDirectory(OutboxDir);
        using (var current = File.Create(Path.Combine(OutboxDir, "current.ndjson")))
        {
            current.Write("{\"name\":\"kept\"}\n"u8);
            // The missing newline marks the line as torn. It measures 20,971,520 bytes of padding
            // plus the 22 characters before it, the number expected in the log.
            current.Write(Encoding.UTF8.GetBytes("{\"name\":\"torn\",\"pad\":\"" + new string('x', 20 << 20)));
        }
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        using (var analytics = Open(server.Address, new AnalyticsOutboxOptions { BatchDelay = TimeSpan.FromMilliseconds(10) }))
        {
            Wait.Until(() => server.Requests.Count >= 1, "the recovered batch");
        }

        Assert.Equal(["kept"], Delivered(server, _ => true));
        Assert.Contains(_log.Recent, l => l.Contains($"dropped {(20 << 20) + 22} bytes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a batch")]
    [InlineData("the current file")]
    public void A_link_planted_in_the_outbox_is_never_posted_nor_truncated(string planted)
    {
        var outside = Path.Combine(_dir, "secret.txt");
        // Following the link would do visible harm either way: the complete first line could be
        // posted, and the torn second one could be cut off as a recovered tail.
        const string secret = "{\"name\":\"secret\"}\n{\"name\":\"torn";
        File.WriteAllText(outside, secret);
        Directory.CreateDirectory(OutboxDir);
        var link = Path.Combine(OutboxDir, planted == "a batch" ? "batch-0000000001.ndjson" : "current.ndjson");
        File.CreateSymbolicLink(link, outside);
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200));
        using (var analytics = Open(server.Address))
        {
            Log(analytics, 0, 4);
            Wait.Until(() => Delivered(server, _ => true).Count >= 4, "the run's own lines delivered");
        }

        Assert.Equal(Enumerable.Range(0, 4).Select(i => $"e{i}"), Delivered(server, _ => true));
        Assert.Equal(secret, File.ReadAllText(outside));
        Assert.Contains(_log.Recent, l => l.Contains("a link to", StringComparison.Ordinal));
    }
}
