using Cubrio.Game.Board;
using Cubrio.Testing;

namespace Cubrio.Bench;

/// <summary>Fixed board fillings, the same on every machine and every run.</summary>
internal static class BoardPatterns
{
    public const int Size = 8;

    /// <summary>
    /// 32 occupied cells picked by a seeded shuffle, redrawn until no row or column is full (a full
    /// line never stays on a real board).
    /// </summary>
    public static bool[,] HalfFull(uint seed = 0x2545F491u)
    {
        var cells = new int[Size * Size];
        while (true)
        {
            for (var i = 0; i < cells.Length; i++) cells[i] = i;
            // xorshift32 rather than System.Random, whose sequence for a seed is not promised across runtimes.
            for (var i = cells.Length - 1; i > 0; i--)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                var j = (int)(seed % (uint)(i + 1));
                (cells[i], cells[j]) = (cells[j], cells[i]);
            }
            var board = new bool[Size, Size];
            for (var k = 0; k < Size * Size / 2; k++) board[cells[k] / Size, cells[k] % Size] = true;
            if (!HasFullLine(board)) return board;
        }
    }

    private static bool HasFullLine(bool[,] board)
    {
        for (var a = 0; a < Size; a++)
        {
            var row = true;
            var col = true;
            for (var b = 0; b < Size; b++)
            {
                row &= board[a, b];
                col &= board[b, a];
            }
            if (row || col) return true;
        }
        return false;
    }

    /// <summary>Empties the board, then puts a block into every marked cell.</summary>
    public static void Apply(bool[,] board)
    {
        GameDriver.Current.Grid.ReturnAllBlocks();
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                if (board[r, c]) GameDriver.Current.Fill(r, c, (r + c) % 3);
            }
        }
    }

    public static string Draw(bool[,] board)
    {
        var lines = new string[Size];
        for (var r = Size - 1; r >= 0; r--)
        {
            var chars = new char[Size];
            for (var c = 0; c < Size; c++) chars[c] = board[r, c] ? '#' : '.';
            lines[Size - 1 - r] = new string(chars);
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Every piece kind, one built piece each, in declaration order.</summary>
    public static List<Cubrio_CubeUnit>[] AllPieces()
    {
        var kinds = Enum.GetValues<Types>();
        var pieces = new List<Cubrio_CubeUnit>[kinds.Length];
        for (var i = 0; i < kinds.Length; i++) pieces[i] = GameDriver.Current.Root.pattemCreater.Create(kinds[i], System.Numerics.Vector2.Zero, 1f);
        return pieces;
    }
}
