/*
 * Builds interstitial and rewarded-ad events whose level and mode come from the kernel's
 * ParameterValueRetriever. The values are read when the log is created, so a log that waits in a
 * queue keeps the level at which the ad was shown. Callers still have to post the result.
 */
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics;

/// <summary>Ad logs filled with the current level and mode.</summary>
public static class OrvaneLogCreator
{
    public static OrvaneLogShowInterstitial CreateDefaultLogInterstitial(string placement) => new()
    {
        placement = placement,
        level = Kernel.ParameterValueRetriever.Level,
        mode = Kernel.ParameterValueRetriever.Mode,
    };

    /// <summary>
    /// Sends the enum member's name, so ParameterValue.ad_break becomes "ad_break".
    /// </summary>
    public static OrvaneLogShowInterstitial CreateDefaultLogInterstitial(ParameterValue placement) =>
        CreateDefaultLogInterstitial(placement.ToString());

    public static OrvaneLogVideoRewarded CreateDefaultLogRewarded(string placement, string itemType = "", string itemId = "", LogParameter[]? extra = null)
    {
        // Item type and id left at their empty defaults are omitted by the event, while value is
        // not set here and goes out as 0.
        var log = new OrvaneLogVideoRewarded
        {
            placement = placement,
            level = Kernel.ParameterValueRetriever.Level,
            mode = Kernel.ParameterValueRetriever.Mode,
            item_type = itemType,
            item_id = itemId,
        };
        // Convert is lazy; the spread runs it to the end here, so later changes to the caller's
        // array do not reach the log.
        if (extra is not null) log.SetExtraParameter([.. Convert(extra)]);
        return log;
    }

    /// <summary>Typed-event copies of kernel parameters (same key, type and values), made as they are read.</summary>
    public static IEnumerable<Orvane.LogParameter> Convert(LogParameter[] logs)
    {
        foreach (var p in logs) yield return new Orvane.LogParameter(p.stringKey, p.boolValue, p.intValue, p.floatValue, p.stringValue, p.type);
    }
}
