/*
 * Marks the end of a tutorial step with the same two parameters as the begin event, so the pair
 * can be matched on placement and step.
 */
namespace Cubrio.Kit.Analytics.Orvane;

public class OrvaneLogTutorialComplete : BaseOrvaneAnalyticLog
{
    public string placement;
    public int step;

    public OrvaneLogTutorialComplete(string placement, int step)
    {
        this.placement = placement;
        this.step = step;
    }

    public override string EventName => nameof(EventNameEnum.tutorial_complete);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.step), step),
    ];
}
