using Cubrio.Platform.Services.RemoteConfig;


namespace Cubrio.Tests.Fakes;

/// <summary>
/// A remote-configuration service a test steers: what the next fetch does, what the "server" holds, and
/// what was handed in. Fetches complete at once unless held; activation takes effect at once.
/// </summary>
public sealed class FakeRemoteConfigPlatform : IRemoteConfigPlatform
{
    public enum Outcome
    {
        Succeed,
        Fail,
        Throttle,
        Cancel,
        Hold,
    }

    private Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Fetched but not yet activated values. Null means there is nothing to activate.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private RemoteFetchInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UnixEpoch, DateTime.UnixEpoch);
    private TaskCompletionSource? _held;

    /// <summary>What a successful fetch brings.</summary>
    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);

    public Outcome NextFetch { get; set; } = Outcome.Succeed;

    public DateTime Now { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }

    public int SetDefaultsCalls { get; private set; }

    public int FetchCalls { get; private set; }

    public List<TimeSpan> CacheExpirations { get; } = [];

    /// <summary>
    /// Pending is laid over the stored info only while a fetch is held, so the other fields still
    /// describe the last finished fetch.
    /// </summary>
    public RemoteFetchInfo Info => _held is null ? _info : _info with { LastFetchStatus = LastFetchStatus.Pending };

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        SetDefaultsCalls++;
        _defaults = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        Defaults = _defaults;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCalls++;
        CacheExpirations.Add(cacheExpiration);
        if (NextFetch != Outcome.Hold) return Finish(NextFetch);
        _held = new TaskCompletionSource();
        return _held.Task;
    }

    /// <summary>Ends a held fetch the given way.</summary>
    public void Release(Outcome outcome)
    {
        var held = _held ?? throw new InvalidOperationException("no fetch is held");
        // Cleared before the held task completes, because awaiting code may run inside SetResult.
        // By then Info must no longer say Pending, and Finish must have stored the outcome.
        _held = null;
        var done = Finish(outcome);
        if (done.IsCompletedSuccessfully) held.SetResult();
        else if (done.IsCanceled) held.SetCanceled();
        else held.SetException(done.Exception!.InnerExceptions);
    }

    private Task Finish(Outcome outcome)
    {
        switch (outcome)
        {
            case Outcome.Succeed:
                // A snapshot: changes a test makes to Server after this point are seen only by a
                // later fetch.
                _fetched = new Dictionary<string, string>(Server, StringComparer.Ordinal);
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = Now };
                return Task.CompletedTask;
            case Outcome.Throttle:
                // The throttle ends one minute after the settable Now: with the default clock of
                // 12:00 that is 12:01.
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = Now.AddMinutes(1) };
                return Task.FromException(new InvalidOperationException("throttled"));
            case Outcome.Cancel:
                // Cancelling leaves _info as it was, unlike a failure.
                return Task.FromCanceled(new CancellationToken(true));
            // Fail lands here, and so does Release(Outcome.Hold), which therefore ends the fetch
            // as a network error.
            default:
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return Task.FromException(new InvalidOperationException("no network"));
        }
    }

    public Task<bool> ActivateAsync()
    {
        // False means no new fetch since the last activation. A second call in a row gives false,
        // since the first one cleared _fetched.
        if (_fetched is null) return Task.FromResult(false);
        // The whole set is replaced, not merged: a key missing from the fetched copy falls back to
        // its default, even if SetActive had put it there.
        _active = _fetched;
        _fetched = null;
        return Task.FromResult(true);
    }

    /// <summary>Puts a value among the active ones, as if a fetch of an earlier run had been activated.</summary>
    public void SetActive(string key, string value) => _active[key] = value;

    public RemoteConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, RemoteValueSource.Remote);
        return _defaults.TryGetValue(key, out var fallback) ? RemoteConfigValue.FromDefault(fallback) : RemoteConfigValue.Empty;
    }
}
