/*
 * Follows the game from launch through play and pause to game over and the next game. The tests
 * click buttons or call the screens directly, let the host run frames, and then read the static
 * Cubrio_MainState, the preferences and the panels. PlayToGameOver returns while the state is
 * still Waiting, so a test that needs the finished result panel must run on until GameOver. Many
 * changes come from timed sequences, which makes the running times part of what is checked.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;

namespace Cubrio.Tests.Screens;

public class GameFlowTests
{
    [Fact]
    public void A_game_runs_to_game_over_reports_its_score_and_try_again_starts_the_next()
    {
        // With a stored best of 0, the single point scored in this game becomes a new best.
        var h = new GameHarness(beforeStart: p => p.SetInt("best", 0));
        h.PlayToGameOver();

        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        // A finished game must not be offered for continuing.
        Assert.Equal(0, h.Prefs.GetInt("continue"));
        // Try-again does nothing while the sequence still runs.
        h.Lost.TryAgainButton();
        // Had the early press been accepted, a new game would be running and this wait would time
        // out.
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        Assert.Equal(1, h.Prefs.GetInt("POST_SCORE_NUMBER_KEY"));
        Assert.Equal("1", h.Prefs.GetString("SCORE_TOTAL_KEY"));
        Assert.Equal(1, h.Prefs.GetInt("best"));
        Assert.Equal("1", h.Lost.scoreText.Text.ToString());
        Assert.True(h.Lost.group.Node.ActiveInHierarchy);
        // The list must hold exactly one entry, so the score is reported once per game.
        Assert.Equal([1], h.App.Counters.Scores);

        h.Click(GameHarness.Find(h.Lost.Node, "TryAgain"), settleFrames: 40);

        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.False(h.Lost.group.Node.ActiveInHierarchy);
        Assert.Equal(0, h.Hud.scoreInt);
        Assert.Equal(3, Cubrio_Settings.GetTimePlay);
        h.WaitForDeal();
        // The whole board went back to the pool and came out again in colour.
        Assert.All(h.Tray.listView.SelectMany(v => v.listBlock), b => Assert.Same(b.myData.sprite, b.render.Sprite));
    }

    [Fact]
    public void Score_statistics_add_up_over_game_overs()
    {
        // The stored total is above the int maximum of 2,147,483,647, so the sum is right only if
        // it is computed in a wider type.
        var h = new GameHarness(beforeStart: p =>
        {
            p.SetInt("POST_SCORE_NUMBER_KEY", 3);
            p.SetString("SCORE_TOTAL_KEY", "5000000000");
        });
        h.PlayToGameOver();
        // No wait for GameOver is needed here: the statistics are already written when
        // PlayToGameOver returns. Three games become four, and the score of 1 is added to the
        // total.
        Assert.Equal(4, h.Prefs.GetInt("POST_SCORE_NUMBER_KEY"));
        Assert.Equal("5000000001", h.Prefs.GetString("SCORE_TOTAL_KEY"));
    }

    /// <summary>
    /// Each row gives an action, the state forced before it and the state expected a second later.
    /// Where both states are equal, the action must leave the state alone. Pausing is accepted at
    /// GameOver but not in Waiting, while the game-over sequence runs.
    /// </summary>
    public static TheoryData<string, State, State> Transitions => new()
    {
        { "pause", State.Ingame, State.Pause },
        { "pause", State.GameOver, State.Pause },
        { "pause", State.Waiting, State.Waiting },
        { "resume", State.Pause, State.Ingame },
        { "try again", State.Waiting, State.Waiting },
        { "try again", State.Ingame, State.Ingame },
        { "try again", State.GameOver, State.Ingame },
        { "close house ad", State.MoreApp, State.Ingame },
        { "close house ad", State.GameOver, State.GameOver },
        { "restart", State.Pause, State.Ingame },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_screen_state_moves_as_the_transition_table_says(string action, State from, State to)
    {
        var h = new GameHarness(loadingScreen: true);
        Assert.True(h.Host.RunUntil(() => Cubrio_MainCanvasUI.IsLoaded && Cubrio_MainState.state == State.Ingame, 60 * 10));
        h.WaitForDeal();
        // The launch has to settle first, since a state change still due from it would overwrite
        // the forced state.
        h.Host.RunSeconds(1.5);
        // The state is set directly instead of being reached by play, so only the state is checked
        // afterwards, not the panels.
        Cubrio_MainState.state = from;
        // A new action name in the table needs its own case here, as an unmatched name runs
        // nothing.
        switch (action)
        {
            case "pause": h.Pause.PauseGame(); break;
            case "resume": h.Pause.UnPause(); break;
            case "try again": h.Lost.TryAgainButton(); break;
            case "close house ad": Cubrio_SG.Instant!.DisableMoreApp(); break;
            case "restart": h.Pause.Restart(); break;
        }
        h.Host.RunSeconds(1);
        Assert.Equal(to, Cubrio_MainState.state);
    }

    [Fact]
    public void The_launch_shows_the_loading_screen_then_enters_play_after_the_start_app_decision()
    {
        var h = new GameHarness(loadingScreen: true, firstLaunch: false);
        Assert.False(Cubrio_MainCanvasUI.IsLoaded);
        Assert.Equal(1, h.Prefs.GetInt("is_first_startup_app"));
        Assert.False(Cubrio_SG.Instant!.isShowHomeAds);
        // First launch: the short loading time, then the main scene, still Home until the decision.
        h.Host.RunSeconds(1.3);
        // Loading must end between 1.3 and 1.6 seconds after the start. The state is then still
        // Home and has to become Ingame within another 1.1 seconds.
        Assert.False(Cubrio_MainCanvasUI.IsLoaded);
        h.Host.RunSeconds(0.3);
        Assert.True(Cubrio_MainCanvasUI.IsLoaded);
        Assert.Equal(State.Home, Cubrio_MainState.state);
        h.Host.RunSeconds(1.1);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }

    [Fact]
    public void The_back_key_acts_by_state_at_most_once_in_a_fifth_of_a_second()
    {
        var h = new GameHarness();
        h.WaitForDeal();

        h.Host.PressBack();
        h.Host.Frame();
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Host.RunFrames(5);
        // This press is handled six frames after the first, inside the fifth of a second, so it
        // must not close the pause again.
        h.Host.PressBack();
        h.Host.Frame();
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Host.RunSeconds(0.5);
        h.Host.PressBack();
        h.Host.Frame();
        Assert.Equal(State.Ingame, Cubrio_MainState.state);

        // The pause between presses outlasts the key's interval, so what happens next is decided
        // by the state alone: Waiting ignores the key and Home asks to quit.
        h.Host.RunSeconds(0.5);
        Cubrio_MainState.state = State.Waiting;
        h.Host.PressBack();
        h.Host.Frame();
        Assert.Equal(State.Waiting, Cubrio_MainState.state);

        h.Host.RunSeconds(0.5);
        Cubrio_MainState.state = State.Home;
        h.Host.PressBack();
        h.Host.Frame();
        Assert.True(h.Engine.System.QuitRequested);
    }

    [Fact]
    public void Pause_is_refused_in_the_tutorial_and_while_the_game_over_runs()
    {
        var tutorial = new GameHarness(firstLaunch: true);
        tutorial.Host.RunSeconds(1.5);
        Assert.Equal(TypePlay.Tutorial, Cubrio_MainState.typePlay);
        tutorial.Pause.PauseGame();
        tutorial.Host.RunSeconds(0.5);
        Assert.NotEqual(State.Pause, Cubrio_MainState.state);
        // The panel is checked as well as the state, so a menu that opens without a state change
        // is also caught.
        Assert.False(tutorial.Pause.group.Node.ActiveInHierarchy);

        var h = new GameHarness();
        h.PlayToGameOver();
        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        h.Pause.PauseGame();
        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        Assert.False(h.Pause.group.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_sound_switch_mutes_everything_and_is_remembered()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
        h.Pause.SoundClick();
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        Assert.Equal(0, h.Prefs.GetInt("sound"));

        // A second harness on the same preferences acts as the next launch: it must start muted
        // and show the matching icon.
        var next = new GameHarness(prefs: h.Prefs);
        Assert.Equal(0f, next.Engine.Audio.MasterVolume);
        Assert.Same(next.Pause.soundOff, next.Pause.soundIgame.Sprite);
    }

    [Fact]
    public void Privacy_opens_only_web_addresses()
    {
        var h = new GameHarness();
        var system = (Cubrio.Platform.Systems.DesktopSystemServices)h.Engine.System;
        h.Pause.PrivacyPolicy();
        // The address is a static shared with other tests, so it is put back in the finally block
        // even if the call throws.
        var saved = Cubrio.Game.Services.FireBaseController2.url_privacy_policy_value;
        try
        {
            Cubrio.Game.Services.FireBaseController2.url_privacy_policy_value = "file:///etc/passwd";
            h.Pause.PrivacyPolicy();
        }
        finally
        {
            Cubrio.Game.Services.FireBaseController2.url_privacy_policy_value = saved;
        }
        // The list records the refused address too, so it cannot show the refusal; the log line
        // does.
        Assert.Equal([saved, "file:///etc/passwd"], system.OpenedUrls);
        Assert.True(h.Log.Contains("open address refused"));
    }

    [Fact]
    public void Play_time_is_measured_and_averaged()
    {
        var h = new GameHarness(beforeStart: p =>
        {
            p.SetInt("timeplayduration", 1);
            p.SetInt("durationavg", 90);
        });
        h.WaitForDeal();
        // Moving the start 30 seconds back makes the play 30 seconds long without running that
        // many frames.
        h.Canvas.timeCtr.durationPlay = h.Engine.Clock.Time - 30f;
        h.Canvas.timeCtr.LogDurationPlay("retry");
        Assert.Equal(2, h.Prefs.GetInt("timeplayduration"));
        // One play averaging 90 seconds and one of 30 give (90 + 30) / 2 = 60.
        Assert.Equal(60, h.Prefs.GetInt("durationavg"));
    }
}
