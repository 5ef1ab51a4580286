/*
 * Runs the game from its loading screen with the simulated ad network, plays to a game over and
 * follows the test ad that appears before the game-over panel. The tests wait in a fixed order: an
 * interstitial is ready, the ad shows, it becomes closable, it is gone, and the game reaches its
 * game-over state. One closes the ad with the pointer, one presses keys all over it, and one
 * checks that the clock, sounds and score count-up stand still under it. The ad network, the ads
 * kit's flag and the game's state change at different moments, so each gets its own wait.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Kit.Ads;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;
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
        // Both conditions are needed: a game over reached before an interstitial is ready would
        // have no ad to show.
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && Cubrio_MainCanvasUI.IsInterstitialAdsReady(), 60 * 20),
            "no interstitial was ever ready");

        game.PlayToGameOver();
        var score = game.Hud.scoreInt;
        Assert.True(game.Host.RunUntil(() => network.Showing is not null, 60 * 10), "the game-over test ad never showed");
        Assert.True(game.Host.RunUntil(() => AdsManager.OpenAdsOrInterstitialOpened, 5));
        var panel = network.Overlay!.TestAd;
        // The button must stay hidden while the count-down runs, so the ad can't be closed early
        // with the pointer.
        Assert.False(panel.CloseButton.Node.ActiveInHierarchy);

        // The close button appears when the count-down ends; the pointer closes the ad through it.
        Assert.True(game.Host.RunUntil(() => network.Closable, 60 * 10));
        game.Host.Tap(AdmobFlowTests.ScreenOf(panel.CloseButton, network));
        game.Host.Frame();
        Assert.True(game.Host.RunUntil(() => network.Showing is null, 60), "the close button did not close the ad");
        // The kit's flag may drop later than the network's own state, so it is waited for
        // separately.
        Assert.True(game.Host.RunUntil(() => !AdsManager.OpenAdsOrInterstitialOpened, 60 * 5), "the ad's flag stayed up after it closed");

        // The state alone is not enough: the transition's cover must be gone too before the panel
        // counts as visible.
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver && !LoadingTransition.Instance!.Node.ActiveSelf, 60 * 10));
        game.Host.RunSeconds(3);
        Assert.True(game.Lost.group.Node.ActiveInHierarchy, "the game-over panel is not shown after the ad");
        Assert.Equal(score, game.Hud.scoreInt);
        // The game began with no stored best, so the first finished game's score becomes the best.
        Assert.Equal(score, Cubrio_Settings.GetBest);

        // The panel's own button answers again once the ad is gone.
        game.Click(GameHarness.Find(game.Lost.Node, "TryAgain"), settleFrames: 40);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }

    /// <summary>Whether a node belongs to the ad network's own canvas (a banner, a test ad, its close button).</summary>
    private static bool IsAd(Node? node, SimulatedAdNetwork network)
    {
        // Climbs from the node to its root and answers true on meeting the overlay's node. A null
        // node gives false, so having nothing focused passes the checks that use this.
        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, network.Overlay!.Node)) return true;
        }
        return false;
    }

    [Fact]
    public void No_key_ever_focuses_or_clicks_an_ad_a_banner_at_game_over_or_the_test_ad_over_it()
    {
        var analytics = new Fakes.FakeAnalyticsPlatform();
        var network = new SimulatedAdNetwork();
        var game = new GameHarness(loadingScreen: true, services: new PlatformServices { Ads = network, Analytics = analytics });
        // A banner must be on screen as well, or the walk over the game-over panel would prove
        // nothing about banners.
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && Cubrio_MainCanvasUI.IsInterstitialAdsReady()
            && network.Overlay!.Strips.VisibleCount > 0, 60 * 20), "no banner and interstitial were ever ready");
        game.PlayToGameOver();
        Assert.True(game.Host.RunUntil(() => network.Showing is not null, 60 * 10), "the game-over test ad never showed");

        // Enter and Space come after keys that move the focus, so an ad that had taken it would be
        // clicked by the next press.
        Key[] keys = [Key.Tab, Key.Down, Key.Right, Key.Enter, Key.Space, Key.Down, Key.Tab, Key.Enter];
        void PressAll()
        {
            foreach (var key in keys)
            {
                game.Press(key, settleFrames: 3);
                Assert.False(IsAd(game.Menus.Focus.Focused?.Node, network), $"{key} put the focus on an ad");
            }
        }

        PressAll();
        Assert.True(game.Host.RunUntil(() => network.Closable, 60 * 10));
        // The second round runs with the ad closable, when its close button could take the focus;
        // the ad must still be showing afterwards.
        PressAll();
        Assert.NotNull(network.Showing);
        // The back key is how a keyboard (or a pad's B) leaves the ad, as on a phone.
        game.Host.PressBack();
        Assert.True(game.Host.RunUntil(() => network.Showing is null, 30));
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));

        // The focus walks the game-over panel; the banner below it is never on the way.
        foreach (var key in new[] { Key.Tab, Key.Down, Key.Down, Key.Down, Key.Right, Key.Tab, Key.Tab, Key.Tab, Key.Down, Key.Tab })
        {
            game.Press(key, settleFrames: 3);
            // Under the ad an empty focus was accepted; here the keys must land on something, or
            // the walk would pass without moving.
            Assert.NotNull(game.Menus.Focus.Focused);
            Assert.False(IsAd(game.Menus.Focus.Focused!.Node, network), $"{key} put the focus on an ad");
        }
        // No landing page and no paid_ad_click event: none of the key presses was taken as a click
        // on an ad.
        Assert.Null(network.LandingFor);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "paid_ad_click");
    }

    /// <summary>Keeps what is playing and whether the output is held, as a speaker would.</summary>
    private sealed class Speaker : IAudioOutput
    {
        /// <summary>
        /// Holds the last value passed to SetPaused, so it tells whether the output is held now,
        /// not whether it ever was.
        /// </summary>
        public bool Held { get; private set; }

        public void Play(AudioPlayer player) { }

        public void Stop(AudioPlayer player) { }

        public bool IsPlaying(AudioPlayer player) => false;

        public void SetMasterVolume(float volume) { }

        public void SetPaused(bool paused) => Held = paused;
    }

    [Fact]
    public void A_full_screen_ad_holds_the_games_clock_and_sounds_and_the_game_over_reveal_plays_after_it_with_no_pause_or_return_ad()
    {
        var speaker = new Speaker();
        var network = new SimulatedAdNetwork();
        var game = new GameHarness(loadingScreen: true, services: new PlatformServices { Ads = network, Analytics = new Fakes.FakeAnalyticsPlatform() },
            beforeFirstFrame: e => e.Audio.Output = speaker);
        Assert.True(game.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && Cubrio_MainCanvasUI.IsInterstitialAdsReady(), 60 * 20),
            "no interstitial was ever ready");
        game.WaitForDeal();
        // Gives the count-up a score well above 0, so a text still reading "0" shows that the
        // reveal has not begun.
        game.Hud.SetScoreContinue(5000);
        game.PlayToGameOver();
        var score = game.Hud.scoreInt;
        Assert.True(game.Host.RunUntil(() => network.Showing is not null, 60 * 10), "the game-over test ad never showed");
        // The reveal has not begun under the kit's cover before the ad: the count-up is still to come.
        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        Assert.Equal("0", game.Lost.scoreText.Text.ToString());

        var clock = game.Engine.Clock;
        var boom = game.Sound(TypeAudio.SoundBoom);
        // Taken together while the ad shows; the same three values are compared again after the
        // frames below.
        var (time, shown, booms) = (clock.TimeAsDouble, game.Lost.scoreText.Text.ToString(), boom.PlayCount);
        // The host keeps running frames while the game's clock stands still, so the time must
        // match exactly, with no tolerance.
        game.Host.RunFrames(120);
        Assert.Equal(time, clock.TimeAsDouble);
        Assert.Equal(shown, game.Lost.scoreText.Text.ToString());
        Assert.Equal(booms, boom.PlayCount);
        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        Assert.True(speaker.Held, "the game's sounds play on under the ad");

        Assert.True(game.Host.RunUntil(() => network.Closable, 60 * 10));
        game.Host.Tap(AdmobFlowTests.ScreenOf(network.Overlay!.TestAd.CloseButton, network));
        Assert.True(game.Host.RunUntil(() => network.Showing is null, 60));
        // The sounds and the clock are looked at one frame after the ad has gone, which gives the
        // game a frame to resume.
        game.Host.Frame();
        Assert.False(speaker.Held);
        Assert.True(clock.TimeAsDouble > time);

        // The reveal plays once the ad and its cover are gone: the count-up, the trophy's boom, then the screen is the game over's.
        var cover = LoadingTransition.Instance!;
        // Latched inside the wait's condition: a single check that finds the cover up and the
        // score text already past "0" keeps it true to the end, even if later checks look right.
        var countedUnderCover = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            countedUnderCover |= cover.Node.ActiveSelf && game.Lost.scoreText.Text.ToString() != "0";
            return Cubrio_MainState.state == State.GameOver;
        }, 60 * 10));
        Assert.False(countedUnderCover, "the count-up ran under the kit's cover");
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Lost.scoreText.Text.ToString());
        // Measured against the count taken under the ad: the boom must sound exactly once, neither
        // skipped nor repeated.
        Assert.Equal(booms + 1, boom.PlayCount);
        Assert.False(game.Pause.group.Node.ActiveInHierarchy, "the pause panel came up because of the ad");
        // Runs on for 300 frames so that an ad triggered by the return from the first one would
        // have time to appear.
        game.Host.RunFrames(60 * 5);
        Assert.Null(network.Showing);
    }
}
