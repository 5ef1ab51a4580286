/*
 * Turns game-level calls into analytics platform events and user properties. Each send first tests
 * the flag that the dependency check sets, and a call made before that is lost, since nothing here
 * queues it. Most sends test it through a helper that also writes a console line; the
 * single-parameter overload tests it silently. The enum overloads and the sink entry only convert
 * or choose, then hand on to the text-named overloads, which do the test. Ad revenue goes through
 * the tracker instead of straight to the platform.
 */
using System.Globalization;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Kit.Analytics;

/// <summary>Events, user properties and the platform's standard events; all dropped with a line while the platform is unavailable.</summary>
public partial class FireBaseController
{
    private const string NotReady = "Firebase Not ready to log event";

    /// <summary>
    /// The line for a dropped send. The overloads for a plain name, an enumerated name and one text
    /// parameter put a space before the game time; the others do not.
    /// </summary>
    internal static void ReportNotReady(bool spaced, float gameTime) =>
        KitConsole.Error(NotReady + (spaced ? " " : "") + gameTime.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Returns true when a send may go ahead; otherwise writes the dropped-send line with the
    /// current game time and returns false, so callers just return.
    /// </summary>
    private bool Available(bool spaced)
    {
        if (DependencyStatusAvailable) return true;
        ReportNotReady(spaced, Engine.Clock.Time);
        return false;
    }

    public void LogEvent(string eventName)
    {
        if (!Available(true)) return;
        Platform.LogEvent(eventName, []);
    }

    /// <summary>
    /// The member's name is the event name, so renaming a member renames the event: app_loading is
    /// sent as "app_loading".
    /// </summary>
    public void LogEvent(EventNameEnum eventName) => LogEvent(eventName.ToString());

    public void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (!Available(true)) return;
        Platform.LogEvent(eventName, [AnalyticsParameter.Of(paramName, paramValue)]);
    }

    public void LogEvent(string eventName, string paramName, int paramValue)
    {
        if (!Available(false)) return;
        // The cast picks the 64-bit integer form, matching what LogParameter builds for an int.
        Platform.LogEvent(eventName, [AnalyticsParameter.Of(paramName, (long)paramValue)]);
    }

    public void LogEvent(string eventName, string paramName, float paramValue)
    {
        if (!Available(false)) return;
        // Widening keeps the float's rounding: 0.1f is sent as about 0.100000001490116.
        Platform.LogEvent(eventName, [AnalyticsParameter.Of(paramName, (double)paramValue)]);
    }

    /// <summary>One parameter in its platform form; while unavailable nothing is sent and nothing logged.</summary>
    public void LogEvent(string eventName, LogParameter logParameter)
    {
        if (!DependencyStatusAvailable) return;
        Platform.LogEvent(eventName, [logParameter.Param]);
    }

    public void LogEvent(string eventName, IReadOnlyList<LogParameter> logs)
    {
        if (!Available(false)) return;
        // Each parameter already holds its platform form, so this only copies references in list
        // order; the parameters' own order value plays no part. An empty list sends the event
        // without parameters.
        var parameters = new AnalyticsParameter[logs.Count];
        for (var i = 0; i < parameters.Length; i++) parameters[i] = logs[i].Param;
        Platform.LogEvent(eventName, parameters);
    }

    public void LogEvent(EventNameEnum eventName, LogParameter[] logs) => LogEvent(eventName.ToString(), logs);

    public void SetUserProperty(string property, string value)
    {
        if (!Available(false)) return;
        Platform.SetUserProperty(property, value);
    }

    /// <summary>Stores the player's level and mode whatever the platform's state, then sets the "level" property.</summary>
    public void SetUserLevel(int level, string mode)
    {
        // Both values go to the player preferences before the availability test inside
        // SetUserProperty, so they survive a dropped send. Only the level is sent, as text: 12
        // becomes "12".
        UserPropertyLevel = level;
        UserPropertyMode = mode;
        SetUserProperty("level", level.ToString(CultureInfo.InvariantCulture));
    }

    public void SetScreenView(string screenName, string screenClass)
    {
        if (!Available(false)) return;
        Platform.LogEvent(AnalyticsNames.EventScreenView,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterScreenName, screenName),
            AnalyticsParameter.Of(AnalyticsNames.ParameterScreenClass, screenClass),
        ]);
    }

    public void EventEarnVirtualCurrency(string currency, long amount, string placement)
    {
        if (!Available(false)) return;
        Platform.LogEvent(AnalyticsNames.EventEarnVirtualCurrency,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterValue, amount),
            AnalyticsParameter.Of(AnalyticsNames.ParameterVirtualCurrencyName, currency),
            AnalyticsParameter.Of("placement", placement),
        ]);
    }

    /// <summary>
    /// The first text here is the item and the currency comes third, while EventEarnVirtualCurrency
    /// takes the currency first; the compiler can't catch a mix-up.
    /// </summary>
    public void EventSpendVirtualCurrency(string itemName, long amount, string currency, string placement)
    {
        if (!Available(false)) return;
        Platform.LogEvent(AnalyticsNames.EventSpendVirtualCurrency,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterItemName, itemName),
            AnalyticsParameter.Of(AnalyticsNames.ParameterValue, amount),
            AnalyticsParameter.Of(AnalyticsNames.ParameterVirtualCurrencyName, currency),
            AnalyticsParameter.Of("placement", placement),
        ]);
    }

    public void EventLevelUp(string character, long level)
    {
        if (!Available(false)) return;
        Platform.LogEvent(AnalyticsNames.EventLevelUp,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, character),
            AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, level),
        ]);
    }

    /// <summary>The ad-revenue event, with the placement of the ad kind: the last interstitial's, "banner", or the last rewarded ad's.</summary>
    public void LogFirebaseRevenue(AdsPlatform platform, string adNetwork, double revenue, int precision, string adType, string currencyCode)
    {
        if (!Available(false)) return;
        // An app-open ad shares the interstitial's placement name, and an unknown kind gets the
        // empty text.
        var placement = adType switch
        {
            "interstitial" or "app_open" => OrvaneAnalyticTracker.InterstitialLogName,
            "banner" => "banner",
            _ => "",
        };
        // Replaces the empty text the switch gave for "rewarded".
        if (adType == "rewarded") placement = OrvaneAnalyticTracker.RewardedLogPlacement;
        // The installation id arrives asynchronously, so revenue reported before it carries the
        // empty text.
        OrvaneAnalyticTracker.LogFirebaseRevenue(platform, adNetwork, revenue, precision, adType, FirebaseInstanceId ?? "", placement, currencyCode);
    }

    /// <summary>
    /// Works without the platform: with no hook set, the input comes back unchanged.
    /// </summary>
    public string GetAdmobParameter(string step, string input, string adType) =>
        customTrackingScript is null ? input : customTrackingScript.GetAdmobParameter(step, input, adType);

    bool IAnalyticsSink.IsAvailable => DependencyStatusAvailable;

    void IAnalyticsSink.LogEvent(string eventName, IReadOnlyList<LogParameter>? parameters)
    {
        // Null means no parameters and takes the name-only overload; an empty list takes the list
        // overload.
        if (parameters is null) LogEvent(eventName);
        else LogEvent(eventName, parameters);
    }

}
