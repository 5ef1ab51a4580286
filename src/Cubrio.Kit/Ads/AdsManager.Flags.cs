namespace Cubrio.Kit.Ads;

/// <summary>The manager's process-wide screen flags, shared with the adapters.</summary>
public partial class AdsManager
{
    /// <summary>A rewarded video is being shown.</summary>
    public static bool VideoOpened { get; set; }

    /// <summary>An interstitial or app-open ad is on screen.</summary>
    public static bool OpenAdsOrInterstitialOpened { get; set; }

    /// <summary>The user opened a banner's full-screen content.</summary>
    public static bool BannerOpened { get; set; }

    /// <summary>Seconds still to wait after the user left the app for an outside flow.</summary>
    public static int AppLeaving { get; set; }

    /// <summary>Height in pixels of the last loaded banner.</summary>
    public static float BannerHeight { get; set; }

    /// <summary>Banner requests are suppressed while true.</summary>
    public static bool NotShowBanner { get; set; }

    /// <summary>A start-up consent step is still running; adapters hold back their first requests.</summary>
    public static bool WaitAtt;

    /// <summary>The start-up consent step has started requesting consent information.</summary>
    public static bool GDPRRequested;

    /// <summary>Invoked with true when the interstitial on returning to the app was not shown.</summary>
    public static Action<bool>? OnInterstitialAdsNotShow;

    public static bool IsAdsOpened() => VideoOpened || OpenAdsOrInterstitialOpened || BannerOpened;

    internal static void ResetFlagsForNewProcess()
    {
        VideoOpened = false;
        OpenAdsOrInterstitialOpened = false;
        BannerOpened = false;
        AppLeaving = 0;
        BannerHeight = 0;
        NotShowBanner = false;
        WaitAtt = false;
        GDPRRequested = false;
        OnInterstitialAdsNotShow = null;
    }
}
