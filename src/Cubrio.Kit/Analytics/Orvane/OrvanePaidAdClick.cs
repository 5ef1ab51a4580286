namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"paid_ad_click": the user clicked an ad.</summary>
public class OrvanePaidAdClick : BaseOrvaneAnalyticLog
{
    public AdTypeLog ad_format;
    public string ad_placement = "";

    /// <summary>The analytics installation id; empty while it is unknown.</summary>
    public string? fb_instance_id;

    public override string EventName => nameof(EventNameEnum.paid_ad_click);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.ad_format), ad_format.ToString()),
        new(nameof(ParameterEnum.ad_placement), ad_placement ?? ""),
        new(nameof(ParameterEnum.fb_instance_id), fb_instance_id ?? ""),
    ];
}
