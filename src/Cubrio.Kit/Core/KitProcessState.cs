using Cubrio.Kit.Analytics;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>
/// The kit's process-wide state in one list. Every kit type that keeps static state puts itself back
/// here, so a second engine in one process (the next test, a benchmark run) starts as a fresh process does.
/// </summary>
public static class KitProcessState
{
    public static void Reset()
    {
        Kernel.ResetForNewProcess();
        ServiceLocator.Reset();
        PlayerPrefs.ResetForNewProcess();
        SharedRemoteConfigController.ResetForNewProcess();
        RemoteConfigController.ResetInstance();
        FireBaseController.ResetForNewProcess();
        OrvaneAnalyticTracker.ResetForNewProcess();
        OrvaneTrackingHelper.ResetForNewProcess();
        OrvaneLogRecursive.ResetForNewProcess();
        Ads.AdsManager.ResetFlagsForNewProcess();
        Ads.LoadingTransition.ResetForNewProcess();
        UIDebugLog.ResetForNewProcess();
        KitConsole.Log = Cubrio.Platform.Systems.Logger.Null;
    }
}
