namespace Cubrio.Platform.Services.Ads;

/// <summary>The formats of the simulated network, as its inspector names them.</summary>
public enum SimulatedAdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
    MediumRectangle,
}

/// <summary>Where one simulated ad is in its life.</summary>
public enum SimulatedAdState
{
    Loading,
    Loaded,
    Failed,
    Showing,

    /// <summary>A full-screen ad that was shown (or failed to show): it cannot show again.</summary>
    Used,
    Destroyed,
}

/// <summary>One ad object of the simulated network, as its inspector lists it.</summary>
public interface ISimulatedAd
{
    SimulatedAdFormat Format { get; }

    string AdUnitId { get; }

    SimulatedAdState State { get; }

    AdResponseInfo? GetResponseInfo();
}

/// <summary>
/// A full-screen test ad. Its state changes on the frame loop; its events are raised by the network on
/// the network's own thread.
/// </summary>
public abstract class SimulatedFullScreenAd : IFullScreenAd, ISimulatedAd
{
    private readonly SimulatedAdNetwork _network;

    private protected SimulatedFullScreenAd(SimulatedAdNetwork network, SimulatedAdFormat format, string adUnitId)
    {
        _network = network;
        Format = format;
        AdUnitId = adUnitId;
    }

    public SimulatedAdFormat Format { get; }

    public string AdUnitId { get; }

    public SimulatedAdState State { get; internal set; } = SimulatedAdState.Loading;

    internal AdResponseInfo? Response { get; set; }

    /// <summary>Real-time clock at the fill; app-open ads expire some hours after it.</summary>
    internal double LoadedAt { get; set; }

    internal Action<Reward>? RewardHandler { get; set; }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public bool CanShowAd() => _network.CanShow(this);

    public void Destroy() => _network.DestroyAd(this);

    public AdResponseInfo? GetResponseInfo() => Response;

    private protected void ShowCore(Action<Reward>? onReward) => _network.Show(this, onReward);

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}

public sealed class SimulatedInterstitialAd : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedAdNetwork network, string adUnitId) : base(network, SimulatedAdFormat.Interstitial, adUnitId)
    {
    }

    public void Show() => ShowCore(null);
}

public sealed class SimulatedRewardedAd : SimulatedFullScreenAd, IRewardedAd
{
    internal SimulatedRewardedAd(SimulatedAdNetwork network, string adUnitId) : base(network, SimulatedAdFormat.Rewarded, adUnitId)
    {
    }

    public void Show(Action<Reward> onUserEarnedReward) => ShowCore(onUserEarnedReward);
}

public sealed class SimulatedAppOpenAd : SimulatedFullScreenAd, IAppOpenAd
{
    internal SimulatedAppOpenAd(SimulatedAdNetwork network, string adUnitId) : base(network, SimulatedAdFormat.AppOpen, adUnitId)
    {
    }

    public void Show() => ShowCore(null);
}
