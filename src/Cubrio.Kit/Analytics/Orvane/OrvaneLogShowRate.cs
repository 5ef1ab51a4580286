/*
 * Reports what happened at the rate prompt as two text parameters, open_by and action. Callers set
 * the two enum fields, and GetParameters turns them into text when the event is built.
 */
namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"show_rate": the rate prompt opened, and what the user did with it.</summary>
public class OrvaneLogShowRate : BaseOrvaneAnalyticLog
{
    public enum OpenBy
    {
        user,
        auto,
    }

    public enum RateAction
    {
        open,
        /// <summary>
        /// A C# name cannot start with a digit, so the star members are reversed here and
        /// ActionText restores the sent form.
        /// </summary>
        star_0,
        rate_now,
        other_star,
        star_5,
        star_4,
        close,
    }

    public OpenBy open_by;
    public RateAction action;

    public override string EventName => nameof(EventNameEnum.show_rate);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.open_by), open_by.ToString()),
        new(nameof(ParameterEnum.action), ActionText(action)),
    ];

    /// <summary>
    /// Spelled out because ToString would send "star_5" where "5_star" is wanted; a new member
    /// without an arm here throws when parameters are built.
    /// </summary>
    private static string ActionText(RateAction action) => action switch
    {
        RateAction.open => "open",
        RateAction.star_0 => "0_star",
        RateAction.rate_now => "rate_now",
        RateAction.other_star => "other_star",
        RateAction.star_5 => "5_star",
        RateAction.star_4 => "4_star",
        RateAction.close => "close",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "unknown rate action"),
    };
}
