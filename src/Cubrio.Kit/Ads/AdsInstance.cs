using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;

namespace Cubrio.Kit.Ads;

/// <summary>
/// One ad-network adapter, as the ads manager sees it: the manager hands it callbacks and its index,
/// waits for it to report ready, asks whether a format is loaded, tells it to show, and fans banner
/// commands out to it. The outcome of a show comes back through the callbacks and the manager's flags.
/// </summary>
public abstract class AdsInstance : Cubrio.Platform.Engine.Component
{
    /// <summary>The state of one ad format inside an adapter.</summary>
    public enum AdsState
    {
        NotStart = 0,
        Requesting = 1,
        Failed = 2,
        Loaded = 3,
        Showing = 4,
        Closed = 5,
        Hidden = 6,
    }

    /// <summary>Serve the network's published test units instead of the configured ones.</summary>
    public bool testAds;

    protected IntAction InitializedEvent = new();
    protected BaseAction VideoRewarded = new();
    protected BaseAction? OnPaidAd = new();
    protected BooleanAction OnBannerShow = new();
    protected BooleanAction VideoLoaded = new();

    /// <summary>Banners may be requested.</summary>
    public bool showBanner = true;

    /// <summary>Candidate when remote configuration selects no adapter.</summary>
    public bool isDefault = true;

    /// <summary>The adapter's position among the manager's active adapters.</summary>
    protected int _index;

    private bool isNative;
    private bool _consentReady;
    private bool _initialized;

    /// <summary>Native banners may be requested.</summary>
    protected virtual bool LoadNative => RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.load_native_ads);

    /// <summary>The user's consent state is settled for this adapter.</summary>
    public virtual bool ConsentReady
    {
        get => _consentReady;
        protected set => _consentReady = value;
    }

    /// <summary>The adapter finished its start-up, consent stage included.</summary>
    protected virtual bool Initialized
    {
        get => _initialized;
        set => _initialized = value;
    }

    public virtual void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded,
        BooleanAction bannerShowed, bool bannerShow, BaseAction? onPaidAd)
    {
        OnBannerShow = bannerShowed;
        VideoLoaded = onVideoAdsLoaded;
        InitializedEvent = onInitialized;
        VideoRewarded = onVideoAdsRewarded;
        OnPaidAd = onPaidAd;
        showBanner = bannerShow;
        _index = index;
    }

    /// <summary>An adapter with a consent flow starts it here.</summary>
    public virtual void LoadGDPR()
    {
    }

    public virtual void OnTrackingYes(bool value)
    {
    }

    public virtual void FillTestAdsId()
    {
    }

    public virtual void EnableTestAds() => testAds = true;

    /// <summary>An adapter writes its ad unit identifiers to the debug log.</summary>
    public virtual void ShowId()
    {
    }

    public abstract void ShowVideoAds();

    public abstract void LoadVideoAds();

    /// <summary>A rewarded ad is loaded and showable. Cheap and free of side effects.</summary>
    public abstract bool IsVideoAdsReady();

    /// <summary>An interstitial (or an ad standing in for one) is showable. Cheap and free of side effects.</summary>
    public abstract bool IsInterstitialReady();

    /// <summary>Shows it and returns at once; <paramref name="isOnFocus"/> is true on the return to the app.</summary>
    public abstract void ShowInterstitial(bool isOnFocus);

    /// <summary>Requests the banners that are missing, failed or closed.</summary>
    public abstract void CheckShowBanner();

    public abstract bool BannerIsShowing();

    public abstract bool IntersIsShowing();

    public abstract bool VideoIsShowing();

    public abstract void DestroyBanner();

    public abstract bool IsInitialized();

    public abstract void HideBanner();

    public abstract void ShowBanner();

    public abstract void HideNativeBanner();

    public abstract void ShowNativeBanner();

    /// <summary>A native banner is loaded, visible or hidden.</summary>
    public abstract bool IsNativeReady();

    /// <summary>Remote configuration selects this adapter.</summary>
    public abstract bool IsRemoteActive();

    public virtual void HideNative() => HideNativeBanner();

    /// <summary>Switches between the standard and the native banner; false when nothing changed.</summary>
    public virtual bool SwitchNativeBanner(bool toNative)
    {
        if (toNative == isNative) return false;
        if (toNative)
        {
            if (!IsNativeReady()) return false;
            HideBanner();
            ShowNativeBanner();
            isNative = true;
            return true;
        }
        isNative = false;
        HideNativeBanner();
        ShowBanner();
        return true;
    }

    /// <summary>Discards every loaded ad and requests all formats again.</summary>
    public abstract void RequestNewAds();

    /// <summary>Opens the ad network's inspector.</summary>
    public abstract void ShowDebugger();

    /// <summary>Reports ready once both the start-up and the consent stage are done; again on every call after that.</summary>
    public void CheckInitialized()
    {
        if (Initialized && ConsentReady) InitializedEvent.Invoke(_index);
    }

    /// <summary>
    /// The last <paramref name="tailLength"/> characters, or empty text when there are fewer; for logging the
    /// tail of an identifier. A length below 1 also gives empty text: a log helper must not throw.
    /// </summary>
    public static string GetLast(string? source, int tailLength)
    {
        if (string.IsNullOrEmpty(source) || tailLength <= 0 || source.Length < tailLength) return "";
        return source[^tailLength..];
    }
}
