/*
 * Stands in for IAnalyticsPlatform without keeping any state, so calls may come in any order and
 * from any thread; SetCrashUserId falls to the interface's empty default.
 */
namespace Cubrio.Platform.Services.Analytics;

/// <summary>No analytics platform: the dependency check answers unavailable and every call is dropped.</summary>
public sealed class NoAnalyticsPlatform : IAnalyticsPlatform
{
    /// <summary>
    /// Empty accessors keep no reference to the subscriber, and the event can never fire.
    /// </summary>
    public event Action<string>? TokenReceived { add { } remove { } }

    public event Action<string>? MessageReceived { add { } remove { } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableMissing);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
    }

    public void SetUserProperty(string name, string? value)
    {
    }

    public void SetUserId(string? id)
    {
    }

    /// <summary>
    /// The failure travels inside the returned task, so the caller meets it on awaiting, not at the
    /// call.
    /// </summary>
    public Task<string> GetInstallationIdAsync() => Task.FromException<string>(new InvalidOperationException("no analytics platform"));

    public void CrashLog(string line)
    {
    }

    public void CrashException(Exception exception)
    {
    }
}
