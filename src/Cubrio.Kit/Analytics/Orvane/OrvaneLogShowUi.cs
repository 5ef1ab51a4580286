/*
 * Builds the panel-opened event from public fields that the caller fills in. GetParameters adds
 * all six entries in a fixed order, so a null string goes out as empty text and an unset level as
 * "0".
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"show_ui": a panel was opened; every parameter is text and always present.</summary>
public class OrvaneLogShowUi : BaseOrvaneAnalyticLog
{
    public string placement = "";
    public string action = "";
    public string open_by = "";
    public string name = "";
    public int level;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.show_ui);

    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.action), action ?? ""),
        new(nameof(ParameterEnum.open_by), open_by ?? ""),
        new(nameof(ParameterEnum.name), name ?? ""),
        new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)),
        new(nameof(ParameterEnum.mode), mode ?? ""),
    ];
}
