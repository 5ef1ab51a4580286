/*
 * Exercises the board's rules directly on a real game scene: where a piece fits, how it turns,
 * which colour it takes and what a completed line scores. Each test builds its own harness and
 * makes pieces with pattemCreater, so none depends on the pieces dealt. Cells are given as (row,
 * column), while positions are (x, y), which is (column, row).
 */
using System.Numerics;
using Cubrio.Game.Board;

namespace Cubrio.Tests.Board;

public class BoardQueryTests
{
    [Fact]
    public void Placement_queries_scan_lowest_row_first_and_respect_edges_and_blocks()
    {
        var h = new GameHarness();
        var bar = h.Root.pattemCreater.Create(Types.I1, Vector2.Zero, 1f);
        var single = h.Root.pattemCreater.Create(Types.O0, Vector2.Zero, 1f);

        // The Invalid queries answer true when the piece does not fit: InvalidPlacePattem for the
        // whole board, InvalidPoint for one cell.
        Assert.False(h.Grid.InvalidPlacePattem(bar));
        Assert.Equal(new Vec2(0, 0), h.Grid.GetPlacePattem(bar));
        // The bar is three cells wide: from column 6 it would need column 8, past the edge, while
        // from column 5 it ends on column 7.
        Assert.True(h.Grid.InvalidPoint(bar, 0, 6));
        Assert.False(h.Grid.InvalidPoint(bar, 0, 5));

        h.Fill(0, 1);
        // With (0, 1) taken, starts at columns 0 and 1 are blocked, so the first free one is
        // column 2. The next query gives the same place as a position, hence (2, 0).
        Assert.Equal(new Vec2(0, 2), h.Grid.GetPlacePattem(bar));
        Assert.Equal(new Vector2(2, 0), h.Grid.PosValidPattem(bar));

        // One empty cell left: only a single block fits, and only there.
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if ((r, c) != (5, 6) && h.Grid.grid[r, c] is null) h.Fill(r, c);
            }
        }
        Assert.True(h.Grid.InvalidPlacePattem(bar));
        Assert.False(h.Grid.InvalidPlacePattem(single));
        Assert.Equal(new Vec2(5, 6), h.Grid.GetPlacePattem(single));
        Assert.False(h.Grid.ValidPlaceMoreThanOne(single));
        // Column 6 is the only gap in row 5, so a block there would fill the row; one in column 2
        // would leave the gap open.
        Assert.True(h.Grid.IsRowFillWith(5, 6));
        Assert.False(h.Grid.IsRowFillWith(5, 2));
    }

    [Fact]
    public void A_quarter_turn_hangs_a_bar_down_and_four_turns_bring_it_back()
    {
        var h = new GameHarness();
        var bar = h.Root.pattemCreater.Create(Types.I1, new Vector2(2, 3), 0.5f);
        var start = bar.Select(b => (b.indexRow, b.indexCol, b.position)).ToArray();

        foreach (var b in bar) b.RotateUnit();
        Assert.Equal([(0, 0), (-1, 0), (-2, 0)], bar.Select(b => (b.indexRow, b.indexCol)));
        // The second block now hangs one step below the first, and at scale 0.5 that is 3 - 0.5 =
        // 2.5.
        Assert.Equal(new Vector3(2, 2.5f, 0), bar[1].position);

        // Three more turns after the one above make four. The comparison is exact, so turning must
        // not let positions drift.
        for (var i = 0; i < 3; i++)
        {
            foreach (var b in bar) b.RotateUnit();
        }
        Assert.Equal(start, bar.Select(b => (b.indexRow, b.indexCol, b.position)).ToArray());
    }

    [Fact]
    public void Successive_pieces_take_successive_palette_colours()
    {
        var h = new GameHarness();
        var palette = h.Root.colorControl;
        // Starts on the last colour so that the second piece has to wrap round to colour 0.
        palette.count = palette.sprites.Length - 1;
        var a = h.Root.pattemCreater.Create(Types.O1, Vector2.Zero, 1f);
        var b = h.Root.pattemCreater.Create(Types.I1, Vector2.Zero, 1f);
        Assert.All(a, u => Assert.Equal(palette.sprites.Length - 1, u.GetSpriteID));
        Assert.All(b, u => Assert.Equal(0, u.GetSpriteID));
    }

    [Fact]
    public void A_drop_completing_three_columns_scores_60_and_shows_its_text_where_it_was_let_go()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Leaves only row 0 open in columns 2 to 4. The other columns stay empty, so no row fills
        // and only columns clear.
        for (var r = 1; r < 8; r++)
        {
            for (var c = 2; c <= 4; c++) h.Fill(r, c);
        }
        var bar = h.Root.pattemCreater.Create(Types.I1, Vector2.Zero, 1f);
        for (var i = 0; i < bar.Count; i++)
        {
            bar[i].row = 0;
            bar[i].col = 2 + i;
            // The bar belongs to row 0 but is left at height 0.3, so the text's position shows
            // whether it follows the blocks or their cells.
            bar[i].position = new Vector3(2 + i, 0.3f, 0);
            h.Grid.grid[0, 2 + i] = bar[i];
        }
        var collected = false;

        h.Grid.CheckGrid(bar, ref collected);

        Assert.True(collected);
        Assert.Equal(0, h.Grid.CountBlocks());
        // The total is 3 more than the 60 shown in the text.
        Assert.Equal(63, h.Hud.scoreInt);
        var shown = h.Engine.World.Renderers.OfType<Cubrio.Platform.Graphics.WorldText>().Single(t => t.IsDrawn && t.Node.Name == "ScoreText");
        Assert.Equal("+60", shown.Text.ToString());
        // The mean of the dropped blocks in the cleared columns; it has already begun to rise.
        Assert.Equal(3f, shown.Node.Position.X, 4);
        Assert.InRange(shown.Node.Position.Y, 0.3f, 0.4f);
    }
}
