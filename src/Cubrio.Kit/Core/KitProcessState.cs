using Cubrio.Kit.Analytics;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Core;

/// <summary>The kit's process-wide state, put back to a fresh process's in one place (a new game start, a test).</summary>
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
    }
}
