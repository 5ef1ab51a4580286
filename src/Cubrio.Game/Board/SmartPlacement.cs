using System.Numerics;

namespace Cubrio.Game.Board;

/// <summary>
/// Chooses the self-player's next move the way a careful person would: every tray piece at every cell,
/// each outcome judged by a simple board score (lines cleared; then single empty cells, ragged edges
/// between empty and filled, room for the largest pieces, and whether the other tray pieces still fit).
/// The board is a 64-bit mask, one bit a cell, so a choice costs a few thousand bit operations and
/// allocates nothing once the buffers have their size.
/// </summary>
public sealed class SmartPlacement
{
    /// <summary>A cleared line outweighs any shape the board is left in.</summary>
    public const int LineWeight = 100;

    /// <summary>An empty cell walled in on four sides takes a one-block piece and nothing else.</summary>
    public const int LoneCellWeight = 12;

    /// <summary>Each side shared by an empty and a filled cell: a ragged board takes fewer shapes.</summary>
    public const int EdgeWeight = 2;

    /// <summary>Room left for the 3×3 square, and for the five-long bar across or upright.</summary>
    public const int BigSquareRoomWeight = 30;

    public const int LongBarRoomWeight = 15;

    /// <summary>A tray piece that fits nowhere after the move may end the game.</summary>
    public const int StrandedPieceWeight = 2000;

    private const int Slots = 3;

    private readonly int _rows;
    private readonly int _cols;
    private readonly ulong _allCells;
    private readonly ulong[] _rowMasks;
    private readonly ulong[] _colMasks;
    private readonly ulong _notLastCol;
    private readonly ulong _notTopRow;
    private readonly ulong[] _square3;
    private readonly ulong[] _barAcross;
    private readonly ulong[] _barUpright;

    // Per slot: the mask of every anchor where its piece fits, with the anchor's cell index beside it.
    private readonly ulong[][] _fits = new ulong[Slots][];
    private readonly int[][] _anchors = new int[Slots][];
    private readonly int[] _fitCount = new int[Slots];

    public SmartPlacement(int rows, int cols)
    {
        if (rows * cols > 64 || rows <= 0 || cols <= 0) throw new ArgumentException($"a {rows}×{cols} board does not fit a 64-bit mask");
        _rows = rows;
        _cols = cols;
        _allCells = rows * cols == 64 ? ulong.MaxValue : (1UL << (rows * cols)) - 1;
        _rowMasks = new ulong[rows];
        _colMasks = new ulong[cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                _rowMasks[r] |= Bit(r, c);
                _colMasks[c] |= Bit(r, c);
            }
        }
        _notLastCol = _allCells & ~_colMasks[cols - 1];
        _notTopRow = _allCells & ~_rowMasks[rows - 1];
        _square3 = Rectangles(3, 3);
        _barAcross = Rectangles(1, 5);
        _barUpright = Rectangles(5, 1);
        for (var s = 0; s < Slots; s++)
        {
            _fits[s] = new ulong[rows * cols];
            _anchors[s] = new int[rows * cols];
        }
    }

    /// <summary>Whether a board of this size can be judged; a larger one falls back to the first fit.</summary>
    public static bool Supports(int rows, int cols) => rows > 0 && cols > 0 && rows * cols <= 64;

    /// <summary>
    /// The best move for the tray: which of the three slots (those with a piece that fits) and the anchor
    /// of its first block. False when no tray piece fits anywhere. Ties go to the lower slot, then the
    /// lower row, then the lower column, so a seed always plays the same game.
    /// </summary>
    public bool Choose(Cubrio_Grid grid, Cubrio_NextViewer[] tray, out int slot, out Vec2 anchor)
    {
        slot = -1;
        anchor = default;
        var board = BoardMask(grid);
        var count = Math.Min(Slots, tray.Length);
        for (var s = 0; s < count; s++)
        {
            var view = tray[s];
            var live = view.state != Cubrio_NextViewer.State.Null && view.listBlock.Count > 0;
            _fitCount[s] = live ? FindFits(view.listBlock, board, s) : 0;
        }
        for (var s = count; s < Slots; s++) _fitCount[s] = 0;

        var best = long.MinValue;
        for (var s = 0; s < count; s++)
        {
            for (var k = 0; k < _fitCount[s]; k++)
            {
                var score = Judge(board | _fits[s][k], s);
                if (score <= best) continue;
                best = score;
                slot = s;
                anchor = new Vec2(_anchors[s][k] / _cols, _anchors[s][k] % _cols);
            }
        }
        return slot >= 0;
    }

    /// <summary>The board score after a move that filled <paramref name="placed"/>, for the piece from slot <paramref name="moved"/>.</summary>
    internal long Judge(ulong placed, int moved)
    {
        var full = 0UL;
        var lines = 0;
        for (var r = 0; r < _rows; r++)
        {
            if ((placed & _rowMasks[r]) != _rowMasks[r]) continue;
            full |= _rowMasks[r];
            lines++;
        }
        for (var c = 0; c < _cols; c++)
        {
            if ((placed & _colMasks[c]) != _colMasks[c]) continue;
            full |= _colMasks[c];
            lines++;
        }
        var board = placed & ~full;
        long score = (long)LineWeight * lines;
        score -= (long)LoneCellWeight * LoneCells(board);
        score -= (long)EdgeWeight * Edges(board);
        if (AnyFits(_square3, board)) score += BigSquareRoomWeight;
        if (AnyFits(_barAcross, board)) score += LongBarRoomWeight;
        if (AnyFits(_barUpright, board)) score += LongBarRoomWeight;
        for (var s = 0; s < Slots; s++)
        {
            if (s == moved || _fitCount[s] == 0) continue;
            if (!AnyFits(_fits[s], _fitCount[s], board)) score -= StrandedPieceWeight;
        }
        return score;
    }

    /// <summary>Empty cells whose four neighbours are all filled or off the board.</summary>
    internal int LoneCells(ulong board)
    {
        var empty = ~board & _allCells;
        // A neighbour off the board counts as filled: shifting brings in zeros, so those sides are set here.
        var leftFilled = ((board << 1) & ~_colMasks[0]) | _colMasks[0];
        var rightFilled = ((board >> 1) & _notLastCol) | _colMasks[_cols - 1];
        var belowFilled = (board << _cols) | _rowMasks[0];
        var aboveFilled = ((board >> _cols) & _notTopRow) | _rowMasks[_rows - 1];
        return BitOperations.PopCount(empty & leftFilled & rightFilled & belowFilled & aboveFilled & _allCells);
    }

    /// <summary>Sides shared by an empty and a filled cell inside the board.</summary>
    internal int Edges(ulong board)
    {
        var across = (board ^ (board >> 1)) & _notLastCol;
        var upright = (board ^ (board >> _cols)) & _notTopRow;
        return BitOperations.PopCount(across) + BitOperations.PopCount(upright);
    }

    private int FindFits(List<Cubrio_CubeUnit> piece, ulong board, int s)
    {
        var first = piece[0];
        var n = 0;
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                var mask = 0UL;
                var inside = true;
                for (var i = 0; i < piece.Count && inside; i++)
                {
                    var u = piece[i];
                    var pr = r + u.indexRow - first.indexRow;
                    var pc = c + u.indexCol - first.indexCol;
                    inside = pr >= 0 && pr < _rows && pc >= 0 && pc < _cols;
                    if (inside) mask |= Bit(pr, pc);
                }
                if (!inside || (mask & board) != 0) continue;
                _fits[s][n] = mask;
                _anchors[s][n] = r * _cols + c;
                n++;
            }
        }
        return n;
    }

    private ulong BoardMask(Cubrio_Grid grid)
    {
        var board = 0UL;
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _cols; c++)
            {
                if (grid.grid[r, c] is not null) board |= Bit(r, c);
            }
        }
        return board;
    }

    private static bool AnyFits(ulong[] placements, ulong board) => AnyFits(placements, placements.Length, board);

    private static bool AnyFits(ulong[] placements, int count, ulong board)
    {
        for (var i = 0; i < count; i++)
        {
            if ((placements[i] & board) == 0) return true;
        }
        return false;
    }

    private ulong[] Rectangles(int height, int width)
    {
        var list = new List<ulong>();
        for (var r = 0; r + height <= _rows; r++)
        {
            for (var c = 0; c + width <= _cols; c++)
            {
                var mask = 0UL;
                for (var dr = 0; dr < height; dr++)
                {
                    for (var dc = 0; dc < width; dc++) mask |= Bit(r + dr, c + dc);
                }
                list.Add(mask);
            }
        }
        return [.. list];
    }

    private ulong Bit(int r, int c) => 1UL << (r * _cols + c);
}
