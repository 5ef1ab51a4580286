using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Cubrio.Insights.Tests;

/// <summary>The batches a collector receives from the game's analytics endpoint read as the game's own journal does.</summary>
public sealed class CollectorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cubrio-insights-collector-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Posted_batches_give_the_figures_of_the_journal_they_copy()
    {
        var batches = Directory.CreateDirectory(Path.Combine(_root, "collected")).FullName;
        var data = Path.Combine(_root, "data");
        var types = new List<string?>();
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var cancel = TestContext.Current.CancellationToken;
        var collecting = Task.Run(async () =>
        {
            // A collector as small as one can be: every body stored as it came, one file a post.
            for (var n = 0; ; n++)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                lock (types) types.Add(context.Request.ContentType);
                await using (var file = File.Create(Path.Combine(batches, $"post-{n:0000}.ndjson"))) await context.Request.InputStream.CopyToAsync(file, cancel);
                context.Response.StatusCode = 204;
                context.Response.Close();
            }
        }, cancel);

        SelfPlayedCohort.Run(["--headless", "--autoplay", "--data-dir", data, "--seed", "7", "--time-scale", "20", "--quit-after-seconds", "1500",
            "--analytics-endpoint", $"http://127.0.0.1:{port}/collect"]);
        listener.Stop();
        await collecting.WaitAsync(TimeSpan.FromSeconds(10), cancel);

        lock (types) Assert.All(types, t => Assert.StartsWith("application/x-ndjson", t, StringComparison.Ordinal));
        var journal = Path.Combine(data, "analytics.jsonl");
        Assert.NotEmpty(Directory.GetFiles(batches));
        // On a busy machine the run's last post may not make it in its 2 s; what did not waits in the outbox, and
        // the tool counts a line found in both places once.
        var outbox = Path.Combine(data, "analytics_outbox");
        var fromJournal = InsightsRun.Of(journal);
        var fromCollector = Directory.Exists(outbox) && Directory.EnumerateFiles(outbox).Any() ? InsightsRun.Of(batches, outbox) : InsightsRun.Of(batches);
        Assert.True(fromJournal.ExitCode == 0 && fromCollector.ExitCode == 0, fromJournal.Error + fromCollector.Error);
        Assert.True(fromJournal.Data.GetProperty("paidImpressions").GetInt64() > 0, "the run showed paid ads");
        Assert.Equal(Figures(fromJournal), Figures(fromCollector));
    }

    private static string Figures(InsightsRun run) => JsonSerializer.Serialize(run.Data.GetProperty("figures"));

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
