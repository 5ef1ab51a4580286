using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The slot for a second ad network, without its integration: nothing is ever available, every command
/// does nothing, and it never reports ready. It matters only when remote configuration selects it
/// ("iron_source"), in which case it is active and the app shows no ads.
/// </summary>
public sealed class AdsInstanceIronSource : InertAdsInstance
{
    /// <summary>The network's app key; kept for the day the integration arrives, read by nothing.</summary>
    public string sdkKey = "89719a331";

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == "iron_source";
}
