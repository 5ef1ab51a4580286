using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>
/// A user property that waits in the typed events' queue while analytics is not ready, so an answer given
/// before it is (the consent form on a first start) still reaches it, in order with the events around it.
/// </summary>
public sealed class OrvaneUserProperty(string name, string value) : BaseOrvaneAnalyticLog
{
    public override string EventName => name;

    public override List<LogParameter>? GetParameters() => null;

    public override void Post(bool logAf = false, int debugLog = 0)
    {
        if (OrvaneAnalyticTracker.FirebaseReady) Kernel.SetUserProperty(name, value);
        else OrvaneTrackingHelper.NotReadyQueues.Add(this);
    }
}
