/*
 * Checks when the whole game asks for ads and how its screens carry on around them. Launch starts
 * the game at its loading screen and runs it until play begins, by default with a FakeAdapter on
 * the kernel's "Ads" node. Tests then drive the game through clicks and simulated time, and read
 * the adapter's list of calls. The kernel, the loading cover, the game state and the
 * interstitial's log name are reached through statics, so each test launches its own game before
 * it looks at them.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Tests.Kit;

namespace Cubrio.Tests.Screens;

public class AdsInGameTests
{
    /// <summary>The whole game from its loading screen, with a fake network beside the kit's own adapters.</summary>
    private static (GameHarness Game, FakeAdapter Network) Launch(bool secondLaunch = false, bool withNetwork = true)
    {
        var network = new FakeAdapter();
        // Runs before the first frame, so the fake is in place when the game starts to update.
        void Attach(GameEngine engine)
        {
            if (withNetwork) GameHarness.Find(Kernel.kernel!.Node, "Ads").AddComponent(network);
        }
        // Despite its name, is_first_startup_app is 1 for a second launch and 0 for a first one.
        var game = new GameHarness(loadingScreen: true, beforeFirstFrame: Attach,
            beforeStart: p => p.SetInt("is_first_startup_app", secondLaunch ? 1 : 0));
        Assert.True(game.Host.RunUntil(() => Cubrio_MainCanvasUI.IsLoaded && Cubrio_MainState.state == State.Ingame, 60 * 10));
        return (game, network);
    }

    private static int Shows(FakeAdapter network) => network.Calls.Count(c => c == "ShowInterstitial");

    [Fact]
    public void The_kernel_holds_the_ads_manager_with_its_adapters_and_the_loading_cover()
    {
        var (game, _) = Launch(withNetwork: false);
        var ads = Kernel.ResolveDirty<AdsManager>();
        Assert.NotNull(ads);
        Assert.True(ads.Node.Parent == Kernel.kernel!.Node);
        // Equal compares the order too, so adding the adapters in another order fails here.
        Assert.Equal(["AdsManager", "AdsInstanceAdmob", "AdsInstanceIronSource", "AdsInstanceMaxLovin"], ads.Node.Components.Select(c => c.GetType().Name));
        // mediation_platform reads "admob": the primary adapter is the active one. With no ad network
        // behind it (the driver's default), its loads all fail.
        Assert.Equal(["AdsInstanceAdmob"], ads.AdsInstances.Select(a => a.GetType().Name));
        Assert.NotNull(LoadingTransition.Instance);
        Assert.False(Cubrio_MainCanvasUI.IsInterstitialAdsReady());

        game.PlayToGameOver();
        game.Host.RunSeconds(4);
        // The "GameOver" request is made and refused (no ad was ever loaded): the panel is not covered.
        Assert.False(AdsManager.IsAdsOpened());
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
    }

    [Fact]
    public void A_second_launch_asks_for_the_start_app_interstitial_and_shows_it_behind_the_cover()
    {
        var (game, network) = Launch(secondLaunch: true);
        var cover = LoadingTransition.Instance!;
        Assert.Equal("OnStartApp", OrvaneAnalyticTracker.InterstitialLogName);
        Assert.True(cover.Node.ActiveSelf);
        // The log name is already set while nothing has been shown: the request comes first, the
        // ad later, and the cover leaves after it.
        Assert.Equal(0, Shows(network));
        Assert.True(game.Host.RunUntil(() => Shows(network) == 1, 120));
        Assert.True(game.Host.RunUntil(() => !cover.Node.ActiveSelf, 120));
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }

    [Fact]
    public void Game_over_asks_for_its_interstitial_and_the_next_game_asks_for_banners_five_seconds_in()
    {
        var (game, network) = Launch();
        Assert.True(Cubrio_MainCanvasUI.IsInterstitialAdsReady());
        var tracker = game.Canvas.timeCtr;
        // The event is static, so finding some tracker in it is not enough: the target must be
        // this game's own instance.
        Assert.Contains(AdsManager.OnInterstitialAdsNotShow!.GetInvocationList(), d => ReferenceEquals(d.Target, tracker));
        Assert.DoesNotContain("CheckShowBanner", network.Calls);

        game.PlayToGameOver();
        Assert.True(game.Host.RunUntil(() => Shows(network) == 1, 60 * 6));
        Assert.Equal("GameOver", OrvaneAnalyticTracker.InterstitialLogName);
        // Waits for the cover to go as well as for the state, so that the panel is uncovered when
        // "TryAgain" is clicked.
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver && !LoadingTransition.Instance!.Node.ActiveSelf, 60 * 10));

        game.Click(GameHarness.Find(game.Lost.Node, "TryAgain"), settleFrames: 40);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        // At 1/60 s a frame, 40 settling frames and 4.5 s already make about 5.2 s since the
        // click. The five seconds are thus counted from a later moment, and the next 0.6 s must
        // take the game past them.
        game.Host.RunSeconds(4.5);
        Assert.DoesNotContain("CheckShowBanner", network.Calls);
        game.Host.RunSeconds(0.6);
        // Filtering and comparing with a single entry demands exactly one banner request.
        Assert.Equal(["CheckShowBanner"], network.Calls.Where(c => c == "CheckShowBanner"));
    }

    [Fact]
    public void Restarting_from_the_pause_screen_asks_for_the_retry_interstitial()
    {
        var (game, network) = Launch();
        game.WaitForDeal();
        game.Click(GameHarness.Find(game.Hud.Node, "PauseButton"), settleFrames: 30);
        game.Click(GameHarness.Find(game.Pause.Node, "Restart"), settleFrames: 5);
        Assert.Equal("Retry", OrvaneAnalyticTracker.InterstitialLogName);
        // The request is labelled within the five settling frames, while the ad itself may take
        // longer to appear.
        Assert.True(game.Host.RunUntil(() => Shows(network) == 1, 120));
    }
}
