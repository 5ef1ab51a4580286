using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics;

/// <summary>The analytics part of the remote defaults: at which level starts and interstitial counts milestone events go out.</summary>
public sealed class FireBaseDefaultSetting
{
    public PlayerPrefRemoteArrayInt logLevelStart = new("log_level_start_array", DefaultMilestones());

    public PlayerPrefRemoteArrayInt logInterstitialAdsStart = new("log_interstitial_ads_start_array", DefaultMilestones());

    private static int[] DefaultMilestones() => [1, 4, 8, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
}
