using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// The desktop's analytics platform. Events, user properties and the user id become lines of
/// analytics.jsonl in the data folder (and, with an endpoint, batches posted through the outbox); crash
/// reports go to crash.log; the installation id lives in analytics_installation.json. The dependency
/// check and the push token answer a little later on another thread, as the device's services do.
/// What the real service would drop is flagged in the log and recorded unchanged. Calls from the frame
/// loop format one line and enqueue it; the disk and the network are left to background work.
/// Dispose at the end of the run: it writes what waits and makes the outbox's last short attempt.
/// </summary>
public sealed class DesktopAnalyticsPlatform : IAnalyticsPlatform, IDisposable
{
    public const string EventsFileName = "analytics.jsonl";
    public const string CrashFileName = "crash.log";
    public const string InstallationFileName = InstallationIdFile.FileName;
    public const string OutboxFolderName = AnalyticsOutbox.FolderName;

    private readonly string _dataDir;
    private readonly Logger _log;
    private readonly DesktopAnalyticsOptions _options;
    private readonly AnalyticsLimits _limits;
    private readonly AnalyticsJournal _journal;
    private readonly HttpWebRequests? _ownedWeb;
    private readonly CrashReportFile _crash;
    private readonly Lock _recordLock = new();
    private readonly Lock _subscribeLock = new();
    private readonly EventHandler _onProcessExit;
    private long _seq;
    private bool _collectionEnabled = true;
    private bool _droppedWhileOffLogged;
    private bool _droppedAfterEndLogged;
    private bool _recordFailureLogged;
    private bool _disposed;
    private Task<string>? _installationId;
    private Action<string>? _tokenReceived;
    private Action<string>? _messageReceived;
    private bool _tokenScheduled;

    public DesktopAnalyticsPlatform(string dataDir, Logger log, DesktopAnalyticsOptions? options = null)
    {
        _dataDir = dataDir;
        _log = log;
        _options = options ?? new DesktopAnalyticsOptions();
        _limits = new AnalyticsLimits(log);
        _crash = new CrashReportFile(System.IO.Path.Combine(dataDir, CrashFileName), log, _options.MaxCrashFileBytes);
        SessionId = Convert.ToHexStringLower(SecureRandom.GetBytes(8));
        EventsPath = System.IO.Path.Combine(dataDir, EventsFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"analytics: cannot use the data folder {dataDir}: {ex.Message}");
        }
        if (_options.Endpoint is { } endpoint)
        {
            var web = _options.Web ?? (_ownedWeb = new HttpWebRequests(_options.Offline));
            Outbox = AnalyticsOutbox.Open(dataDir, endpoint, web, _options.Outbox, log);
        }
        _journal = new AnalyticsJournal(EventsPath, log, Outbox, _options.FlushInterval, _options.MaxEventsFileBytes);
        // A run that ends without Dispose still gets its last second of lines onto the disk.
        _onProcessExit = (_, _) => _journal.Flush();
        AppDomain.CurrentDomain.ProcessExit += _onProcessExit;
        log.Info($"analytics: recording events in {EventsPath} (session {SessionId}){(Outbox is null ? "; nothing is posted" : "")}");
    }

    /// <summary>A new random id for every run; every line carries it.</summary>
    public string SessionId { get; }

    public string EventsPath { get; }

    /// <summary>The outbox when an endpoint is set and usable.</summary>
    internal AnalyticsOutbox? Outbox { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => AnswerLaterAsync(_options.DependencyDelay, _options.DependencyAnswer);

    private static async Task<DependencyStatus> AnswerLaterAsync(TimeSpan delay, DependencyStatus answer)
    {
        // Yield first, so even a zero delay answers on another thread, as the device's check does.
        await Task.Yield();
        if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
        return answer;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_recordLock)
        {
            if (_collectionEnabled == enabled) return;
            _collectionEnabled = enabled;
            _droppedWhileOffLogged = false;
        }
        _log.Info(enabled ? "analytics: collection is on" : "analytics: collection is off; events and user properties are not recorded until it is on again");
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        name ??= "";
        _limits.CheckEvent(name, parameters);
        lock (_recordLock)
        {
            if (!Accepting()) return;
            try
            {
                _journal.Add(AnalyticsLine.Event(DateTime.UtcNow, SessionId, ++_seq, name, parameters));
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                RecordFailed(ex);
            }
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        name ??= "";
        _limits.CheckUserProperty(name, value);
        lock (_recordLock)
        {
            if (!Accepting()) return;
            try
            {
                _journal.Add(AnalyticsLine.UserProperty(DateTime.UtcNow, SessionId, ++_seq, name, value));
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                RecordFailed(ex);
            }
        }
    }

    public void SetUserId(string? id)
    {
        _limits.CheckUserId(id);
        lock (_recordLock)
        {
            if (!Accepting()) return;
            try
            {
                _journal.Add(AnalyticsLine.UserId(DateTime.UtcNow, SessionId, ++_seq, id));
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                RecordFailed(ex);
            }
        }
    }

    /// <summary>Holds <see cref="_recordLock"/>.</summary>
    private bool Accepting()
    {
        if (_disposed)
        {
            if (!_droppedAfterEndLogged) _log.Warn("analytics: a record after the end of the run was not recorded");
            _droppedAfterEndLogged = true;
            return false;
        }
        if (_collectionEnabled) return true;
        if (!_droppedWhileOffLogged) _log.Info("analytics: collection is off; a record was not recorded");
        _droppedWhileOffLogged = true;
        return false;
    }

    private void RecordFailed(Exception ex)
    {
        if (_recordFailureLogged) return;
        _recordFailureLogged = true;
        _log.Error($"analytics: a record could not be written as JSON and was not recorded: {ex.Message}");
    }

    public Task<string> GetInstallationIdAsync()
    {
        lock (_subscribeLock)
        {
            // A failed read is tried again at the next ask; a good id is kept for the run.
            if (_installationId is null || _installationId.IsFaulted || _installationId.IsCanceled)
                _installationId = Task.Run(() => InstallationIdFile.LoadOrCreate(_dataDir, _log));
            return _installationId;
        }
    }

    public event Action<string>? TokenReceived
    {
        add
        {
            bool first;
            lock (_subscribeLock)
            {
                _tokenReceived += value;
                first = !_tokenScheduled;
                _tokenScheduled = true;
            }
            if (first) _ = DeliverTokenAsync();
        }
        remove
        {
            lock (_subscribeLock) _tokenReceived -= value;
        }
    }

    /// <summary>No message sender reaches a desktop; subscribers are kept and never called.</summary>
    public event Action<string>? MessageReceived
    {
        add
        {
            lock (_subscribeLock) _messageReceived += value;
        }
        remove
        {
            lock (_subscribeLock) _messageReceived -= value;
        }
    }

    /// <summary>One registration token per run, after the first subscription, on another thread. It is never written anywhere.</summary>
    private async Task DeliverTokenAsync()
    {
        await Task.Yield();
        if (_options.TokenDelay > TimeSpan.Zero) await Task.Delay(_options.TokenDelay).ConfigureAwait(false);
        Action<string>? handler;
        lock (_subscribeLock) handler = _tokenReceived;
        var token = Convert.ToBase64String(SecureRandom.GetBytes(105)).Replace('+', '-').Replace('/', '_');
        try
        {
            handler?.Invoke(token);
        }
        catch (Exception ex)
        {
            _log.Error($"analytics: a push-token subscriber failed: {ex.GetType().Name}");
        }
    }

    public void CrashLog(string line) => _crash.Line(line);

    public void CrashException(Exception exception) => _crash.Exception(exception);

    /// <summary>Writes every waiting line to analytics.jsonl (and the outbox) now.</summary>
    public void Flush() => _journal.Flush();

    public void Dispose()
    {
        lock (_recordLock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
        _journal.Dispose();
        Outbox?.Dispose();
        _ownedWeb?.Dispose();
        _log.Info($"analytics: {_seq} records this run, {_journal.LinesWritten} written to {EventsFileName}");
    }
}
