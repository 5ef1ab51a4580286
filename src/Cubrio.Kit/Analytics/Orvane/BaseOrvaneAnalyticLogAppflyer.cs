/*
 * Turns a subclass's name and string pairs into text parameters and hands them straight to the
 * kernel's attribution façade, with no readiness check or queue on the way.
 */
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>An event for the attribution service alone.</summary>
public abstract class BaseOrvaneAnalyticLogAppflyer
{
    public abstract Dictionary<string, string> GetParameters();

    public abstract string EventName { get; }

    public void Post()
    {
        var logs = new List<Analytics.LogParameter>();
        foreach (var (key, value) in GetParameters()) logs.Add(new Analytics.LogParameter(key, value));
        Kernel.LogAppFlyer(EventName, logs);
    }
}
