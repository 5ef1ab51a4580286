using System.Globalization;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics;

/// <summary>
/// One-off milestone events: the first start of each milestone level, and the n-th interstitial for each
/// milestone count. What was sent is stored, so each goes out once per installation.
/// </summary>
public static class OrvaneLogRecursive
{
    private static PlayerPrefListInt? _startLevelLogged;
    private static PlayerPrefListInt? _startInterstitialLogged;
    private static PlayerPrefInt? _countInterstitial;

    private static FireBaseDefaultSetting _builtIn = new();

    /// <summary>The remote defaults' analytics setting; a built-in one while remote configuration is not set up.</summary>
    public static FireBaseDefaultSetting Setting => RemoteConfig.RemoteConfigController.Instance?.setting ?? _builtIn;

    public static PlayerPrefRemoteArrayInt logStartLevel => Setting.logLevelStart;

    public static PlayerPrefRemoteArrayInt logStartInterstitial => Setting.logInterstitialAdsStart;

    // Made on first use, so they read the store of the running process.
    public static PlayerPrefListInt startLevelLogged => _startLevelLogged ??= new PlayerPrefListInt("start_level_logged", []);

    public static PlayerPrefListInt startInterstitialLogged => _startInterstitialLogged ??= new PlayerPrefListInt("start_interstitial_logged", []);

    public static PlayerPrefInt countInterstitial => _countInterstitial ??= new PlayerPrefInt("count_interstitial_showed");

    /// <summary>"classic_start_level_0010" the first time level 10 of mode "classic" starts, when 10 is a milestone.</summary>
    public static void Log(OrvaneLogLevelStart log)
    {
        foreach (var milestone in logStartLevel.Value)
        {
            if (milestone != log.level || startLevelLogged.Contains(milestone)) continue;
            startLevelLogged.AddDistinct(milestone);
            new CustomOrvaneLog(string.Format(CultureInfo.InvariantCulture, "{0}_start_level_{1:D4}", log.mode, log.level)).Post(true);
            return;
        }
    }

    /// <summary>"show_interstitial_times_0004" when the fourth interstitial of the installation shows, when 4 is a milestone.</summary>
    public static void Log(OrvaneLogShowInterstitial log)
    {
        var count = countInterstitial.Value + 1;
        countInterstitial.Value = count;
        if (Array.IndexOf(logStartInterstitial.Value, count) < 0 || !startInterstitialLogged.AddDistinct(count)) return;
        new CustomOrvaneLog("show_interstitial_times_" + count.ToString("D4", CultureInfo.InvariantCulture)).Post(true);
    }

    internal static void ResetForNewProcess()
    {
        _builtIn = new FireBaseDefaultSetting();
        _startLevelLogged = null;
        _startInterstitialLogged = null;
        _countInterstitial = null;
    }
}
