/*
 * Appends a level's result to the level, mode, phase and continue_with values from BaseLogs. The
 * list varies in length: each score appears only once it has been set, and the cause of losing
 * only when success is false.
 */
namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"level_end": how the level went.</summary>
public class OrvaneLogLevelEnd : OrvaneLogLevelStartEndBase
{
    public int use_booster_count;
    public int play_time;
    public int move_count;
    /// <summary>
    /// int.MinValue means "not set", so a real score of 0 or below is still sent.
    /// </summary>
    public int score = int.MinValue;
    public int highest_score = int.MinValue;
    public bool success;
    public bool is_first_play;
    public string lose_cause = "";

    public override string EventName => nameof(EventNameEnum.level_end);

    public override List<LogParameter> GetParameters()
    {
        var list = BaseLogs();
        list.Add(new LogParameter(nameof(ParameterEnum.use_booster_count), use_booster_count));
        list.Add(new LogParameter(nameof(ParameterEnum.play_time), play_time));
        list.Add(new LogParameter(nameof(ParameterEnum.move_count), move_count));
        if (score != int.MinValue) list.Add(new LogParameter(nameof(ParameterEnum.score), score));
        if (highest_score != int.MinValue) list.Add(new LogParameter(nameof(ParameterEnum.highest_score), highest_score));
        // Passed as lower-case text; the bool constructor would send "True" or "False" instead.
        list.Add(new LogParameter(nameof(ParameterEnum.success), success ? "true" : "false"));
        list.Add(new LogParameter(nameof(ParameterEnum.is_first_play), is_first_play ? "true" : "false"));
        if (!success) list.Add(new LogParameter(nameof(ParameterEnum.lose_cause), lose_cause ?? ""));
        return list;
    }
}
