/*
 * Checks the words the player reads around play: the caption of each tutorial board on a first
 * launch, its absence in an ordinary game, and the reason given on the game over screen. The
 * harness makes the moves by dragging tray pieces, and the tests then read the text components.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;

namespace Cubrio.Tests.Screens;

public class FirstRunTextTests
{
    [Fact]
    public void Each_tutorial_board_has_its_line_which_goes_with_the_drop_that_solves_it()
    {
        var h = new GameHarness(firstLaunch: true);
        h.Host.RunSeconds(1.2);
        var caption = h.FindComponent<TutorialCaption>()!;
        Assert.Equal(TutorialCaption.Lines[0], caption.Shown);
        Assert.True(caption.line.IsDrawn);
        Assert.Equal(TutorialCaption.KeysLine, caption.keys.Text.ToString());
        Assert.True(caption.keys.IsDrawn, "the first board names the keys");

        // A rejected drop leaves the line; the drop that clears the board takes it away.
        h.DragTo(1, 3, 1);
        Assert.Equal(TutorialCaption.Lines[0], caption.Shown);
        // Only ten frames pass, so the caption is read in the gap between two boards; the next
        // line is up after the longer wait below.
        h.DragTo(1, 3, 2, settleFrames: 10);
        Assert.Null(caption.Shown);
        Assert.False(caption.line.IsDrawn);

        h.Host.RunSeconds(1.5);
        Assert.Equal(TutorialCaption.Lines[1], caption.Shown);
        Assert.False(caption.keys.IsDrawn);
        h.DragTo(1, 5, 2, settleFrames: 10);
        h.Host.RunSeconds(1.5);
        Assert.Equal(TutorialCaption.Lines[2], caption.Shown);

        // The last board flows into an ordinary game, which has no caption.
        h.DragTo(1, 3, 3, settleFrames: 10);
        h.WaitForDeal();
        Assert.Null(caption.Shown);
        Assert.False(caption.line.IsDrawn);
    }

    [Fact]
    public void An_ordinary_game_shows_no_tutorial_line()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        Assert.Null(h.FindComponent<TutorialCaption>()!.Shown);
    }

    [Theory]
    [InlineData(1, "No more room for the last piece")]
    [InlineData(2, "No more room for the two pieces left")]
    [InlineData(3, "No more room for any of the three pieces")]
    public void The_game_over_screen_says_why_the_game_ended(int piecesLeft, string expected)
    {
        // A drop uses up a piece, so one or two pieces left can be reached by dropping the single
        // block from slot 0, with slot 2 emptied first for the case of one. Three pieces left
        // cannot follow a drop, so that case closes the last cell, swaps the single block for a
        // square and ends the game directly.
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillAlmostFull();
        // A single block takes the last cell of a 2 x 2 chance; the squares left fit nowhere.
        h.PutPiece(0, Types.O0);
        h.PutPiece(1, Types.O1);
        h.PutPiece(2, Types.O1);
        if (piecesLeft == 1) h.EmptySlot(2);
        if (piecesLeft == 3)
        {
            h.Fill(0, 4);
            h.PutPiece(0, Types.O1);
            h.Lost.GameOver(true);
        }
        else
        {
            h.DragTo(0, 0, 4, settleFrames: 2);
        }

        // Waiting means the game over sequence is still running, so the reason is already set
        // before the sequence ends.
        Assert.Equal(State.Waiting, Cubrio_MainState.state);
        Assert.Equal(expected, h.Lost.reasonText!.Text.ToString());
    }
}
