namespace Cubrio.Kit.Analytics;

// Only the member names travel to the services; the numbers stay inside the app.

/// <summary>The mediation platform an ad came through.</summary>
public enum AdsPlatform
{
    applovinmax,
    googleadmob,
    ironsource,
}

/// <summary>Ad formats as analytics names them.</summary>
public enum AdTypeLog
{
    undefined,
    banner,
    interstitial,
    native,
    video,
    rewarded_video,
    rewarded,
    mraid,
    mrec,
    offer_wall,
    playable,
    more_apps,
    video_interstitial,
    medium,
    custom,
    banner_interstitial,
    app_open,
    other,
    native_banner,
}

public enum AdTypeLogStep
{
    admob_ad_request,
}
