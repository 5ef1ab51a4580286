namespace Cubrio.Kit.Analytics;

/// <summary>Where the kernel's façade sends analytics events; the analytics service implements it.</summary>
public interface IAnalyticsSink
{
    /// <summary>The analytics platform can take events now.</summary>
    bool IsAvailable { get; }

    void LogEvent(string eventName, IReadOnlyList<LogParameter>? parameters);

    void SetUserProperty(string property, string value);
}
