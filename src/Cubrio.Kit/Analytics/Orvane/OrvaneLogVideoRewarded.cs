namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"video_rewarded": the user earned a rewarded ad's reward.</summary>
public class OrvaneLogVideoRewarded : BaseOrvaneAnalyticLog
{
    public string placement = "";

    /// <summary>Left out at int.MinValue, but starts at 0, so an unset level is sent as 0.</summary>
    public int level;

    public string mode = "";
    public string item_type = "";
    public string item_id = "";
    public int value;

    public override string EventName => nameof(EventNameEnum.video_rewarded);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(nameof(ParameterEnum.placement), placement ?? "") };
        if (level != int.MinValue) list.Add(new LogParameter(nameof(ParameterEnum.level), level));
        if (!string.IsNullOrEmpty(mode)) list.Add(new LogParameter(nameof(ParameterEnum.mode), mode));
        if (!string.IsNullOrEmpty(item_type)) list.Add(new LogParameter(nameof(ParameterEnum.item_type), item_type));
        if (!string.IsNullOrEmpty(item_id)) list.Add(new LogParameter(nameof(ParameterEnum.item_id), item_id));
        list.Add(new LogParameter(nameof(ParameterEnum.value), value));
        return list;
    }
}
