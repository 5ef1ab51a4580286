/*
 * Marks the start of a tutorial step; the constructor makes callers give both values, and the step
 * is sent as a number, with a null placement as empty text.
 */
namespace Cubrio.Kit.Analytics.Orvane;

public class OrvaneLogTutorialBegin : BaseOrvaneAnalyticLog
{
    public string placement;
    public int step;

    public OrvaneLogTutorialBegin(string placement, int step)
    {
        this.placement = placement;
        this.step = step;
    }

    public override string EventName => nameof(EventNameEnum.tutorial_begin);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.step), step),
    ];
}
