namespace Cubrio.Kit.Ads;

/// <summary>
/// An ad network's slot without its integration: nothing is ever available and every command does
/// nothing. Such an adapter never reports ready; active, it means the app shows no ads.
/// </summary>
public abstract class InertAdsInstance : AdsInstance
{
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
