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

    /// <summary>
    /// Stamp of the last full-screen ad, in seconds: the real-time clock after an interstitial, the game clock
    /// after a rewarded show or a dismissed consent form. The time gap always subtracts it from the real-time
    /// clock; starting far back lets the first request of a run pass any gap up to 999 s.
    /// </summary>
    private static float _lastTimeShowInters = NeverShown;

    private const float NeverShown = -999f;

    /// <summary>The leave count-down after an outside flow is running.</summary>
    private static bool countingDown;

    /// <summary>Asks for tracking authorisation once consent is settled; this platform has no such prompt, so it does nothing.</summary>
    public static void AskAtt()
    {
    }

    public static bool IsAdsOpened() => VideoOpened || OpenAdsOrInterstitialOpened || BannerOpened;

    /// <summary>The time gap counts from now (game clock); the consent flows call it when a form is dismissed.</summary>
    public static void FakeLastTimeShowBanner()
    {
        if (Core.Kernel.kernel is { } kernel) _lastTimeShowInters = kernel.Engine.Clock.Time;
    }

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
        _lastTimeShowInters = NeverShown;
        countingDown = false;
    }
}
