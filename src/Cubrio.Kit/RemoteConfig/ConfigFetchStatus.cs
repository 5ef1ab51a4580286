/*
 * Fetch state that decides which source config reads use.
 */
namespace Cubrio.Kit.RemoteConfig;

public enum ConfigFetchStatus
{
    NotStarted = 0,
    Fetching = 1,
    Fetched = 2,
    /// <summary>
    /// Values kept from an earlier fetch still count.
    /// </summary>
    FetchedFail = 3,
}
