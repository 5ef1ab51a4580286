/*
 * Builds shortcut, placement and level, in that order, from fields the caller sets before Post.
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"click_icon_shortcut"; the level travels as text here.</summary>
public class OrvaneLogClickIconShortcut : BaseOrvaneAnalyticLog
{
    public string shortcut = "";
    public string placement = "";
    public int level;

    public OrvaneLogClickIconShortcut()
    {
    }

    public OrvaneLogClickIconShortcut(string shortcut) => this.shortcut = shortcut;

    public override string EventName => nameof(EventNameEnum.click_icon_shortcut);

    /// <summary>
    /// Null text becomes "", so the event carries all three parameters; level 12 is sent as "12" in
    /// any culture.
    /// </summary>
    public override List<LogParameter> GetParameters() =>
    [
        new(nameof(ParameterEnum.shortcut), shortcut ?? ""),
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)),
    ];
}
