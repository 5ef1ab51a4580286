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
        Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));
        var played = Cubrio_Settings.GetTimePlay;

        h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Click(GameHarness.Find(h.Pause.Node, "Restart"), settleFrames: 60);

        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(h.Canvas.faderScript.image.Node.ActiveSelf);
        Assert.False(h.Pause.group.Node.ActiveInHierarchy);
        Assert.Equal(1f, h.Hud.group.Alpha);
        Assert.Equal(played + 1, Cubrio_Settings.GetTimePlay);

        h.WaitForDeal();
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
}
