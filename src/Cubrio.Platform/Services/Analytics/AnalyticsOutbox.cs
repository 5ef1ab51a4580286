using System.Diagnostics;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// Delivers the analytics lines to an endpoint, in batches, without losing or doubling any: each batch
/// (see <see cref="AnalyticsOutboxStore"/>) is posted as application/x-ndjson and deleted only after a
/// 2xx answer. A failed post is tried again after a back-off that doubles up to a cap, with jitter; the
/// oldest batch always goes first, so the endpoint sees the lines in order across failures and restarts.
/// A background task does all posting; appends come from the journal's writer and never wait for the
/// network.
/// </summary>
internal sealed class AnalyticsOutbox : IDisposable
{
    public const string FolderName = "analytics_outbox";
    public const string MediaType = "application/x-ndjson";

    private readonly AnalyticsOutboxStore _store;
    private readonly Uri _endpoint;
    private readonly IWebRequests _web;
    private readonly AnalyticsOutboxOptions _o;
    private readonly Logger _log;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly CancellationTokenSource _hardStop = new();
    private readonly Lock _disposeLock = new();
    private Task _sender = Task.CompletedTask;
    private bool _disposed;

    private AnalyticsOutbox(AnalyticsOutboxStore store, Uri endpoint, IWebRequests web, AnalyticsOutboxOptions options, Logger log)
    {
        _store = store;
        _endpoint = endpoint;
        _web = web;
        _o = options;
        _log = log;
    }

    public AnalyticsOutboxStore Store => _store;

    /// <summary>
    /// The outbox for <paramref name="endpoint"/> in the data folder, started; null (with a log line saying
    /// why) when the address is not http or https or the folder cannot be used.
    /// </summary>
    public static AnalyticsOutbox? Open(string dataDir, string endpoint, IWebRequests web, AnalyticsOutboxOptions options, Logger log)
    {
        if (!TryParseEndpoint(endpoint, out var uri, out var why))
        {
            log.Error($"analytics outbox: the endpoint is not an http or https address ({why}); events are recorded in analytics.jsonl only");
            return null;
        }
        var store = new AnalyticsOutboxStore(Path.Combine(dataDir, FolderName), options, log);
        try
        {
            store.Recover();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"analytics outbox: cannot use {store.Folder}: {ex.Message}; events are recorded in analytics.jsonl only");
            return null;
        }
        log.Info($"analytics outbox: posting events to {SafeForLog(uri)}; batches waiting from earlier runs: {store.PendingBatches}");
        var outbox = new AnalyticsOutbox(store, uri, web, options, log);
        outbox._sender = Task.Run(outbox.RunAsync);
        return outbox;
    }

    public static bool TryParseEndpoint(string endpoint, out Uri uri, out string why)
    {
        uri = null!;
        if (!Uri.TryCreate(endpoint.Trim(), UriKind.Absolute, out var parsed))
        {
            why = "not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            why = $"scheme '{parsed.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            why = "no host";
            return false;
        }
        uri = parsed;
        why = "";
        return true;
    }

    /// <summary>The address without its query or user part, which may hold a key.</summary>
    private static string SafeForLog(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>Called by the journal's writer for each line, in order.</summary>
    public void Append(ReadOnlySpan<byte> line) => _store.Append(line);

    /// <summary>Called by the journal's writer after a run of appends: the lines reach the OS and the sender looks.</summary>
    public void AppendsDone()
    {
        _store.AppendsDone();
        lock (_disposeLock)
        {
            if (!_disposed && _wake.CurrentCount == 0) _wake.Release();
        }
    }

    private async Task RunAsync()
    {
        var stop = _stopping.Token;
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var batch = _store.Oldest();
                if (batch is null)
                {
                    if (_store.HasUncutLines)
                    {
                        // Let a few more lines join, so one post carries several.
                        await SleepAsync(_o.BatchDelay, stop).ConfigureAwait(false);
                        _store.Cut();
                    }
                    else
                    {
                        await WaitForWorkAsync(stop).ConfigureAwait(false);
                    }
                    continue;
                }
                var failed = await SendAsync(batch, _o.RequestTimeout, _hardStop.Token).ConfigureAwait(false);
                if (failed is null)
                {
                    if (failures > 0) _log.Info($"analytics outbox: delivering again after {failures} failed tries");
                    failures = 0;
                    continue;
                }
                if (stop.IsCancellationRequested) break;
                failures++;
                var delay = RetryDelay(failures, failed.RetryAfter);
                _log.Warn($"analytics outbox: batch {batch.Number} not delivered ({failed.Error ?? $"HTTP {failed.StatusCode}"}); try {failures + 1} in {delay.TotalSeconds:0.###} s; batches waiting: {_store.PendingBatches}");
                await SleepAsync(delay, stop).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // The sender must outlive any surprise; what waits stays on disk.
                _log.Error($"analytics outbox: sending failed unexpectedly: {ex.GetType().Name}: {ex.Message}");
                await SleepAsync(_o.MaxRetryDelay, stop).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Posts one batch; null when it is delivered (or gone), else the failed answer.</summary>
    private async Task<WebResponse?> SendAsync(AnalyticsOutboxStore.Batch batch, TimeSpan timeout, CancellationToken cancel)
    {
        byte[] body;
        try
        {
            // Never a link: what is posted is the outbox's own file, whatever was planted in its place.
            body = DataFile.ReadAll(batch.Path, Math.Max(_o.MaxOutboxBytes, batch.Bytes), followLinks: false);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            _store.Forget(batch);
            return null;
        }
        catch (NotARegularFileException ex)
        {
            // Something took the batch's place while it waited: it is not the outbox's to send, nor to delete.
            _log.Error($"analytics outbox: {ex.Message}; that batch is given up");
            _store.Forget(batch);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebResponse.Failed($"cannot read {Path.GetFileName(batch.Path)}: {ex.Message}");
        }
        WebResponse answer;
        try
        {
            answer = body.Length == 0
                ? new WebResponse(204, [], null)
                : await _web.PostAsync(_endpoint, body, MediaType, _o.MaxAnswerBytes, timeout, cancel).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            answer = WebResponse.Failed($"{ex.GetType().Name}: {ex.Message}");
        }
        // A 2xx status is the server's word that it has the lines, even if its answer's body was over the cap.
        if (answer.StatusCode is < 200 or >= 300) return answer;
        _store.Delivered(batch);
        return null;
    }

    private TimeSpan RetryDelay(int failures, TimeSpan? retryAfter)
    {
        var first = Math.Max(1, _o.FirstRetryDelay.TotalMilliseconds);
        var max = Math.Max(first, _o.MaxRetryDelay.TotalMilliseconds);
        var doubled = Math.Min(max, first * Math.Pow(2, Math.Min(failures - 1, 30)));
        // Between half and all of the doubled wait, so many players do not come back in step.
        var ms = doubled * (0.5 + 0.5 * Random.Shared.NextDouble());
        if (retryAfter is { } asked && asked > TimeSpan.Zero) ms = Math.Max(ms, Math.Min(max, asked.TotalMilliseconds));
        return TimeSpan.FromMilliseconds(ms);
    }

    private static async Task SleepAsync(TimeSpan delay, CancellationToken stop)
    {
        try
        {
            await Task.Delay(delay, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The orderly end woke us.
        }
    }

    private async Task WaitForWorkAsync(CancellationToken stop)
    {
        try
        {
            await _wake.WaitAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The orderly end woke us.
        }
    }

    /// <summary>
    /// The orderly end: waits for a post under way, cuts what is left into a batch and makes one last short
    /// attempt to deliver what waits; whatever is not delivered stays on disk for the next start.
    /// </summary>
    public void Dispose()
    {
        lock (_disposeLock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        var clock = Stopwatch.StartNew();
        _stopping.Cancel();
        if (!_sender.Wait(_o.FinalAttempt))
        {
            // A post is still under way at the end of the time given: it is abandoned, its batch kept.
            _hardStop.Cancel();
            _sender.Wait(TimeSpan.FromSeconds(1));
        }
        else
        {
            _store.Cut();
            try
            {
                Task.Run(() => FinalAttemptAsync(clock)).Wait();
            }
            catch (AggregateException ex)
            {
                _log.Error($"analytics outbox: the last attempt failed: {ex.InnerException?.Message}");
            }
        }
        _store.Close();
        if (_store.PendingBatches > 0) _log.Info($"analytics outbox: batches waiting for the next start: {_store.PendingBatches} ({_store.PendingBytes} bytes)");
        _hardStop.Cancel();
        _stopping.Dispose();
        _hardStop.Dispose();
        _wake.Dispose();
    }

    private async Task FinalAttemptAsync(Stopwatch clock)
    {
        while (true)
        {
            var batch = _store.Oldest();
            var left = _o.FinalAttempt - clock.Elapsed;
            if (batch is null || left <= TimeSpan.Zero) return;
            if (await SendAsync(batch, left, _hardStop.Token).ConfigureAwait(false) is not null) return;
        }
    }
}
