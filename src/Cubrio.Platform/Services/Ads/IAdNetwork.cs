namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The ad network with its mediation adapters. Called by the kit's primary ad adapter. Every answer
/// (a load, an ad's events, the end of initialisation) may arrive on a thread of the network's own; the
/// caller hands whatever changes state to the frame loop (<c>GameEngine.Post</c>).
/// </summary>
public interface IAdNetwork
{
    /// <summary>Settings that apply to every later request: the devices that get test ads.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the network; <paramref name="onComplete"/> gets every mediation adapter's status by its class name.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete);

    /// <summary>Answers with the ad, or with no ad and the error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>A banner view, not loaded yet; it shows itself when it loads unless it was hidden.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The anchored adaptive banner size for the current orientation at the full screen width.</summary>
    AdSize AnchoredAdaptiveBannerSize();

    /// <summary>Opens the network's ad inspector; <paramref name="onClosed"/> gets an error when it could not open, none when it was closed.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);
}

/// <summary>What a full-screen ad offers once loaded. Its events may fire on the network's thread.</summary>
public interface IFullScreenAd
{
    /// <summary>Loaded, not shown yet and not expired.</summary>
    bool CanShowAd();

    void Destroy();

    /// <summary>Who served the ad; none when the network does not say.</summary>
    AdResponseInfo? GetResponseInfo();

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;

    event Action? OnAdClicked;

    event Action<AdValue>? OnAdPaid;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs when the user has earned the reward, before or after the close.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>A banner at a fixed place on the screen. Its events may fire on the network's thread.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();

    float GetHeightInPixels();

    float GetWidthInPixels();

    /// <summary>Who served the last loaded banner; none before a load.</summary>
    AdResponseInfo? GetResponseInfo();

    /// <summary>A banner loaded; a refresh of a shown banner loads again.</summary>
    event Action? OnBannerAdLoaded;

    event Action<AdError>? OnBannerAdLoadFailed;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action? OnAdClicked;

    event Action<AdValue>? OnAdPaid;
}
