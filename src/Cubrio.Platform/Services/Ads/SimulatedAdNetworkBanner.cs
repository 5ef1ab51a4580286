namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// A test banner: a strip at the bottom of the screen while it is loaded and not hidden. Its state changes
/// on the frame loop; its events are raised by the network on the network's own thread.
/// </summary>
public sealed class SimulatedBannerView : IBannerView, ISimulatedAd
{
    private readonly SimulatedAdNetwork _network;

    internal SimulatedBannerView(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Format = size == AdSize.MediumRectangle ? SimulatedAdFormat.MediumRectangle : SimulatedAdFormat.Banner;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public SimulatedAdFormat Format { get; }

    /// <summary>Loading while its first load is under way; a refresh keeps it Loaded.</summary>
    public SimulatedAdState State { get; internal set; } = SimulatedAdState.Loading;

    /// <summary>Hidden by the caller; a hidden banner loads without showing.</summary>
    public bool Hidden { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool Visible => State == SimulatedAdState.Loaded && !Hidden;

    internal AdResponseInfo? Response { get; set; }

    internal bool LoadInFlight { get; set; }

    /// <summary>Real-time clock of the last fill, for the refresh.</summary>
    internal double LoadedAt { get; set; }

    /// <summary>The current fill was on screen and its impression was paid.</summary>
    internal bool ImpressionRecorded { get; set; }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request) => _network.LoadBanner(this);

    public void Show() => Hidden = false;

    public void Hide() => Hidden = true;

    public void Destroy() => _network.DestroyBanner(this);

    public float GetHeightInPixels() => Size.Height * _network.Density;

    public float GetWidthInPixels() => Size.Width * _network.Density;

    public AdResponseInfo? GetResponseInfo() => Response;

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();

    internal void RaiseLoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}
