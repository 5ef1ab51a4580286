/*
 * Drives pieces from the tray to the board with a simulated pointer and checks cells, score,
 * sounds, line clearing, line preview and the block pool. Most tests wait for the deal and then
 * replace a slot's piece with PutPiece, so the result does not hang on what was dealt. DragTo
 * performs a whole drag, while tests that care about timing set the pointer themselves and run
 * frames, since a pointer change is only acted on when a frame runs.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;

namespace Cubrio.Tests.Board;

public class DragAndDropTests
{
    [Fact]
    public void A_dragged_piece_lands_in_its_cells_scores_its_blocks_and_thuds()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.PutPiece(0, Types.I1);
        // Play counts add up over the harness's life, so both are read before the drag and
        // compared as differences.
        var thuds = h.Sound(TypeAudio.SoundStop).PlayCount;
        var pickups = h.Sound(TypeAudio.SellectPattem).PlayCount;

        h.DragTo(0, 2, 3);

        for (var c = 3; c <= 5; c++)
        {
            var block = h.Grid.grid[2, c];
            Assert.NotNull(block);
            Assert.Equal((2, c), (block.row, block.col));
            // A position is (column, row, 0): the cell at row 2, column 3 sits at x = 3, y = 2.
            Assert.Equal(new System.Numerics.Vector3(c, 2, 0), block.position);
        }
        Assert.Equal(3, h.Grid.CountBlocks());
        Assert.Equal(3, h.Hud.scoreInt);
        Assert.Equal(pickups + 1, h.Sound(TypeAudio.SellectPattem).PlayCount);
        Assert.Equal(thuds + 1, h.Sound(TypeAudio.SoundStop).PlayCount);
        Assert.Equal(Cubrio_NextViewer.State.Null, h.Tray.listView[0].state);
        Assert.Empty(h.Drag.listBlock);

        // The score value is right straight after the drop; the label on screen is given two
        // seconds to catch up.
        h.Host.RunSeconds(2);
        Assert.Equal("3", h.Hud.scoreTxt.Text.ToString());
    }

    [Fact]
    public void A_drop_off_the_board_flies_back_and_leaves_the_board_untouched()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.PutPiece(1, Types.I1);
        var view = h.Tray.listView[1];
        var resting = view.listBlock.Select(b => b.position).ToArray();

        // Column 7 cannot hold the left end of a three-block bar.
        h.DragTo(1, 4, 7);

        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(0, h.Hud.scoreInt);
        Assert.Equal(Cubrio_NextViewer.State.Show, view.state);
        Assert.Equal(resting, view.listBlock.Select(b => b.position).ToArray());
        Assert.Empty(h.Drag.listBlock);
        Assert.Equal(Cubrio_PlaneView.State.Free, h.Drag.state);
    }

    [Fact]
    public void A_release_during_the_pickup_animation_is_rejected_even_over_a_valid_place()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.PutPiece(0, Types.O0);
        // Press, move and release fall on three successive frames, so the button comes up while
        // the piece is still growing in the hand. Cell (0, 0) is free, which leaves the timing as
        // the only ground for rejection.
        h.Host.SetPointer(h.SlotScreen(0), true);
        h.Host.Frame();
        h.Host.SetPointer(h.PointerFor(0, 0, 0), true);
        h.Host.Frame();
        h.Host.SetPointer(h.PointerFor(0, 0, 0), false);
        h.Host.Frame();
        h.Host.RunFrames(30);

        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(Cubrio_NextViewer.State.Show, h.Tray.listView[0].state);
    }

    [Theory]
    [InlineData("sliding in with a new deal")]
    [InlineData("flying home from a rejected drop")]
    public void A_piece_picked_up_while_its_slot_is_busy_lands_under_the_pointer(string busy)
    {
        var h = new GameHarness();
        h.WaitForDeal();
        var view = h.Tray.listView[0];
        if (busy == "sliding in with a new deal")
        {
            h.EmptySlot(1);
            h.EmptySlot(2);
            h.PutPiece(0, Types.O0);
            // With the other two slots empty, this drop uses up the deal. Two frames later the new
            // pieces are still sliding in, which is the busy state wanted here.
            h.DragTo(0, 7, 7, settleFrames: 2);
            Assert.True(view.isMoving);
        }
        else
        {
            h.PutPiece(0, Types.New1);
            // Row 12 lies off the 8 by 8 board, so the drop is rejected, and the single frame that
            // follows catches the piece on its way home.
            h.Host.Drag(h.SlotScreen(0), h.PointerFor(0, 12, 3), holdFrames: 5);
            h.Host.Frame();
            Assert.True(h.Drag.isScaling);
        }
        var before = h.Grid.CountBlocks();
        var first = view.listBlock[0];
        // Works out the target cells from the shape, because in the sliding case the piece is a
        // newly dealt one. The first block goes to (3, 3) and the others keep their offset from
        // it: one a row up and a column right lands on (4, 4). This is read before the drag, which
        // takes the blocks out of the slot.
        var cells = view.listBlock.Select(b => (Row: 3 + b.indexRow - first.indexRow, Col: 3 + b.indexCol - first.indexCol)).ToArray();
        Assert.All(cells, cell => Assert.InRange(cell.Row, 0, 7));
        Assert.All(cells, cell => Assert.InRange(cell.Col, 0, 7));

        h.Host.Drag(h.SlotScreen(0), h.PointerFor(0, 3, 3));
        h.Host.RunFrames(30);

        // Adding up the blocks is valid because the board is nearly empty and no line can
        // complete.
        Assert.Equal(before + cells.Length, h.Grid.CountBlocks());
        Assert.All(cells, cell => Assert.NotNull(h.Grid.grid[cell.Row, cell.Col]));
    }

    [Fact]
    public void A_drop_completing_a_row_and_a_column_clears_both_and_counts_two_lines()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Row 0 full but (0, 0); column 0 full but (0, 0): one block at the crossing finishes both.
        h.FillExcept([0], (0, 0));
        for (var r = 1; r < 8; r++) h.Fill(r, 0, 2);
        h.PutPiece(2, Types.O0);
        var chimes = h.Sound(TypeAudio.SoundCollect).PlayCount;

        h.DragTo(2, 0, 0, settleFrames: 90);

        Assert.Equal(0, h.Grid.CountBlocks());
        // 30 points for two lines cleared by one drop, plus 1 for the single block placed.
        Assert.Equal(30 + 1, h.Hud.scoreInt);
        Assert.Equal(2, h.App.Counters.LinesCleared);
        Assert.Equal(chimes + 1, h.Sound(TypeAudio.SoundCollect).PlayCount);
        // Every cleared block went back to the pool once the ripple ended.
        Assert.Equal(h.Root.pattemCreater.listCube.Count, h.Root.pattemCreater.listCube.Distinct().Count());
    }

    [Fact]
    public void The_line_preview_tints_completed_lines_and_gives_every_block_its_colour_back()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Row 3 lacks (3, 4), column 5 lacks (4, 5); the diagonal pair fills both holes, so the block
        // at the crossing (3, 5) lies on both completed lines and is tinted twice.
        h.FillExcept([3], (3, 4));
        for (var r = 0; r < 8; r++)
        {
            // Row 3 already has its block in this column, and row 4 stays open as the second hole.
            if (r != 3 && r != 4) h.Fill(r, 5, 4);
        }
        var crossing = h.Grid.grid[3, 5]!;
        var own = crossing.myData;
        var before = Snapshot(h);
        h.PutPiece(0, Types.New1);
        var colour = h.Tray.listView[0].listBlock[0].myData;
        // If the two colours were equal, the tint checks below would pass without any tinting.
        Assert.NotEqual(colour.ID, own.ID);

        var overHoles = h.PointerFor(0, 3, 4);
        var elsewhere = h.PointerFor(0, 6, 1);
        h.Host.SetPointer(h.SlotScreen(0), true);
        h.Host.RunFrames(15);
        h.Host.SetPointer(overHoles, true);
        h.Host.RunFrames(3);
        Assert.Equal(colour.ID, crossing.myData.ID);
        Assert.Equal(colour.ID, h.Grid.grid[3, 0]!.myData.ID);
        Assert.Equal(colour.ID, h.Grid.grid[7, 5]!.myData.ID);
        // Seven blocks from row 3 and seven from column 5. Only 13 different blocks are involved,
        // so 14 means the crossing is listed once for each line.
        Assert.Equal(14, h.Grid.listFill.Count);

        // Away from the holes nothing completes, and every block shows its own colour again.
        h.Host.SetPointer(elsewhere, true);
        h.Host.RunFrames(3);
        Assert.Equal(before, Snapshot(h));
        // The crossing is the hard case: if its second tint recorded the first tint as the colour
        // to restore, it would end up in the piece's colour.
        Assert.Equal(own, crossing.myData);
        Assert.Empty(h.Grid.listFill);
    }

    [Fact]
    public void A_drag_whose_first_cell_is_the_last_drop_cell_still_previews_its_line()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillExcept([0], (0, 0));
        h.PutPiece(0, Types.O0);
        // This first drop leaves (0, 0) as the last cell used. The second drag then starts over
        // that same cell, where a check for a changed cell alone would see no change and skip the
        // preview.
        h.DragTo(0, 0, 0, settleFrames: 90);
        Assert.Equal(0, h.Grid.CountBlocks());

        // The same row again, and the next single block held straight over the same cell.
        h.FillExcept([0], (0, 0));
        h.PutPiece(1, Types.O0);
        var colour = h.Tray.listView[1].listBlock[0].myData;
        h.Host.SetPointer(h.SlotScreen(1), true);
        h.Host.Frame();
        h.Host.SetPointer(h.PointerFor(1, 0, 0), true);
        h.Host.RunFrames(15);

        Assert.True(h.Drag.groundAcepted);
        Assert.Equal(7, h.Grid.listFill.Count);
        Assert.All(Enumerable.Range(1, 7), c => Assert.Equal(colour.ID, h.Grid.grid[0, c]!.myData.ID));
    }

    /// <summary>
    /// Lists the 64 cells row by row with null for an empty one, so comparing two snapshots shows a
    /// missing or moved block as well as a changed colour.
    /// </summary>
    private static SpriteData?[] Snapshot(GameHarness h) =>
        Enumerable.Range(0, 8).SelectMany(r => Enumerable.Range(0, 8).Select(c => h.Grid.grid[r, c]?.myData)).ToArray();

    [Fact]
    public void The_last_piece_of_a_deal_brings_a_new_playable_deal_at_once()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.EmptySlot(1);
        h.EmptySlot(2);
        h.PutPiece(0, Types.O0);

        h.DragTo(0, 7, 7, settleFrames: 2);

        Assert.All(h.Tray.listView, v => Assert.NotEqual(Cubrio_NextViewer.State.Null, v.state));
        // False means that at least one of the new pieces still fits on the board.
        Assert.False(h.Tray.InvalidAllPattem());
    }

    [Fact]
    public void Blocks_handed_back_are_reused_and_come_back_opaque_and_unturned()
    {
        var h = new GameHarness();
        var pool = h.Root.pattemCreater;
        var cube = pool.GetCube();
        cube.SetAlpha(0.2f);
        cube.Node.RotationZ = 90f;
        pool.SetCube(cube);
        // Handed back a second time on purpose: the pool must hold the cube once, or it would
        // still be listed after GetCube gives it out below.
        pool.SetCube(cube);

        var again = pool.GetCube();

        Assert.Same(cube, again);
        Assert.Equal(1f, again.render.Color.A);
        Assert.Equal(0f, again.Node.RotationZ);
        Assert.DoesNotContain(again, pool.listCube);
    }
}
