/*
 * Keeps defaults in memory as given and converts them on each GetValue, while a fetch changes only
 * the status that Info reports.
 */
namespace Cubrio.Platform.Services.RemoteConfig;

/// <summary>No remote configuration: every fetch fails, every value is its default.</summary>
public sealed class NoRemoteConfigPlatform : IRemoteConfigPlatform
{
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts as the struct's zero value, so Info reads Success with reason Invalid until the first
    /// fetch.
    /// </summary>
    private RemoteFetchInfo _info;

    public RemoteFetchInfo Info => _info;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Merges into earlier defaults: a repeated key is overwritten, and keys absent from this
        // call stay.
        foreach (var (k, v) in defaults) _defaults[k] = v;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        return Task.FromException(new InvalidOperationException("no remote configuration"));
    }

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public RemoteConfigValue GetValue(string key) =>
        _defaults.TryGetValue(key, out var v) ? RemoteConfigValue.FromDefault(v) : RemoteConfigValue.Empty;
}
