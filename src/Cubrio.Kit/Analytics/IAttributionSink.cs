namespace Cubrio.Kit.Analytics;

/// <summary>Where the kernel's façade sends attribution events; the attribution service implements it.</summary>
public interface IAttributionSink
{
    void LogEvent(string eventName, IReadOnlyDictionary<string, string>? values);
}
