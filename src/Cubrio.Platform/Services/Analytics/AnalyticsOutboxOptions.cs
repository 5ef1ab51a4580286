namespace Cubrio.Platform.Services.Analytics;

/// <summary>The outbox's timing and limits; tests shorten the times to milliseconds.</summary>
public sealed class AnalyticsOutboxOptions
{
    /// <summary>The wait after the first failed post; it doubles with each further failure.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long new lines gather before they are cut into a batch, so one post carries several.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A batch is cut once the waiting lines reach this size.</summary>
    public long MaxBatchBytes { get; init; } = 256 * 1024;

    /// <summary>What the outbox may hold on disk; past it the oldest batches are dropped.</summary>
    public long MaxOutboxBytes { get; init; } = 50L * 1024 * 1024;

    /// <summary>How long one post may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the orderly end may spend on a last attempt to deliver what waits.</summary>
    public TimeSpan FinalAttempt { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Largest answer read from the endpoint; the body is not used.</summary>
    public long MaxAnswerBytes { get; init; } = 64 * 1024;
}
