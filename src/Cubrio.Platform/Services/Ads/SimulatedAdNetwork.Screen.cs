namespace Cubrio.Platform.Services.Ads;

/// <summary>What the simulated network puts on the screen: the full-screen test ad, the advertiser page of a tapped banner, the inspector.</summary>
public sealed partial class SimulatedAdNetwork
{
    private Action<AdError?>? _inspectorClosed;
    private double _shownAt;

    /// <summary>The full-screen test ad on screen, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; private set; }

    /// <summary>The ad on screen has counted down and can be closed.</summary>
    public bool Closable { get; private set; }

    /// <summary>Seconds the ad on screen still counts down; 0 when none is.</summary>
    public double SecondsLeft => Showing is { } ad ? Math.Max(0, CountdownOf(ad.Format) - (Now - _shownAt)) : 0;

    /// <summary>The banner whose advertiser page is open (the user tapped it), if any.</summary>
    public SimulatedBannerView? LandingFor { get; private set; }

    public bool InspectorOpen { get; private set; }

    /// <summary>Something of the network covers the game and takes the pointer and the back key.</summary>
    public bool CoversGame => Showing is not null || LandingFor is not null || InspectorOpen;

    private double CountdownOf(SimulatedAdFormat format) => format switch
    {
        SimulatedAdFormat.Rewarded => Config.RewardedCountdownSeconds,
        SimulatedAdFormat.AppOpen => Config.AppOpenCountdownSeconds,
        _ => Config.InterstitialCountdownSeconds,
    };

    private bool Expired(SimulatedFullScreenAd ad) => ad.Format == SimulatedAdFormat.AppOpen && Now - ad.LoadedAt >= AppOpenExpirySeconds;

    internal bool CanShow(SimulatedFullScreenAd ad) => ad.State == SimulatedAdState.Loaded && !Expired(ad);

    internal void Show(SimulatedFullScreenAd ad, Action<Reward>? onReward)
    {
        string? refusal = null;
        if (Showing is not null || LandingFor is not null) refusal = "another full-screen ad is on screen";
        else if (ad.State != SimulatedAdState.Loaded) refusal = "the ad is " + ad.State;
        else if (Expired(ad)) refusal = "the app open ad has expired";
        if (refusal is not null)
        {
            _log.Warn($"ad network: {ad.Format} ...{Tail(ad.AdUnitId)} not shown: {refusal}");
            var notReady = new AdError(AdErrorCodes.NotReady, MessageFor(AdErrorCodes.NotReady) + " (" + refusal + ")", ad.Response);
            Answer(() => ad.RaiseFailed(notReady));
            return;
        }
        if (Chance(Config.ShowFailureRate))
        {
            ad.State = SimulatedAdState.Used;
            var failed = new AdError(Config.ShowFailureCode, MessageFor(Config.ShowFailureCode), ad.Response);
            _log.Info($"ad network: {ad.Format} ...{Tail(ad.AdUnitId)} failed to show (code {failed.Code})");
            Answer(() => ad.RaiseFailed(failed));
            return;
        }
        ad.State = SimulatedAdState.Showing;
        ad.RewardHandler = onReward;
        Showing = ad;
        _shownAt = Now;
        Closable = false;
        _overlay?.TestAd.Open(ad);
        Cover();
        _log.Info($"ad network: showing a test {ad.Format} ...{Tail(ad.AdUnitId)}");
        var value = ValueFor(ad.Format);
        Answer(ad.RaiseOpened);
        Answer(() => ad.RaisePaid(value));
    }

    private void TickScreen(double now)
    {
        if (_engine is { } engine && engine.Input.DebugKeyPressed) SetInspector(!InspectorOpen);
        if (Showing is { } ad)
        {
            var left = CountdownOf(ad.Format) - (now - _shownAt);
            if (!Closable && left <= 0)
            {
                Closable = true;
                // Granted once, at the end of the count-down, whether or not the user closes the ad soon after.
                if (ad.RewardHandler is { } grant) GrantReward(grant);
            }
            _overlay?.TestAd.SetCountdown(Math.Max(0, left), Closable);
            if (Closable && CloseAsSoonAsPossible) CloseShowing();
        }
        if (LandingFor is not null && CloseAsSoonAsPossible) CloseLanding();
        TickBanners(now);
        _overlay?.Sync(now);
    }

    private void TickBanners(double now)
    {
        var refresh = Config.BannerRefreshSeconds;
        for (var i = 0; i < _banners.Count; i++)
        {
            var view = _banners[i];
            if (!view.Visible) continue;
            // A fill is paid once it has been on screen, so a banner that loads hidden earns nothing until it shows.
            if (!view.ImpressionRecorded) PayImpression(view);
            if (refresh > 0 && !view.LoadInFlight && now - view.LoadedAt >= refresh) LoadBanner(view);
        }
    }

    // Apart from the per-frame walk, so the walk itself makes no closure.
    private void PayImpression(SimulatedBannerView view)
    {
        view.ImpressionRecorded = true;
        var value = ValueFor(view.Format);
        Answer(() => view.RaisePaid(value));
    }

    private void GrantReward(Action<Reward> grant)
    {
        _log.Info("ad network: rewarded test ad watched to the end; reward granted");
        Answer(() => grant(new Reward("reward", 1)));
    }

    /// <summary>Closes the full-screen ad on screen when it has counted down; false when there is none or it cannot close yet.</summary>
    public bool CloseShowing()
    {
        if (Showing is not { } ad || !Closable) return false;
        Showing = null;
        ad.State = SimulatedAdState.Used;
        ad.RewardHandler = null;
        _overlay?.TestAd.Close();
        Cover();
        _log.Info($"ad network: test {ad.Format} closed");
        Answer(ad.RaiseClosed);
        return true;
    }

    internal void ClickShowing()
    {
        if (Showing is not { } ad) return;
        _log.Info($"ad network: test {ad.Format} tapped (a tap opens nothing outside the game)");
        Answer(ad.RaiseClicked);
    }

    /// <summary>A tap on a banner: clicked, then its advertiser page opens in the window (nothing opens outside the game).</summary>
    internal void ClickBanner(SimulatedBannerView view)
    {
        if (!view.Visible) return;
        _log.Info($"ad network: test {view.Format} tapped (a tap opens nothing outside the game)");
        Answer(view.RaiseClicked);
        if (Showing is not null || LandingFor is not null) return;
        LandingFor = view;
        _overlay?.TestAd.OpenLanding(view);
        Cover();
        Answer(view.RaiseOpened);
    }

    /// <summary>Closes a tapped banner's advertiser page; false when none is open.</summary>
    public bool CloseLanding()
    {
        if (LandingFor is not { } view) return false;
        LandingFor = null;
        _overlay?.TestAd.Close();
        Cover();
        Answer(view.RaiseClosed);
        return true;
    }

    /// <summary>The game stands still while the ad or the advertiser page covers it, as it would behind them on a phone.</summary>
    private void Cover() => _engine?.SetCovered(Showing is not null || LandingFor is not null);

    internal void CloseTop()
    {
        if (LandingFor is not null) CloseLanding();
        else CloseShowing();
    }

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        if (!Initialized)
        {
            var error = new AdError(AdErrorCodes.InternalError, "The ad inspector cannot open before the network is initialised.");
            Answer(() => onClosed(error));
            return;
        }
        if (_inspectorClosed is { } earlier && InspectorOpen) Answer(() => earlier(null));
        _inspectorClosed = onClosed;
        SetInspector(true);
    }

    public void CloseInspector() => SetInspector(false);

    private void SetInspector(bool open)
    {
        if (InspectorOpen == open) return;
        InspectorOpen = open;
        _overlay?.Inspector.SetOpen(open);
        if (open || _inspectorClosed is not { } closed) return;
        _inspectorClosed = null;
        Answer(() => closed(null));
    }

    /// <summary>The back key: the topmost of the network's panels closes when it can; while one is on screen the key is taken either way.</summary>
    internal bool HandleBack()
    {
        if (InspectorOpen) CloseInspector();
        else if (LandingFor is not null) CloseLanding();
        else if (Showing is not null) CloseShowing();
        else return false;
        return true;
    }
}
