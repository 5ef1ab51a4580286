/*
 * Checks SmartPlacement, which reads the board and the tray and returns the slot and cell for the
 * next drop. Two tests lay out a board by hand and carry out the choice through DragTo, so it is
 * judged by what the game then does. The others measure allocation, check the two board measures
 * directly on 64-bit boards, and let the player run whole games.
 */
using Cubrio.Game.Board;

namespace Cubrio.Tests.Board;

public class SmartPlayerTests
{
    private static SmartPlacement Chooser(GameHarness h) => new(h.Grid.numberRow, h.Grid.numberCol);

    [Fact]
    public void It_takes_the_line_that_the_first_fit_passes_by()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Row 3 is full but for its last cell. Of the three pieces just the single block in slot 2
        // fits there, while a first fit would begin with slot 0.
        h.FillExcept([3], (3, 7));
        h.PutPiece(0, Types.O1);
        h.PutPiece(1, Types.I1);
        h.PutPiece(2, Types.O0);

        Assert.True(Chooser(h).Choose(h.Grid, h.Tray.listView, out var slot, out var at));
        h.DragTo(slot, at.R, at.C, settleFrames: 90);

        Assert.Equal((2, 3, 7), (slot, at.R, at.C));
        Assert.Equal(1, h.App.Counters.LinesCleared);
    }

    [Fact]
    public void It_leaves_room_for_the_other_tray_pieces()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Full but the diagonal (lone cells that keep every line open), a 2 x 2 hole and a 1 x 2 hole.
        // The bar fits in both holes, the square only in its own: the first fit puts the bar in the
        // square's hole and the game is over.
        (int, int)[] holes = [(2, 5), (2, 6), (3, 5), (3, 6), (6, 1), (6, 2)];
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (r != c && !holes.Contains((r, c))) h.Fill(r, c, 1);
            }
        }
        h.PutPiece(0, Types.I0);
        h.PutPiece(1, Types.O1);
        h.EmptySlot(2);
        // Confirms the trap: the first place found for the bar is the square's hole.
        Assert.Equal(new Vec2(2, 5), h.Grid.GetPlacePattem(h.Tray.listView[0].listBlock));

        Assert.True(Chooser(h).Choose(h.Grid, h.Tray.listView, out var slot, out var at));
        h.DragTo(slot, at.R, at.C);

        // Slots 0 and 1 hold the two pieces, so 1 - slot is the one not played. Either order
        // passes if the piece left over still has a place.
        var other = h.Tray.listView[1 - slot];
        Assert.Equal(Cubrio_NextViewer.State.Null, h.Tray.listView[slot].state);
        Assert.False(h.Grid.InvalidPlacePattem(other.listBlock), $"the piece left on the tray fits nowhere after slot {slot} at {at}");
    }

    [Fact]
    public void A_choice_allocates_nothing_once_its_buffers_exist()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillExcept([0, 2, 5], (0, 3), (2, 6), (5, 1));
        var chooser = Chooser(h);
        // A warm-up call, so that buffers made on first use are not counted below.
        chooser.Choose(h.Grid, h.Tray.listView, out _, out _);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) chooser.Choose(h.Grid, h.Tray.listView, out _, out _);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Boards as "filled" or "empty" but for the listed cells; the cases at the sides catch a shift that wraps into the next row.</summary>
    [Theory]
    [InlineData(false, "", 0, 0)]
    [InlineData(true, "0,0", 1, 2)]
    [InlineData(true, "3,0 2,7", 2, 6)]
    [InlineData(true, "7,3", 1, 3)]
    [InlineData(true, "4,4 4,5", 0, 6)]
    [InlineData(false, "0,7", 0, 2)]
    public void Lone_cells_and_ragged_edges_are_counted_within_the_board(bool filled, string cells, int lone, int edges)
    {
        var board = filled ? ulong.MaxValue : 0UL;
        foreach (var cell in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var rc = cell.Split(',').Select(int.Parse).ToArray();
            // Flips the bit, so a listed cell becomes a hole in a filled board and a block in an
            // empty one. (2, 7) is bit 23 and (3, 0) bit 24: next to each other as bits, but not
            // on the board.
            board ^= 1UL << (rc[0] * 8 + rc[1]);
        }
        var judge = new SmartPlacement(8, 8);

        // A lone cell is an empty one without an empty neighbour, so the pair 4,4 and 4,5 counts
        // 0.
        Assert.Equal(lone, judge.LoneCells(board));
        // An edge is a filled cell beside an empty one, and the rim adds none: a corner hole has
        // 2, a side hole 3, the pair 3 + 3 = 6.
        Assert.Equal(edges, judge.Edges(board));
    }

    [Fact]
    public void The_smart_self_player_plays_game_after_game_through_the_drag()
    {
        var h = new GameHarness(autoplay: true, player: AutoPlayer.Smart);

        Assert.True(h.Host.RunUntil(() => h.App.Counters.GameOvers >= 2, 60 * 60 * 60), $"games over: {h.App.Counters.GameOvers}");

        Assert.Equal(0, h.Engine.ExceptionCount);
        Assert.All(h.App.Counters.GameDrops, drops => Assert.True(drops > 20, $"drops in each game: {string.Join(", ", h.App.Counters.GameDrops)}"));
        // The sums agree only if drops that clear no line are counted in a bucket too.
        Assert.Equal(h.App.Counters.Drops, h.App.Counters.ClearsByLines.Sum());
    }
}
