/*
 * Reports time spent at a placement, with the duration sent as a float.
 */
namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"app_spent_time": milliseconds spent at a placement.</summary>
public class OrvaneLogSpentTime : BaseOrvaneAnalyticLog
{
    public string placement = "";
    public long time_msec;

    public override string EventName => nameof(EventNameEnum.app_spent_time);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.time_msec), (float)time_msec),
    ];
}
