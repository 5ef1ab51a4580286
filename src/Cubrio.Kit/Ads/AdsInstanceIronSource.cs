using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The slot for a second ad network, without its integration: nothing is ever available, every command
/// does nothing, and it never reports ready. It matters only when remote configuration selects it
/// ("iron_source"), in which case it is active and the app shows no ads.
/// </summary>
public sealed class AdsInstanceIronSource : AdsInstance
{
    /// <summary>The network's app key; kept for the day the integration arrives, read by nothing.</summary>
    public string sdkKey = "89719a331";

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == "iron_source";

    public override bool IsInitialized() => true;

    public override void ShowVideoAds()
    {
    }

    public override void LoadVideoAds()
    {
    }

    public override bool IsVideoAdsReady() => false;

    public override bool IsInterstitialReady() => false;

    public override void ShowInterstitial(bool isOnFocus)
    {
    }

    public override void CheckShowBanner()
    {
    }

    public override bool BannerIsShowing() => false;

    public override bool IntersIsShowing() => false;

    public override bool VideoIsShowing() => false;

    public override void DestroyBanner()
    {
    }

    public override void HideBanner()
    {
    }

    public override void ShowBanner()
    {
    }

    public override void HideNativeBanner()
    {
    }

    public override void ShowNativeBanner()
    {
    }

    public override bool IsNativeReady() => false;

    public override void RequestNewAds()
    {
    }

    public override void ShowDebugger()
    {
    }
}
