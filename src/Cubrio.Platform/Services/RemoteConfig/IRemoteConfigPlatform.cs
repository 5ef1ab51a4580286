namespace Cubrio.Platform.Services.RemoteConfig;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    /// <summary>No fetch has failed yet.</summary>
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>Where a remote value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>The key is unknown: neither fetched nor given a default.</summary>
    Static = 0,
    Default = 1,
    Remote = 2,
}

/// <summary>What the remote-configuration platform tells about its last fetch.</summary>
public readonly record struct RemoteFetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>The remote configuration half of the analytics platform. Called by the kit's remote configuration.</summary>
public interface IRemoteConfigPlatform
{
    /// <summary>Values (text, 32-bit int, double, bool) given when a key has no fetched value.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the remote values; a faulted task is a failed fetch. Fetched values are used only after <see cref="ActivateAsync"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    RemoteFetchInfo Info { get; }

    /// <summary>The active value for a key, else its default, else an empty static value.</summary>
    RemoteConfigValue GetValue(string key);
}
