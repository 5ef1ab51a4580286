using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

/// <summary>Commands fanned out to the ready adapters (banners, maintenance) and the queries over them.</summary>
public partial class AdsManager
{
    /// <summary>Each ready adapter requests the banners it is missing; the game calls it when the main canvas resets.</summary>
    public void CheckShowBanner()
    {
        foreach (var adapter in _readyAdsInstances) adapter.CheckShowBanner();
    }

    /// <summary>Lifts the banner suppression and asks for banners; the kernel calls it when the tutorial is finished.</summary>
    public void StartEnableBanner()
    {
        NotShowBanner = false;
        CheckShowBanner();
    }

    /// <summary>The first ready adapter only switches between its standard and its native banner.</summary>
    public void SwitchBanner(bool toNative)
    {
        if (_readyAdsInstances.Count > 0) _readyAdsInstances[0].SwitchNativeBanner(toNative);
    }

    public void DestroyBanner()
    {
        foreach (var adapter in _readyAdsInstances) adapter.DestroyBanner();
    }

    public void HideNative()
    {
        foreach (var adapter in _readyAdsInstances) adapter.HideNative();
    }

    /// <summary>
    /// The height in screen pixels the standard banner will have on this screen while banners are on (an ad network
    /// to ask, an adapter that shows banners, banners not turned off remotely or held back for now), else 0. The game
    /// keeps that room from its first frame, so nothing moves when the banner arrives a second later.
    /// </summary>
    public float ExpectedBannerHeight()
    {
        var network = Engine.Services.Ads;
        if (NotShowBanner || network is NoAdNetwork || RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.no_banner)) return 0f;
        var shows = false;
        foreach (var adapter in _adsInstances) shows |= adapter.showBanner && adapter is not InertAdsInstance;
        if (!shows) return 0f;
        var size = network.AnchoredAdaptiveBannerSize();
        // The adaptive banner spans the screen's width, which gives its pixels per dp.
        return size.Width <= 0 ? 0f : size.Height * (float)Engine.Camera.ScreenWidth / size.Width;
    }

    public bool IsBannerShowing()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (adapter.BannerIsShowing()) return true;
        }
        return false;
    }

    public bool IsVideoShowing()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (adapter.VideoIsShowing()) return true;
        }
        return false;
    }

    public bool IsIntersShowing()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (adapter.IntersIsShowing()) return true;
        }
        return false;
    }

    /// <summary>Each ready adapter drops all its ads and requests them again.</summary>
    public void ClearAds()
    {
        foreach (var adapter in _readyAdsInstances) adapter.RequestNewAds();
    }

    public void EnableTestAdsThenClearAds()
    {
        foreach (var adapter in _readyAdsInstances) adapter.EnableTestAds();
        ClearAds();
    }

    /// <summary>Each ready adapter writes its ad unit identifiers to the debug log.</summary>
    public void ShowAdsIds()
    {
        foreach (var adapter in _readyAdsInstances) adapter.ShowId();
    }

    /// <summary>The first ready adapter opens the ad network's inspector.</summary>
    public void ShowDebugInspector()
    {
        if (_readyAdsInstances.Count > 0) _readyAdsInstances[0].ShowDebugger();
    }

    /// <summary>Each ready adapter whose consent is not settled starts its consent flow again.</summary>
    public void LoadGdpr()
    {
        foreach (var adapter in _readyAdsInstances)
        {
            if (!adapter.ConsentReady) adapter.LoadGDPR();
        }
    }
}
