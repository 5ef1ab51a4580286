/*
 * Sends the level and, if there is one, the character, from fields set before Post.
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"level_up"; the level travels as text here.</summary>
public class OrvaneLogLevelUp : BaseOrvaneAnalyticLog
{
    public int level;
    public string character = "";

    public override string EventName => nameof(EventNameEnum.level_up);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter> { new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)) };
        // A null or empty character is left out, not sent as empty text.
        if (!string.IsNullOrEmpty(character)) list.Add(new LogParameter(nameof(ParameterEnum.character), character));
        return list;
    }
}
