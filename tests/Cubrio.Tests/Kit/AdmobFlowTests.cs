/*
 * Plays interstitial, rewarded and banner ads from load to close, with a SimulatedAdNetwork behind
 * the adapter that AdmobHarness sets up. xUnit builds a new instance for each test, so the network
 * and the harness start fresh and are disposed afterwards. A test launches the adapter, runs
 * frames until an ad is ready, shows it, and then works the overlay's panel through pointer taps
 * or the back key. Results are read from the adapter's state, the AdsManager flags, the harness's
 * callback records and the kit's analytics and attribution logs.
 */
using System.Numerics;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Kit;

/// <summary>Whole full-screen and banner flows through the simulated network on the headless host.</summary>
public sealed class AdmobFlowTests : IDisposable
{
    /// <summary>
    /// The expectations below are worked out from these figures: the count-down lengths fix how
    /// many frames are run, and the eCPMs fix the micros looked for in the events. Changing one
    /// means recalculating the tests that use it.
    /// </summary>
    private readonly SimulatedAdNetwork _network = new(new SimulatedAdNetworkConfig
    {
        FillRate = 1,
        LoadLatencySeconds = 0.8,
        InterstitialCountdownSeconds = 5,
        RewardedCountdownSeconds = 15,
        InterstitialEcpm = 8,
        RewardedEcpm = 12,
    });

    private readonly AdmobHarness _h;

    public AdmobFlowTests() => _h = new AdmobHarness(_network);

    public void Dispose() => _h.Dispose();

    private HeadlessHost Host => _h.Kit.Host;

    /// <summary>
    /// Gives the screen point at the middle of a button, so that a tap goes through real
    /// hit-testing. The network must already have its engine and overlay, which means calling this
    /// only after the harness has launched.
    /// </summary>
    internal static Vector2 ScreenOf(UiButton button, SimulatedAdNetwork network)
    {
        var rect = button.Node.GetComponent<UiRect>()!;
        var canvas = network.Overlay!.Canvas;
        // The centre is in the rect's own space, so it is first carried into canvas units and then
        // scaled to pixels.
        var centre = Vector2.Transform(rect.Rect.Center, rect.ToCanvas) * canvas.ScaleFactor;
        // The canvas and the pointer measure height from opposite edges, so y is flipped: on a
        // screen 1000 high, a centre at 100 is tapped at 900.
        return new Vector2(centre.X, network.Engine!.Camera.ScreenHeight - centre.Y);
    }

    private void Tap(UiButton button)
    {
        Host.Tap(ScreenOf(button, _network));
        // The frame lets the interface handle the tap before the caller looks at the outcome.
        Host.Frame();
    }

    [Fact]
    public void An_interstitial_loads_after_the_latency_shows_counts_down_and_closes_through_the_pointer_and_its_revenue_reaches_analytics_and_attribution()
    {
        // The attribution service is attached here because the revenue checks at the end read its
        // records.
        var adapter = _h.Launch(null, new AppFlyerController());
        // The adapter reports ready once, with the index 0 that the harness passed to SetupAction.
        Assert.Equal([0], _h.Ready);
        Assert.True(Host.RunUntil(adapter.IsInterstitialReady, 600));
        var load = _network.Inventory.First(a => a.Format == SimulatedAdFormat.Interstitial);
        Assert.Equal(SimulatedAdState.Loaded, load.State);

        // The manager names the placement as it shows the ad, long after the ad loaded.
        OrvaneAnalyticTracker.InterstitialLogName = "OnStartApp";
        adapter.ShowInterstitial(false);
        Host.RunFrames(3);
        var panel = _network.Overlay!.TestAd;
        Assert.True(panel.IsOpen);
        Assert.True(adapter.IntersIsShowing());
        Assert.True(AdsManager.OpenAdsOrInterstitialOpened);
        // Three frames are about 0.05 s, so some 4.95 s remain and the text still reads 5.
        Assert.Equal("Close in 5", panel.CountdownText);
        Assert.False(panel.CloseButton.Node.ActiveSelf);

        // Before the end of the count-down a press on the ad is a click (opening nothing), and the panel stays.
        Tap(panel.Body);
        Host.RunFrames(2);
        Assert.True(panel.IsOpen);
        var click = Assert.Single(_h.Kit.Analytics.Events, e => e.Name == "paid_ad_click");
        Assert.Contains("ad_format=interstitial,ad_placement=OnStartApp,", click.Params, StringComparison.Ordinal);

        // The frames already run come on top of these five seconds, so the count-down is certain
        // to be over.
        Host.RunSeconds(5);
        Assert.Equal("You can close the ad", panel.CountdownText);
        Assert.True(panel.CloseButton.Node.ActiveSelf);
        // In the game's navy glass: a deep card with light ink, closed by the × glyph rather than a letter.
        var face = panel.Body.Node.Children.Single(n => n.Name == "Face").GetComponent<UiImage>()!.Color;
        Assert.True(face.R + face.G + face.B < 0.75f, $"the card is {face}");
        var ink = panel.Body.Node.Children.Single(n => n.Name == "Format").GetComponent<UiText>()!.Color;
        Assert.True(ink.R + ink.G + ink.B > 2.4f, $"the ink is {ink}");
        Assert.Equal("\u00D7", panel.CloseButton.Node.GetComponentInChildren<UiText>()!.Text.ToString());
        Tap(panel.CloseButton);
        // The one frame inside Tap is enough to close the panel; the adapter's state is checked
        // two frames later.
        Assert.False(panel.IsOpen);
        Host.RunFrames(2);
        Assert.Equal(Cubrio.Kit.Ads.AdsInstance.AdsState.Closed, adapter.InterstitialState);
        // The flag outlives the ad: it is still set just after the close and is found cleared 3.1
        // seconds later.
        Assert.True(AdsManager.OpenAdsOrInterstitialOpened);
        Host.RunSeconds(3.1);
        Assert.False(AdsManager.OpenAdsOrInterstitialOpened);
        // Closing an ad leads to the next load, so the adapter becomes ready again without a new
        // request from the test.
        Assert.True(Host.RunUntil(adapter.IsInterstitialReady, 300));

        // The eCPM of 8 makes 8000 micros an impression, 0.008 USD to the last digit.
        var paid = _h.Kit.Analytics.Events.Single(e => e.Name == "paid_ad_impression" && e.Params.Contains("ad_format=interstitial", StringComparison.Ordinal));
        Assert.StartsWith("valuemicros=8000,value=0.008,currency=USD,precision=Estimated", paid.Params, StringComparison.Ordinal);
        // Attribution hears of every impression analytics does (the banner's too), and the lifetime revenue is their sum.
        var impressions = _h.Kit.Analytics.Events.Where(e => e.Name == "paid_ad_impression").ToList();
        var records = _h.Kit.Attribution.Revenues;
        Assert.Equal(impressions.Count, records.Count);
        var record = Assert.Single(records, r => r.Values["ad_type"] == "interstitial");
        Assert.Equal(("admob", 1, 0.008, "USD", "interstitial"), (record.Network, record.MediationCode, record.Amount, record.Currency, record.Values["ad_unit"]));
        // The sum is taken in decimal so that adding amounts such as 0.008 brings in no binary
        // rounding, which the exact comparison would not tolerate.
        Assert.Equal((double)records.Sum(r => (decimal)r.Amount), OrvaneAnalyticTracker.sn_ltv_iaa);
        // The user property is sent again as revenue grows, so the last one holds the current
        // total.
        Assert.Equal(OrvaneAnalyticTracker.sn_ltv_iaa.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _h.Kit.Analytics.UserProperties.Last(p => p.Name == "sn_ltv_iaa").Value);
        Assert.Contains("ad_source=admob,ad_platform=googleadmob", paid.Params, StringComparison.Ordinal);
        Assert.Contains(_h.Kit.Analytics.Events, e => e.Name == "admob_ad_open_success" && e.Params.Contains("ad_value=8000,", StringComparison.Ordinal));
        Assert.Equal(1, _h.Kit.Analytics.Count("admob_ad_close"));
    }

    [Fact]
    public void A_rewarded_video_grants_the_reward_to_the_manager_once_at_the_end_of_its_count_down_and_closes_on_the_back_key()
    {
        var adapter = _h.Launch();
        Assert.True(Host.RunUntil(adapter.IsVideoAdsReady, 600));
        adapter.ShowVideoAds();
        // The harness has no ads manager, so the test raises the flag itself in order to see it
        // cleared after the close.
        AdsManager.VideoOpened = true;
        // The game's clock stands still under the ad; its count-down is in real time, a sixtieth of a second a frame.
        Host.RunFrames(870);
        Assert.Equal(0, _h.Rewards);
        // 870 frames are 14.5 of the 15 seconds, so the reward is not yet due and the back key
        // must leave the ad open.
        Host.PressBack();
        Host.Frame();
        Assert.True(_network.Overlay!.TestAd.IsOpen);

        // Another 60 frames bring the total to about 15.5 seconds, just past the end of the
        // count-down.
        Host.RunFrames(60);
        Assert.Equal(1, _h.Rewards);
        Host.PressBack();
        Host.RunFrames(3);
        Assert.False(_network.Overlay.TestAd.IsOpen);
        Assert.Equal(AdsInstance.AdsState.Closed, adapter.RewardedState);
        Host.RunSeconds(3.1);
        Assert.False(AdsManager.VideoOpened);
        // Counted again after the close, because closing the ad must not grant the reward a second
        // time.
        Assert.Equal(1, _h.Rewards);
        Assert.Equal(1, _h.Kit.Analytics.Count("admob_reward_earn"));
        Assert.Contains(_h.Kit.Analytics.Events, e => e.Name == "paid_ad_impression" && e.Params.Contains("ad_format=rewarded_video", StringComparison.Ordinal)
            && e.Params.StartsWith("valuemicros=12000,value=0.012,", StringComparison.Ordinal));
        Assert.True(Host.RunUntil(adapter.IsVideoAdsReady, 120));
    }

    [Fact]
    public void The_banner_strip_is_as_high_as_the_manager_is_told_and_a_tap_on_it_holds_interstitials_back_until_after_its_page_closes()
    {
        var adapter = _h.Launch();
        Assert.True(Host.RunUntil(adapter.BannerIsShowing, 600));
        // Kept so that the test can later tell whether the banner was replaced after the tap.
        var view = _network.Banners.Single();
        var strip = _network.Overlay!.Strips.ButtonOf(view)!;
        Assert.Equal(84f, AdsManager.BannerHeight);
        Assert.Equal(AdsManager.BannerHeight, strip.Node.GetComponent<UiRect>()!.Rect.Height);
        Assert.True(_h.BannerShows[^1]);

        Tap(strip);
        Host.RunFrames(2);
        Assert.True(AdsManager.BannerOpened);
        Assert.True(_network.CoversGame);
        Tap(_network.Overlay.TestAd.CloseButton);
        // One second after the page closes the flag is still up, while the old banner view has
        // already given way to a new one. The flag is down by 5.5 seconds, so the hold ends
        // somewhere between the two checks.
        Host.RunSeconds(1);
        Assert.True(AdsManager.BannerOpened);
        Assert.NotSame(view, _network.Banners.Single());
        Host.RunSeconds(4.5);
        Assert.False(AdsManager.BannerOpened);
        Assert.True(Host.RunUntil(adapter.BannerIsShowing, 120));
    }
}
