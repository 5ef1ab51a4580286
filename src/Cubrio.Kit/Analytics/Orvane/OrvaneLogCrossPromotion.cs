/*
 * Sends cross_pro without parameters of its own; the base class treats null as an empty list.
 */
namespace Cubrio.Kit.Analytics.Orvane;

public class OrvaneLogCrossPromotion : BaseOrvaneAnalyticLog
{
    public override string EventName => nameof(EventNameEnum.cross_pro);

    public override List<LogParameter>? GetParameters() => null;
}
