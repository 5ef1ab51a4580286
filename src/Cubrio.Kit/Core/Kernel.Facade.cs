/*
 * Routes static logging calls to whichever registered services act as the analytics and
 * attribution sinks. Both sinks are looked up again on each call by scanning the kernel's service
 * list, so a call made before registration finds none. An analytics call without a sink goes to
 * the not-ready report, while an attribution call is dropped silently. The ad and tutorial helpers
 * build their event names and parameters here, then send them through LogFirebase and LogAppFlyer.
 */
using Cubrio.Kit.Analytics;

namespace Cubrio.Kit.Core;

/// <summary>The kernel's logging shortcuts over the analytics and attribution services.</summary>
public partial class Kernel
{
    /// <summary>
    /// The first match in registration order wins, so a second analytics service would receive
    /// nothing from these shortcuts.
    /// </summary>
    private static IAnalyticsSink? Analytics
    {
        get
        {
            foreach (var service in ServiceOrder)
            {
                if (service is IAnalyticsSink sink) return sink;
            }
            return null;
        }
    }

    private static IAttributionSink? Attribution
    {
        get
        {
            foreach (var service in ServiceOrder)
            {
                if (service is IAttributionSink sink) return sink;
            }
            return null;
        }
    }

    /// <summary>
    /// Falls back to 0 while no kernel exists, so a not-ready report can be made before the kernel
    /// awakes.
    /// </summary>
    private static float GameTime => kernel is { } k ? k.Engine.Clock.Time : 0f;

    /// <summary>The analytics service's <c>LogEvent(string)</c>; without one, dropped with its not-ready line.</summary>
    public static void LogFirebase(string eventName)
    {
        switch (Analytics)
        {
            // The concrete controller is matched ahead of the general sink to reach its
            // one-argument overload; other sinks get null for the parameters.
            case FireBaseController fireBaseController:
                fireBaseController.LogEvent(eventName);
                break;
            case { } sink:
                sink.LogEvent(eventName, null);
                break;
            default:
                FireBaseController.ReportNotReady(true, GameTime);
                break;
        }
    }

    public static void LogFirebase(string eventName, IReadOnlyList<LogParameter>? logs)
    {
        // Only a null list is diverted to the plain overload; an empty list continues below as an
        // event with parameters.
        if (logs is null)
        {
            LogFirebase(eventName);
            return;
        }
        switch (Analytics)
        {
            case FireBaseController fireBaseController:
                fireBaseController.LogEvent(eventName, logs);
                break;
            case { } sink:
                sink.LogEvent(eventName, logs);
                break;
            default:
                FireBaseController.ReportNotReady(false, GameTime);
                break;
        }
    }

    public static void SetUserProperty(string name, string value)
    {
        if (Analytics is { } sink) sink.SetUserProperty(name, value);
        else FireBaseController.ReportNotReady(false, GameTime);
    }

    public static void LogAppFlyer(string eventName) => Attribution?.LogEvent(eventName, null);

    public static void LogAppFlyer(string eventName, IReadOnlyList<LogParameter>? logs)
    {
        // Attribution takes text pairs, so a parameter that is not StringType keeps its key but
        // carries an empty value. The map is built before the sink is consulted, so a repeated key
        // throws even when no attribution service is registered. A null list sends an empty map,
        // whereas the one-argument overload sends null.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (logs is not null)
        {
            foreach (var p in logs)
            {
                if (!values.TryAdd(p.stringKey, p.type == ParamType.StringType ? p.stringValue ?? "" : ""))
                    throw new ArgumentException($"attribution event {eventName} has two parameters named {p.stringKey}");
            }
        }
        Attribution?.LogEvent(eventName, values);
    }

    public static void LogInterstitial(string placementName) => LogInterstitial(placementName, null);

    public static void LogInterstitial(string placementName, IReadOnlyList<LogParameter>? logs)
    {
        // Works on a copy so the caller's list does not grow. The caller must not pass placement,
        // level, mode or af_adrev_ad_type itself: the repeated key would throw in LogAppFlyer,
        // after the analytics event has already gone out.
        var list = logs is null ? new List<LogParameter>() : new List<LogParameter>(logs);
        list.Add(new LogParameter("placement", placementName));
        list.Add(new LogParameter("level", ParameterValueRetriever.Level));
        list.Add(new LogParameter("mode", ParameterValueRetriever.Mode));
        LogFirebase("show_interstitial", list);
        // Added only after the analytics call, so this key is meant for attribution alone.
        list.Add(new LogParameter("af_adrev_ad_type", "show_interstitial"));
        LogAppFlyer("af_ad_view", list);
        LogAppFlyer("show_interstitial");
    }

    /// <summary>
    /// Shares its analytics event name with LogShowVideo, but also reports to attribution.
    /// </summary>
    public static void LogStartVideo(string placementName)
    {
        LogFirebase("show_video", [new LogParameter("placement", placementName)]);
        LogAppFlyer("show_video", [new LogParameter("placement", placementName), new LogParameter("af_adrev_ad_type", "video")]);
    }

    public static void LogShowVideo(string placementName) => LogFirebase("show_video", [new LogParameter("placement", placementName)]);

    public static void LogStartTutorial(int tutIndex)
    {
        // A negative index means an unnumbered tutorial: -1 gives "start_tutorial", 0 gives
        // "start_tutorial_0".
        var name = tutIndex < 0 ? "start_tutorial" : "start_tutorial_" + tutIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LogFirebase(name);
        LogAppFlyer(name);
    }

    public static void LogFinishTutorial(int tutIndex)
    {
        // Only the unnumbered finish also enables the banner, and only if an ads manager is
        // registered; numbered steps just log.
        if (tutIndex < 0)
        {
            LogFirebase("finish_tutorial");
            LogAppFlyer("finish_tutorial");
            ResolveDirty<Ads.AdsManager>()?.StartEnableBanner();
            UIDebugLog.Log("LogFinishTutorial");
            return;
        }
        var name = "finish_tutorial_" + tutIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LogFirebase(name);
        LogAppFlyer(name);
    }

    /// <summary>The device reaches the network over carrier data or a local-area network.</summary>
    public static bool IsInternetConnection() =>
        kernel is { } k && k.Engine.System.Reachability is Cubrio.Platform.Systems.NetworkReachability.ReachableViaCarrierDataNetwork
            or Cubrio.Platform.Systems.NetworkReachability.ReachableViaLocalAreaNetwork;
}
