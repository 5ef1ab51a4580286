using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Kit.Ads;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Tests.Kit;

namespace Cubrio.Tests.Screens;

/// <summary>The whole game with the real ads kit and the simulated network: what a player sees at game over.</summary>
public sealed class TestAdInGameTests
{
    [Fact]
    public void Game_over_shows_the_test_ad_the_pointer_closes_it_and_the_game_over_panel_comes_back_with_the_score()
    {
        var network = new SimulatedAdNetwork();
        var game = new GameHarness(loadingScreen: true,
            services: new PlatformServices { Ads = network, Analytics = new Fakes.FakeAnalyticsPlatform() });
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && Cubrio_MainCanvasUI.IsInterstitialAdsReady(), 60 * 20),
            "no interstitial was ever ready");

        game.PlayToGameOver();
        var score = game.Hud.scoreInt;
        Assert.True(game.Host.RunUntil(() => network.Showing is not null, 60 * 10), "the game-over test ad never showed");
        Assert.True(game.Host.RunUntil(() => AdsManager.OpenAdsOrInterstitialOpened, 5));
        var panel = network.Overlay!.TestAd;
        Assert.False(panel.CloseButton.Node.ActiveInHierarchy);

        // The close button appears when the count-down ends; the pointer closes the ad through it.
        Assert.True(game.Host.RunUntil(() => network.Closable, 60 * 10));
        game.Host.Tap(AdmobFlowTests.ScreenOf(panel.CloseButton, network));
        game.Host.Frame();
        Assert.True(game.Host.RunUntil(() => network.Showing is null, 60), "the close button did not close the ad");
        Assert.True(game.Host.RunUntil(() => !AdsManager.OpenAdsOrInterstitialOpened, 60 * 5), "the ad's flag stayed up after it closed");

        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver && !LoadingTransition.Instance!.Node.ActiveSelf, 60 * 10));
        game.Host.RunSeconds(3);
        Assert.True(game.Lost.group.Node.ActiveInHierarchy, "the game-over panel is not shown after the ad");
        Assert.Equal(score, game.Hud.scoreInt);
        Assert.Equal(score, Cubrio_Settings.GetBest);

        // The panel's own button answers again once the ad is gone.
        game.Click(GameHarness.Find(game.Lost.Node, "TryAgain"), settleFrames: 40);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }
}
