using Cubrio.Desktop.Stats;
using Cubrio.Platform.Services.RemoteConfig;

namespace Cubrio.Desktop.Report;

/// <summary>The games of one remote configuration in a balance report: what they were played with, and what came of them.</summary>
public sealed record BalanceRun
{
    /// <summary>"A" for the run's own configuration, "B" for the one it is compared with.</summary>
    public required string Label { get; init; }

    /// <summary>The remote configuration source as given; null when none was (the data folder's file, or none).</summary>
    public string? ConfigSource { get; init; }

    /// <summary>Whether the configuration reached the game; the games of one that did not were played on cached values or defaults.</summary>
    public required ConfigOutcome Config { get; init; }

    /// <summary>The numbers of the stats file of this run.</summary>
    public required RunStats Stats { get; init; }

    /// <summary>The game's remote settings as read at the end of the run, in the order the game reads them.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> RemoteValues { get; init; }
}

/// <summary>How the remote-configuration fetch of a run ended.</summary>
public enum ConfigOutcome
{
    Loaded,
    Failed,

    /// <summary>The run ended before the fetch answered.</summary>
    Pending,

    /// <summary>No fetch was made (the run ended before the game asked for one).</summary>
    NotFetched,
}

/// <summary>Reads a run's <see cref="ConfigOutcome"/> from the remote-configuration platform.</summary>
public static class ConfigOutcomes
{
    public static ConfigOutcome Of(RemoteFetchInfo info) => info.LastFetchStatus switch
    {
        LastFetchStatus.Pending => ConfigOutcome.Pending,
        LastFetchStatus.Failure => ConfigOutcome.Failed,
        _ => info.FetchTime > DateTime.UnixEpoch ? ConfigOutcome.Loaded : ConfigOutcome.NotFetched,
    };

    public static string Describe(this ConfigOutcome outcome) => outcome switch
    {
        ConfigOutcome.Loaded => "loaded",
        ConfigOutcome.Failed => "did not load: played on the cached values or the defaults",
        ConfigOutcome.Pending => "still loading when the run ended",
        _ => "never fetched",
    };
}
