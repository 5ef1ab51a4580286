/*
 * Starts new games from the pause panel and from the game-over panel and checks the state they
 * leave behind. The first test restarts, places a piece and pauses again, to show that board,
 * score and panels still respond. The second sends two requests within one fade and compares the
 * play counters before and after, since a doubled start would raise them by two.
 */
using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

/// <summary>The two ways into a new game, played through the pointer and the back key.</summary>
public class NewGameTests
{
    [Fact]
    public void Restart_from_the_pause_panel_lifts_the_cover_and_the_next_game_takes_a_dragged_piece()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // The board is still moving in after the deal; the pause button is pressed only once it
        // has settled.
        Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));
        var played = Cubrio_Settings.GetTimePlay;

        h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Click(GameHarness.Find(h.Pause.Node, "Restart"), settleFrames: 60);

        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        // A cover left active, or a panel left in the hierarchy, would stay over the new game.
        Assert.False(h.Canvas.faderScript.image.Node.ActiveSelf);
        Assert.False(h.Pause.group.Node.ActiveInHierarchy);
        Assert.Equal(1f, h.Hud.group.Alpha);
        Assert.Equal(played + 1, Cubrio_Settings.GetTimePlay);

        h.WaitForDeal();
        // The dealt piece is replaced with a known one: I1 fills three cells, so the board holds 3
        // blocks and the score is 3.
        h.PutPiece(0, Types.I1);
        h.DragTo(0, 2, 3);
        Assert.Equal(3, h.Grid.CountBlocks());
        Assert.Equal(Cubrio_NextViewer.State.Null, h.Tray.listView[0].state);
        Assert.Equal(3, h.Hud.scoreInt);

        // The panel still answers: a second pause and resume work as the first did.
        h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Click(GameHarness.Find(h.Pause.Node, "Resume"), settleFrames: 30);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(h.Pause.group.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("play again, then the back key")]
    [InlineData("restart twice")]
    public void A_second_request_while_the_fade_runs_starts_no_second_game(string sequence)
    {
        // Restart is tested from a running game, play again from a finished one, so each sequence
        // first brings the game to its own starting state.
        var h = new GameHarness();
        if (sequence == "restart twice")
        {
            h.WaitForDeal();
            Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));
        }
        else
        {
            h.PlayToGameOver();
            Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        }
        // Read after the setup, because the setup has already started a game of its own.
        var played = Cubrio_Settings.GetTimePlay;
        var started = h.App.Counters.GamesStarted;

        if (sequence == "restart twice")
        {
            h.Pause.Restart();
            // Three frames later the first fade is still running, so the second call falls inside
            // it.
            h.Host.RunFrames(3);
            h.Pause.Restart();
        }
        else
        {
            // The button acts about 0.05 s after the press; the back key follows inside the fade.
            h.Click(GameHarness.Find(h.Lost.Node, "TryAgain"), settleFrames: 4);
            // These two checks make sure the back key really arrives during the fade: the cover is
            // up, but the state has not left GameOver.
            Assert.True(h.Canvas.faderScript.image.Node.ActiveSelf);
            Assert.Equal(State.GameOver, Cubrio_MainState.state);
            h.Host.PressBack();
            h.Host.Frame();
        }
        // Two seconds give a wrongly queued second start time to happen and be counted.
        h.Host.RunSeconds(2);

        Assert.Equal(played + 1, Cubrio_Settings.GetTimePlay);
        Assert.Equal(started + 1, h.App.Counters.GamesStarted);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(h.Canvas.faderScript.image.Node.ActiveSelf);
        Assert.All(h.Tray.listView, v => Assert.NotEqual(Cubrio_NextViewer.State.Null, v.state));
    }
}
