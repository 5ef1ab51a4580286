using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;

namespace Cubrio.Tests.Fakes;

/// <summary>The analytics service as the kernel's façade sees it, keeping each event as "name key=value,...".</summary>
internal sealed class EventLog : BaseService, IAnalyticsSink
{
    public List<string> Lines { get; } = [];

    public bool IsAvailable => true;

    public void LogEvent(string eventName, IReadOnlyList<LogParameter>? parameters) =>
        Lines.Add(parameters is null ? eventName : eventName + " " + string.Join(",", parameters.Select(p => $"{p.stringKey}={p.stringValue}")));

    public void SetUserProperty(string name, string value)
    {
    }

    /// <summary>A kernel with this as its only service, in a scene that has none.</summary>
    public static EventLog Attach(GameEngine engine)
    {
        var node = engine.CreateNode("Kit");
        var log = node.AddComponent(new EventLog());
        node.AddComponent(new Kernel());
        return log;
    }
}
