using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"screen_view" of the screen last announced: the one that was showing before an ad.</summary>
public class OrvaneLogLastScreenView : BaseOrvaneAnalyticLog
{
    public override string EventName => nameof(EventNameEnum.screen_view);

    public override List<LogParameter> GetParameters() => OrvaneLogScreenView.ScreenLogs(
        PlayerPrefs.GetString(OrvaneLogScreenView.LastScreenKey),
        PlayerPrefs.GetString(OrvaneLogScreenView.LastScreenClassKey));
}
