namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"show_interstitial": an interstitial was shown; counts interstitials for the milestone events.</summary>
public class OrvaneLogShowInterstitial : BaseOrvaneAnalyticLog
{
    private bool _milestoneDone;

    public string placement = "";

    /// <summary>Left out while unset.</summary>
    public int level = int.MinValue;

    public string mode = "";

    public override string EventName => nameof(EventNameEnum.show_interstitial);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(nameof(ParameterEnum.placement), placement ?? "") };
        if (level != int.MinValue) list.Add(new LogParameter(nameof(ParameterEnum.level), level));
        if (!string.IsNullOrEmpty(mode)) list.Add(new LogParameter(nameof(ParameterEnum.mode), mode));
        return list;
    }

    public override void Post(bool logAf = false, int debugLog = 0)
    {
        base.Post(logAf, debugLog);
        // Once per event: a queued event is posted again when the queue is flushed, and one interstitial counts once.
        if (_milestoneDone) return;
        _milestoneDone = true;
        OrvaneLogRecursive.Log(this);
    }
}
