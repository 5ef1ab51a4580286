/*
 * Reports a score with its level and an optional mode, from fields set before Post.
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"post_score"; the level travels as text here.</summary>
public class OrvaneLogPostScore : BaseOrvaneAnalyticLog
{
    public int score;
    public int level;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.post_score);

    public override List<LogParameter> GetParameters()
    {
        // Score stays a number: 500 points at level 12 go out as the integer 500 and the text
        // "12".
        var list = new List<LogParameter>
        {
            new(nameof(ParameterEnum.score), score),
            new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)),
        };
        if (!string.IsNullOrEmpty(mode)) list.Add(new LogParameter(nameof(ParameterEnum.mode), mode));
        return list;
    }
}
