/*
 * Adds the placement and the time after the level and mode from BaseLogs; a subclass that
 * overrides only the event name keeps this same layout.
 */
namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"complete_scene_time": milliseconds spent to complete a scene of a level.</summary>
public class OrvaneCompleteSceneTime : OrvaneLogBasic
{
    public string placement = "";
    public int time_msec;

    public override string EventName => "complete_scene_time";

    public override List<LogParameter> GetParameters()
    {
        var list = BaseLogs();
        list.Add(new LogParameter(nameof(ParameterEnum.placement), placement ?? ""));
        list.Add(new LogParameter(nameof(ParameterEnum.time_msec), time_msec));
        return list;
    }
}
