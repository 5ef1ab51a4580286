/*
 * Reports the use of a booster from fields the caller fills in. Name and level are always sent, a
 * null name as empty text.
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"use_booster"; the level travels as text here.</summary>
public class OrvaneLogUseBooster : BaseOrvaneAnalyticLog
{
    public string name = "";
    public int level;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.use_booster);

    public override List<LogParameter> GetParameters()
    {
        var list = new List<LogParameter>
        {
            new(nameof(ParameterEnum.name), name ?? ""),
            new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)),
        };
        // Mode is added only when it has text, so an event without one lacks the key instead of
        // carrying an empty value.
        if (!string.IsNullOrEmpty(mode)) list.Add(new LogParameter(nameof(ParameterEnum.mode), mode));
        return list;
    }
}
