using System.Text.Json;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.RemoteConfig;

/// <summary>
/// The desktop's remote configuration. A source is one JSON object mapping each remote key to its value:
/// strings are kept as they are, numbers as written, booleans as "true"/"false", and arrays and objects
/// as their JSON text (as the real service keeps its JSON parameters); a null is logged and skipped.
/// The source is an http(s) address or a file; without one, remote_config.json in the data folder when it
/// exists, else every fetch fails the way an offline device's does. Offline, every fetch fails.
/// A fetch runs on a worker task (or, with <see cref="AnswerAtOnce"/>, on the caller's thread); HTTP 429 throttles further fetches for its Retry-After (a minute when it
/// names none). Fetched values become active only on <see cref="ActivateAsync"/>, which takes effect at
/// once. As the phone service does, the active values are kept (remote_config_active.json in the data
/// folder) and are the active ones of the next run until it activates a fetch of its own, so an offline
/// start still reads the last tuning the service delivered.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfigPlatform
{
    public const string DefaultFileName = "remote_config.json";

    /// <summary>The last activated values, kept across runs.</summary>
    public const string ActiveFileName = "remote_config_active.json";

    private readonly string? _source;
    private readonly string? _dataDir;
    private readonly bool _offline;
    private readonly IWebRequests? _web;
    private readonly Logger _log;
    private readonly object _gate = new();

    private Dictionary<string, RemoteConfigValue> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteConfigValue>? _fetched;
    private Dictionary<string, RemoteConfigValue>? _active;
    private LastFetchStatus _lastStatus = LastFetchStatus.Success;
    private FetchFailureReason _lastReason = FetchFailureReason.Invalid;
    private DateTime _throttledUntil = DateTime.UnixEpoch;
    private DateTime _fetchTime = DateTime.UnixEpoch;
    private int _inFlight;

    public DesktopRemoteConfig(string? source, string? dataDir, bool offline, IWebRequests? web, Logger log)
    {
        _source = string.IsNullOrWhiteSpace(source) ? null : source.Trim();
        _dataDir = dataDir;
        _offline = offline;
        _web = web;
        _log = log;
        _active = LoadKept();
    }

    private string? KeptPath => _dataDir is null ? null : Path.Combine(_dataDir, ActiveFileName);

    private Dictionary<string, RemoteConfigValue>? LoadKept()
    {
        if (KeptPath is not { } path || !File.Exists(path)) return null;
        try
        {
            var bytes = Storage.PreferenceFile.ReadCapped(path, out var length)
                ?? throw new FetchFailure(FetchFailureReason.Error, $"{path} is {length} bytes, over the cap");
            var values = Parse(bytes, path);
            _log.Info($"remote config: {values.Count} values kept from the last activated fetch");
            return values;
        }
        catch (FetchFailure failure)
        {
            var aside = Storage.PreferenceFile.SetAside(path, "unreadable");
            _log.Warn($"remote config: the kept values could not be read ({failure.Message}); moved to {aside}, the defaults apply until a fetch");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"remote config: the kept values in {path} could not be read: {ex.Message}");
        }
        return null;
    }

    private void Keep(Dictionary<string, RemoteConfigValue> values)
    {
        if (KeptPath is not { } path) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal)) json.WriteString(key, value.StringValue);
            json.WriteEndObject();
        }
        try
        {
            Storage.PreferenceFile.WriteAtomically(path, buffer.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"remote config: the activated values could not be kept in {path}: {ex.Message}");
        }
    }

    /// <summary>Longest wait for an address to answer.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest answer or file read, in bytes.</summary>
    public long MaxBytes { get; init; } = 1024 * 1024;

    /// <summary>How long a 429 throttles when the server names no Retry-After.</summary>
    public TimeSpan DefaultThrottle { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The longest a 429 throttles, whatever its Retry-After asks.</summary>
    public TimeSpan MaxThrottle { get; init; } = TimeSpan.FromHours(1);

    /// <summary>
    /// The fetch is made on the calling thread and its task is complete when returned. A headless run steps
    /// frames far faster than a file or a server answers, so a worker's answer would land on a different
    /// frame each run; at once, the same seed plays the same games every time.
    /// </summary>
    public bool AnswerAtOnce { get; init; }

    /// <summary>The clock of fetch and throttle times (UTC).</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    public RemoteFetchInfo Info
    {
        get
        {
            lock (_gate)
                return new RemoteFetchInfo(_inFlight > 0 ? LastFetchStatus.Pending : _lastStatus, _lastReason, _throttledUntil, _fetchTime);
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var map = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            if (value is not null) map[key] = RemoteConfigValue.FromDefault(value);
        }
        lock (_gate) _defaults = map;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            var now = UtcNow();
            if (now < _throttledUntil)
            {
                _lastStatus = LastFetchStatus.Failure;
                _lastReason = FetchFailureReason.Throttled;
                _log.Warn($"remote config: fetch refused, throttled until {_throttledUntil:O}");
                return Task.FromException(new FetchFailure(FetchFailureReason.Throttled, $"fetching is throttled until {_throttledUntil:O}"));
            }
            if (cacheExpiration > TimeSpan.Zero && _fetched is not null && _lastStatus == LastFetchStatus.Success && now - _fetchTime < cacheExpiration)
                return Task.CompletedTask;
            _inFlight++;
        }
        if (!AnswerAtOnce) return Task.Run(FetchOnceAsync);
        var fetch = FetchOnceAsync();
        // Waited for here, on a thread with no synchronisation context: the reads continue on the pool.
        ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne();
        return fetch;
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null || ReferenceEquals(_fetched, _active)) return Task.FromResult(false);
            _active = _fetched;
            Keep(_active);
            return Task.FromResult(true);
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active is not null && _active.TryGetValue(key, out var remote)) return remote;
            return _defaults.TryGetValue(key, out var fallback) ? fallback : RemoteConfigValue.Empty;
        }
    }

    private async Task FetchOnceAsync()
    {
        try
        {
            var (bytes, from) = await ReadSourceAsync().ConfigureAwait(false);
            var values = Parse(bytes, from);
            lock (_gate)
            {
                _fetched = values;
                _lastStatus = LastFetchStatus.Success;
                _fetchTime = UtcNow();
            }
            _log.Info($"remote config: fetched {values.Count} values from {from}");
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the fetch failed and says why: a surprise must not leave the last status standing.
            var failure = ex as FetchFailure ?? new FetchFailure(FetchFailureReason.Error, $"{ex.GetType().Name}: {ex.Message}");
            lock (_gate)
            {
                _lastStatus = LastFetchStatus.Failure;
                _lastReason = failure.Reason;
            }
            _log.Warn($"remote config: fetch failed: {failure.Message}");
            if (ReferenceEquals(failure, ex)) throw;
            throw failure;
        }
        finally
        {
            lock (_gate) _inFlight--;
        }
    }

    private async Task<(byte[] Bytes, string From)> ReadSourceAsync()
    {
        if (_offline) throw new FetchFailure(FetchFailureReason.Error, "offline: no network");
        var source = _source;
        if (source is null)
        {
            var local = _dataDir is null ? null : Path.Combine(_dataDir, DefaultFileName);
            if (local is null || !Storage.DataFile.Exists(local))
                throw new FetchFailure(FetchFailureReason.Error, $"no source configured and no {DefaultFileName} in the data folder");
            source = local;
        }
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return (await ReadAddressAsync(uri).ConfigureAwait(false), uri.ToString());
        var path = uri is { IsFile: true } ? uri.LocalPath : source;
        return (await ReadFileAsync(path).ConfigureAwait(false), path);
    }

    private async Task<byte[]> ReadAddressAsync(Uri address)
    {
        if (_web is null) throw new FetchFailure(FetchFailureReason.Error, $"no web access to read {address}");
        var answer = await _web.GetAsync(address, MaxBytes, Timeout).ConfigureAwait(false);
        if (answer.StatusCode == 429)
        {
            // A server's word on how long to wait is taken up to a cap: a year-long Retry-After must not silence a player's game.
            var wait = answer.RetryAfter is { } after && after > TimeSpan.Zero ? after : DefaultThrottle;
            if (wait > MaxThrottle) wait = MaxThrottle;
            DateTime until;
            lock (_gate)
            {
                until = UtcNow() + wait;
                _throttledUntil = until;
            }
            throw new FetchFailure(FetchFailureReason.Throttled, $"{address} answered 429; throttled until {until:O}");
        }
        if (!answer.Succeeded) throw new FetchFailure(FetchFailureReason.Error, $"{address}: {answer.Error ?? "HTTP " + answer.StatusCode}");
        return answer.Body;
    }

    private Task<byte[]> ReadFileAsync(string path)
    {
        try
        {
            // Only a regular file, and never more than the cap, however long a pipe or a device would go on.
            return Task.FromResult(Storage.DataFile.ReadAll(path, MaxBytes));
        }
        catch (FileNotFoundException)
        {
            throw new FetchFailure(FetchFailureReason.Error, $"{path} does not exist");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FetchFailure(FetchFailureReason.Error, $"{path} cannot be read: {ex.Message}");
        }
    }

    private Dictionary<string, RemoteConfigValue> Parse(byte[] bytes, string from)
    {
        // A byte-order mark is how some editors save UTF-8; it says nothing about the values.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new FetchFailure(FetchFailureReason.Error, $"{from} is not UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new FetchFailure(FetchFailureReason.Error, $"{from} is not JSON: {ex.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FetchFailure(FetchFailureReason.Error, $"{from} is not a JSON object of keys to values");
            var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                string name;
                string? value;
                try
                {
                    name = member.Name;
                    value = member.Value.ValueKind switch
                    {
                        JsonValueKind.String => member.Value.GetString(),
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        JsonValueKind.Number or JsonValueKind.Object or JsonValueKind.Array => member.Value.GetRawText(),
                        _ => null,
                    };
                }
                catch (InvalidOperationException ex)
                {
                    // A lone surrogate escape makes a text no string can hold; the source is damaged, not one value.
                    throw new FetchFailure(FetchFailureReason.Error, $"{from} holds a text that is not valid Unicode: {ex.Message}");
                }
                if (value is null)
                {
                    _log.Warn($"remote config: '{name}' in {from} is null; skipped");
                    continue;
                }
                values[name] = new RemoteConfigValue(value, RemoteValueSource.Remote);
            }
            return values;
        }
    }

    /// <summary>A failed fetch and why; the task of the fetch faults with it.</summary>
    public sealed class FetchFailure(FetchFailureReason reason, string message) : Exception(message)
    {
        public FetchFailureReason Reason { get; } = reason;
    }
}
