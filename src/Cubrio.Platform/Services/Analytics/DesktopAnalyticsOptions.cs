using Cubrio.Platform.Services.Web;


namespace Cubrio.Platform.Services.Analytics;

/// <summary>How the desktop analytics platform behaves; the defaults are those of a real run.</summary>
public sealed class DesktopAnalyticsOptions
{
    /// <summary>How long the dependency check takes to answer, like a device checking its services.</summary>
    public TimeSpan DependencyDelay { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>What the dependency check answers; another status tries the kit's "unavailable" path.</summary>
    public DependencyStatus DependencyAnswer { get; init; } = DependencyStatus.Available;

    /// <summary>How long after the first subscription the push-messaging token arrives.</summary>
    public TimeSpan TokenDelay { get; init; } = TimeSpan.FromMilliseconds(300);

    /// <summary>Longest time a recorded line waits in memory before it is written to analytics.jsonl.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Size at which analytics.jsonl becomes analytics.1.jsonl and a new file begins.</summary>
    public long MaxEventsFileBytes { get; init; } = AnalyticsJournal.DefaultMaxFileBytes;

    /// <summary>Size at which crash.log becomes crash.1.log and a new file begins.</summary>
    public long MaxCrashFileBytes { get; init; } = Systems.CrashLogFile.DefaultMaxBytes;

    /// <summary>
    /// An http or https address that also receives every line, in batches, through the outbox. Null: nothing
    /// leaves the machine. It may carry a key in its query; it is never written to the log whole.
    /// </summary>
    public string? Endpoint { get; init; }

    /// <summary>The web requests the outbox posts with; when null and an endpoint is set, the platform makes and owns its own.</summary>
    public IWebRequests? Web { get; init; }

    /// <summary>Report no network to the web requests the platform makes itself: the outbox keeps everything.</summary>
    public bool Offline { get; init; }

    public AnalyticsOutboxOptions Outbox { get; init; } = new();
}
