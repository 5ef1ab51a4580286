namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"app_spent_time" with the level and mode in front, laid out as <see cref="OrvaneCompleteSceneTime"/>.</summary>
public class OrvaneAppSpentTime : OrvaneCompleteSceneTime
{
    public override string EventName => nameof(EventNameEnum.app_spent_time);
}
