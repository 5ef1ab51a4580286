using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>An analytics event that knows its name and builds its own parameters.</summary>
public abstract class BaseOrvaneAnalyticLog
{
    protected LogParameter[]? _extra;

    /// <summary>Whether the attribution service gets the event too when it is sent from the queue.</summary>
    public bool PostAf { get; set; }

    /// <summary>The event's own parameters, in sending order; null when it has none.</summary>
    public abstract List<LogParameter>? GetParameters();

    public abstract string EventName { get; }

    /// <summary>Parameters appended after the event's own.</summary>
    public BaseOrvaneAnalyticLog SetExtraParameter(params LogParameter[]? extra)
    {
        _extra = extra;
        return this;
    }

    public void Post(bool logAf, bool debugLog) => Post(logAf, debugLog ? 1 : 0);

    /// <summary>
    /// Sends the event, or queues it until the platform is ready. <paramref name="debugLog"/> above 0 writes
    /// the event to the console; 1 and 2 also to the kit's debug log.
    /// </summary>
    public virtual void Post(bool logAf = false, int debugLog = 0)
    {
        if (OrvaneAnalyticTracker.FirebaseReady)
        {
            Send(logAf);
        }
        else
        {
            KitConsole.Write("Firebase not ready : OrvaneAnalyticTracker.FirebaseReady, pust to queued");
            PostAf = logAf;
            OrvaneTrackingHelper.NotReadyQueues.Add(this);
        }

        if (debugLog > 0) WriteDebug(debugLog);
    }

    private void Send(bool logAf)
    {
        // A copy: some events hand out a list they keep.
        var list = new List<LogParameter>(GetParameters() ?? []);
        list.Add(new LogParameter(nameof(network_connect_type), OrvaneAnalyticTracker.ConnectType().ToString()));
        if (_extra is not null) list.AddRange(_extra);

        var parameters = new AnalyticsParameter[list.Count];
        for (var i = 0; i < list.Count; i++) parameters[i] = list[i].Param;
        OrvaneAnalyticTracker.Platform.LogEvent(EventName, parameters);

        if (logAf) LogAf(list);

        var onScreen = OrvaneAnalyticTracker.OnScreenDebugLog;
        onScreen?.Invoke("LogEvent:" + EventName + "\t " + string.Join("-", list.Select(p => p.GetDisplayMinify())));
    }

    private void WriteDebug(int debugLog)
    {
        var parameters = GetParameters() ?? [];
        var text = "Log: " + EventName + "\n" + string.Join("\n", parameters.Select(p => p.GetDisplay()));
        KitConsole.Write("Orvane " + text);
        // Level 2 also forces the line into the stored debug log, which arrives with the debug tools.
        if (debugLog is 1 or 2) UIDebugLog.Log(text, UIDebugLog.LogType.Service);
    }

    /// <summary>Sends the event to the attribution service; only text parameters carry a value.</summary>
    public virtual void LogAf(List<LogParameter> list)
    {
        var logs = new List<Analytics.LogParameter>(list.Count);
        foreach (var p in list)
        {
            logs.Add(new Analytics.LogParameter(p.stringKey, p.type == ParamType.StringType ? p.stringValue ?? "" : ""));
        }
        // The kernel's façade rejects a duplicate key: two parameters of one name are a programming error.
        Kernel.LogAppFlyer(EventName, logs);
    }
}
