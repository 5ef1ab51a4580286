/*
 * Plays the first-launch tutorial through the pointer, as a player would, and checks what it
 * allows. Each test starts a new GameHarness with firstLaunch set and waits 1.2 seconds for the
 * first board, whose only piece lies in the middle tray slot, index 1. The boards come in a fixed
 * order, and the solving drops are row 3, column 2 and then row 5, column 2. After the second one
 * the mode is already Normal, though a third prepared board follows before the first ordinary
 * deal.
 */
using System.Numerics;
using Cubrio.Game.Board;

namespace Cubrio.Tests.Board;

public class TutorialTests
{
    [Fact]
    public void The_three_boards_take_only_their_solving_drop_and_flow_into_normal_play()
    {
        // A best score is planted so that its reset to 0 at the third board can be seen.
        var h = new GameHarness(firstLaunch: true, beforeStart: p => p.SetInt("best", 500));
        h.Host.RunSeconds(1.2);
        Assert.Equal(TypePlay.Tutorial, Cubrio_MainState.typePlay);
        // Three columns of eight, each lacking the one cell that the bar fills: 3 x 7 = 21.
        Assert.Equal(21, h.Grid.CountBlocks());
        Assert.Equal(Types.I1, h.Tray.listView[1].myType);
        Assert.Equal(Cubrio_NextViewer.State.Null, h.Tray.listView[0].state);
        var finger = h.Root.tutorial!.finger;
        Assert.True(finger.ActiveSelf);

        // Board 1: the bar fits at row 3, columns 1 to 3, but only columns 2 to 4 finish every block's line.
        h.Host.SetPointer(h.SlotScreen(1), true);
        // Pressing the piece hides the finger, and a release or a refused drop brings it back.
        h.Host.Frame();
        Assert.False(finger.ActiveSelf);
        h.Host.SetPointer(h.SlotScreen(1), false);
        h.Host.RunFrames(20);
        h.DragTo(1, 3, 1);
        Assert.Equal(21, h.Grid.CountBlocks());
        Assert.True(finger.ActiveSelf);
        h.DragTo(1, 3, 2, settleFrames: 60);
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(63, h.Hud.scoreInt);
        Assert.Equal(3, h.App.Counters.LinesCleared);

        // Board 2: the bar stands in column 2; its first block is the top one.
        h.Host.RunSeconds(1.5);
        Assert.Equal(21, h.Grid.CountBlocks());
        // Offsets count from the first block, so a drop at row 5 also fills rows 4 and 3.
        Assert.Equal([(0, 0), (-1, 0), (-2, 0)], h.Tray.listView[1].listBlock.Select(b => (b.indexRow, b.indexCol)));
        h.DragTo(1, 7, 2);
        Assert.Equal(21, h.Grid.CountBlocks());
        h.DragTo(1, 5, 2, settleFrames: 60);
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(6, h.App.Counters.LinesCleared);
        Assert.Equal(TypePlay.Normal, Cubrio_MainState.typePlay);

        // Board 3: score and best start again from 0; the square clears two rows and two columns.
        h.Host.RunSeconds(1.5);
        // Two rows and two columns cover 28 cells, and the square's 4 are missing.
        Assert.Equal(24, h.Grid.CountBlocks());
        Assert.Equal(0, h.Hud.scoreInt);
        Assert.Equal(0, h.Prefs.GetInt("best"));
        Assert.False(finger.ActiveSelf);
        h.DragTo(1, 3, 3, settleFrames: 60);
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(104, h.Hud.scoreInt);
        Assert.Equal(10, h.App.Counters.LinesCleared);
        h.WaitForDeal();
    }

    [Fact]
    public void The_self_player_finishes_the_tutorial_and_plays_game_after_game()
    {
        var h = new GameHarness(firstLaunch: true, autoplay: true);
        // The limit is 30 minutes of game time at 60 frames a second. Waiting for Ingame after the
        // second loss makes sure that a third game has begun.
        Assert.True(h.Host.RunUntil(() => h.App.Counters.GameOvers >= 2 && Cubrio_MainState.state == State.Ingame, 60 * 60 * 30),
            $"games over: {h.App.Counters.GameOvers}");
        Assert.Equal(TypePlay.Normal, Cubrio_MainState.typePlay);
        Assert.True(h.App.Counters.GamesStarted >= 3);
        // The tutorial alone accounts for these ten lines.
        Assert.True(h.App.Counters.LinesCleared >= 10);
        Assert.Equal(0, h.Engine.ExceptionCount);
    }

    [Fact]
    public void The_shadow_and_the_line_preview_show_only_where_the_tutorial_would_take_the_drop()
    {
        var h = new GameHarness(firstLaunch: true);
        h.Host.RunSeconds(1.2);
        var shadow = h.Root.groundView.listBlockRender;
        // Shadow blocks not in use are parked far below the board, so a height above -50 means
        // shown.
        bool ShadowShown() => shadow.Any(r => r.Node.Position.Y > -50f);

        // Held over row 3: columns 1 to 3 fit but finish no column for its first block; 2 to 4 finish three.
        foreach (var (col, taken) in new[] { (1, false), (0, false), (2, true), (4, false) })
        {
            var at = h.PointerFor(1, 3, col);
            h.Host.SetPointer(h.SlotScreen(1), true);
            h.Host.Frame();
            // The pointer travels in ten steps, a frame each, like a real drag.
            for (var i = 1; i <= 10; i++)
            {
                h.Host.SetPointer(Vector2.Lerp(h.SlotScreen(1), at, i / 10f), true);
                h.Host.Frame();
            }
            h.Host.RunFrames(20);
            // Despite its name, IsInvalidGrid is true when the bar fits. A missing shadow is thus
            // due to the tutorial's rule and not to blocked cells.
            Assert.True(h.Drag.IsInvalidGrid(), $"the bar does not fit at column {col}");
            Assert.Equal(taken, ShadowShown());
            // Taken, the three columns it finishes show in its colour: their seven blocks each.
            Assert.Equal(taken ? 21 : 0, h.Grid.listFill.Count);
            h.Host.SetPointer(at, false);
            // Gives a refused piece time to return to its slot before it is picked up again.
            h.Host.RunFrames(30);
            if (taken) return;
        }
    }

    [Fact]
    public void The_pause_button_is_dimmed_and_out_of_reach_in_the_tutorial_where_it_does_nothing_and_comes_back_after()
    {
        var h = new GameHarness(firstLaunch: true);
        h.Host.RunSeconds(1.2);
        var pause = GameHarness.Find(h.Hud.Node, "PauseButton").GetComponent<Cubrio.Platform.Ui.UiButton>()!;
        var rect = pause.Node.GetComponent<Cubrio.Platform.Ui.UiRect>()!;
        Assert.True(rect.Alpha < 0.5f, $"the pause button is drawn at {rect.Alpha:F2} in the tutorial");
        Assert.False(h.Menus.Focus.IsReachable(pause));
        // The click must leave the game running, as the unchanged state shows.
        h.Click(pause.Node);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);

        h.DragTo(1, 3, 2, settleFrames: 60);
        h.Host.RunSeconds(1.5);
        h.DragTo(1, 5, 2, settleFrames: 60);
        Assert.Equal(TypePlay.Normal, Cubrio_MainState.typePlay);
        // Leaves the button two frames to take up the new mode.
        h.Host.RunFrames(2);
        Assert.Equal(1f, rect.Alpha);
        Assert.True(h.Menus.Focus.IsReachable(pause));
        h.Click(pause.Node, settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
    }
}
