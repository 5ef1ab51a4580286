/*
 * Announces a screen and stores its name and class in PlayerPrefs, where OrvaneLogLastScreenView
 * reads them back and builds its list through the same ScreenLogs. Building the parameters has
 * side effects, so each GetParameters call, including the one for debug output, repeats them.
 */
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"screen_view": also remembers the screen, so it can be announced again after an ad.</summary>
public class OrvaneLogScreenView : BaseOrvaneAnalyticLog
{
    internal const string LastScreenKey = "last_screen";
    internal const string LastScreenClassKey = "last_screen_class";

    public string screen_name = "";
    public string screen_class = "";
    /// <summary>
    /// Set to false to announce a screen without replacing the stored one.
    /// </summary>
    public bool saveLastScreen = true;

    public override string EventName => nameof(EventNameEnum.screen_view);

    public override List<LogParameter> GetParameters()
    {
        if (saveLastScreen)
        {
            PlayerPrefs.SetString(LastScreenKey, screen_name ?? "");
            PlayerPrefs.SetString(LastScreenClassKey, screen_class ?? "");
        }
        return ScreenLogs(screen_name, screen_class);
    }

    /// <summary>
    /// Sets the last_screen user property even when nothing is stored; an empty class is left out,
    /// an empty name is sent.
    /// </summary>
    internal static List<LogParameter> ScreenLogs(string? screenName, string? screenClass)
    {
        OrvaneAnalyticTracker.Platform.SetUserProperty(nameof(UserPropertyName.last_screen), screenName ?? "");
        var list = new List<LogParameter> { new(nameof(ParameterEnum.screen_name), screenName ?? "") };
        if (!string.IsNullOrEmpty(screenClass)) list.Add(new LogParameter(nameof(ParameterEnum.screen_class), screenClass));
        return list;
    }
}
