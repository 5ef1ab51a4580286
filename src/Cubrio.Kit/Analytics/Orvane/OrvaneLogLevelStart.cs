using System.Globalization;
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"level_start": also sets the level and mode user properties and carries the ad revenue at milestone levels.</summary>
public class OrvaneLogLevelStart : OrvaneLogLevelStartEndBase
{
    private const string IaaLevelKeyPrefix = "log_iaa_iap_level_";

    // The levels at which the accumulated ad revenue rides along, once per installation each.
    private static readonly int[] IaaLevels = [4, 6, 10, 15, 20, 30, 40, 50];

    private bool _milestoneDone;

    public bool setUserProperty = true;
    public bool is_first_play;

    public override string EventName => nameof(EventNameEnum.level_start);

    public override List<LogParameter> GetParameters()
    {
        if (setUserProperty)
        {
            var platform = OrvaneAnalyticTracker.Platform;
            platform.SetUserProperty(nameof(UserPropertyName.level), SetUserPropertyLevel);
            platform.SetUserProperty(nameof(UserPropertyName.mode), mode);
            try
            {
                UserPropertyLevel = level;
                UserPropertyMode = mode;
            }
            catch (Exception ex)
            {
                KitConsole.Error("Orvane could not store the user level and mode: " + ex.Message);
            }
        }

        var list = BaseLogs();
        list.Add(new LogParameter(nameof(ParameterEnum.is_first_play), is_first_play ? "true" : "false"));

        if (mode == "classic" && Array.IndexOf(IaaLevels, level) >= 0)
        {
            var key = IaaLevelKeyPrefix + level.ToString(CultureInfo.InvariantCulture);
            if (PlayerPrefs.GetInt(key) == 0)
            {
                PlayerPrefs.SetInt(key, 1);
                list.Add(new LogParameter(nameof(ParameterEnum.sn_ltv_iaa), (float)OrvaneAnalyticTracker.sn_ltv_iaa));
            }
        }
        return list;
    }

    public override void Post(bool logAf = false, int debugLog = 0)
    {
        base.Post(logAf, debugLog);
        // Once per event: a queued event is posted again when the queue is flushed.
        if (_milestoneDone) return;
        _milestoneDone = true;
        OrvaneLogRecursive.Log(this);
    }
}
