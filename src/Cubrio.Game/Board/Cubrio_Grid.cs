using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// The board: which cells hold a block, where a piece may go, the preview of the lines a drop would
/// complete, and the clearing of completed rows and columns with a ripple of vanishing blocks.
/// </summary>
public sealed partial class Cubrio_Grid : Component
{
    public struct fillData
    {
        public int cubeRow;
        public int cubeCol;
        public SpriteData data;
    }

    public struct unitWait
    {
        public Cubrio_CubeUnit unit;
        public bool isWait;
    }

    public int numberCol = 8;
    public int numberRow = 8;
    public Cubrio_CubeUnit?[,] grid = new Cubrio_CubeUnit?[0, 0];
    public float waitDelete = 0.06f;
    public float waitPerUnit = 0.035f;
    public Cubrio_PattemCreater pattemCreater = null!;
    public List<fillData> listFill = new(64);
    public Cubrio_ColorControl colorCtr = null!;

    /// <summary>After every drop: the lines it cleared (0 for none) and the middle of the cleared blocks it dropped.</summary>
    public event Action<int, Vector2>? Dropped;

    /// <summary>A cleared block starts to vanish, at its place in the ripple.</summary>
    public event Action<Cubrio_CubeUnit>? BlockVanishing;

    private readonly List<Vector3> _positions = new(32);
    private readonly List<int> _clearedCols = new(8);
    private readonly Stack<List<unitWait>> _sequencePool = new();
    private readonly WaitForSeconds _waitDelete = new(0f);
    private readonly WaitForSeconds _waitRemoval = new(0.03f);

    public void Preload()
    {
        grid = new Cubrio_CubeUnit?[numberRow, numberCol];
        listFill = new List<fillData>(64);
        pattemCreater = Cubrio_MainObjControl.Instant.pattemCreater;
        colorCtr = Cubrio_MainObjControl.Instant.colorControl;
    }

    /// <summary>True when the piece cannot stand with its first block at (row, col).</summary>
    public bool InvalidPoint(List<Cubrio_CubeUnit> listUnit, int row, int col)
    {
        var first = listUnit[0];
        for (var i = 0; i < listUnit.Count; i++)
        {
            var u = listUnit[i];
            var r = row + u.indexRow - first.indexRow;
            var c = col + u.indexCol - first.indexCol;
            if (r < 0 || r >= numberRow || c < 0 || c >= numberCol) return true;
            if (grid[r, c] is not null) return true;
        }
        return false;
    }

    /// <summary>True when the piece fits nowhere on the board.</summary>
    public bool InvalidPlacePattem(List<Cubrio_CubeUnit> listUnit)
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (!InvalidPoint(listUnit, r, c)) return false;
            }
        }
        return true;
    }

    /// <summary>The first valid anchor, lowest row first, then leftmost column; (0, 0) when none.</summary>
    public Vec2 GetPlacePattem(List<Cubrio_CubeUnit> listUnit)
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (!InvalidPoint(listUnit, r, c)) return new Vec2(r, c);
            }
        }
        return new Vec2(0, 0);
    }

    /// <summary>The first valid anchor as a world point (x = column, y = row); (0, 0) when none.</summary>
    public Vector2 PosValidPattem(List<Cubrio_CubeUnit> listUnit)
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (!InvalidPoint(listUnit, r, c)) return new Vector2(c, r);
            }
        }
        return Vector2.Zero;
    }

    public bool ValidPlaceMoreThanOne(List<Cubrio_CubeUnit> listUnit)
    {
        var found = 0;
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (!InvalidPoint(listUnit, r, c) && ++found >= 2) return true;
            }
        }
        return false;
    }

    /// <summary>Every cell of row r other than column c is occupied.</summary>
    public bool IsRowFillWith(int r, int c)
    {
        for (var j = 0; j < numberCol; j++)
        {
            if (j != c && grid[r, j] is null) return false;
        }
        return true;
    }

    /// <summary>Every cell of column c other than row r is occupied.</summary>
    public bool IsColFillWith(int r, int c)
    {
        for (var i = 0; i < numberRow; i++)
        {
            if (i != r && grid[i, c] is null) return false;
        }
        return true;
    }

    private static bool Covers(List<Cubrio_CubeUnit> listUnit, int mainRow, int mainCol, int r, int c)
    {
        var first = listUnit[0];
        for (var i = 0; i < listUnit.Count; i++)
        {
            var u = listUnit[i];
            if (mainRow + u.indexRow - first.indexRow == r && mainCol + u.indexCol - first.indexCol == c) return true;
        }
        return false;
    }

    /// <summary>Tints the blocks of every line a drop at the anchor would complete in the piece's colour.</summary>
    public void CheckGridFillTest(List<Cubrio_CubeUnit> listUnit, int mainRow, int mainCol, SpriteData data)
    {
        for (var c = 0; c < numberCol; c++)
        {
            var complete = true;
            for (var r = 0; r < numberRow && complete; r++)
            {
                complete = grid[r, c] is not null || Covers(listUnit, mainRow, mainCol, r, c);
            }
            if (!complete) continue;
            for (var r = 0; r < numberRow; r++) Recolour(r, c, data);
        }
        for (var r = 0; r < numberRow; r++)
        {
            var complete = true;
            for (var c = 0; c < numberCol && complete; c++)
            {
                complete = grid[r, c] is not null || Covers(listUnit, mainRow, mainCol, r, c);
            }
            if (!complete) continue;
            for (var c = 0; c < numberCol; c++) Recolour(r, c, data);
        }
    }

    private void Recolour(int r, int c, SpriteData data)
    {
        var block = grid[r, c];
        if (block is null) return;
        listFill.Add(new fillData { cubeRow = r, cubeCol = c, data = block.myData });
        block.SetSprite(data);
    }

    /// <summary>Gives every previewed block its own colour back.</summary>
    public void TurnOffAllFillLine()
    {
        // Restored last-first, so a block recoloured twice (on a row and a column) ends with the colour
        // it had before the preview began.
        for (var i = listFill.Count - 1; i >= 0; i--)
        {
            var f = listFill[i];
            grid[f.cubeRow, f.cubeCol]?.SetSprite(f.data);
        }
        listFill.Clear();
    }

    /// <summary>
    /// Clears the full columns and rows after a drop (the dropped blocks are already in the grid), scores
    /// the drop and sets <paramref name="isCollect"/> when a line was cleared.
    /// </summary>
    public void CheckGrid(List<Cubrio_CubeUnit> newCubeUnit, ref bool isCollect)
    {
        _positions.Clear();
        _clearedCols.Clear();
        var lines = 0;
        for (var c = 0; c < numberCol; c++)
        {
            var full = true;
            for (var r = 0; r < numberRow && full; r++) full = grid[r, c] is not null;
            if (!full) continue;
            for (var i = 0; i < newCubeUnit.Count; i++)
            {
                if (newCubeUnit[i].col == c) _positions.Add(newCubeUnit[i].position);
            }
            deleteCol(c, newCubeUnit);
            _clearedCols.Add(c);
            lines++;
        }
        for (var r = 0; r < numberRow; r++)
        {
            var full = true;
            for (var c = 0; c < numberCol && full; c++) full = grid[r, c] is not null || _clearedCols.Contains(c);
            if (!full) continue;
            for (var i = 0; i < newCubeUnit.Count; i++)
            {
                if (newCubeUnit[i].row == r) _positions.Add(newCubeUnit[i].position);
            }
            deleteRow(r, newCubeUnit);
            lines++;
        }

        var points = GameDefine.GetScore(lines);
        var sum = Vector3.Zero;
        foreach (var p in _positions) sum += p;
        var mean = _positions.Count > 0 ? sum / _positions.Count : Vector3.Zero;
        if (points > 0)
        {
            isCollect = true;
            listFill.Clear();
            Cubrio_MainObjControl.Instant.scoreCtr.ShowText(new Vector2(mean.X, mean.Y), points);
        }
        Cubrio_MainObjControl.Instant.counters.RecordDrop(lines);
        Cubrio_MainCanvasUI.Main.inGameScript.SetNewScore(points, newCubeUnit.Count);
        Dropped?.Invoke(lines, new Vector2(mean.X, mean.Y));
    }

    private static bool IsDropped(List<Cubrio_CubeUnit> dropped, Cubrio_CubeUnit unit)
    {
        for (var i = 0; i < dropped.Count; i++)
        {
            if (ReferenceEquals(dropped[i], unit)) return true;
        }
        return false;
    }

    private void deleteCol(int c, List<Cubrio_CubeUnit> dropped)
    {
        var pivot = dropped[0].row;
        for (var i = 0; i < dropped.Count; i++)
        {
            if (dropped[i].col == c)
            {
                pivot = dropped[i].row;
                break;
            }
        }
        var up = RentSequence();
        for (var r = pivot; r < numberRow; r++) Take(r, c, dropped, up);
        var down = RentSequence();
        for (var r = pivot - 1; r >= 0; r--) Take(r, c, dropped, down);
        StartCoroutine(DeleteList(up));
        StartCoroutine(DeleteList(down));
    }

    private void deleteRow(int r, List<Cubrio_CubeUnit> dropped)
    {
        var pivot = dropped[0].col;
        for (var i = 0; i < dropped.Count; i++)
        {
            if (dropped[i].row == r)
            {
                pivot = dropped[i].col;
                break;
            }
        }
        var right = RentSequence();
        for (var c = pivot; c < numberCol; c++) Take(r, c, dropped, right);
        var left = RentSequence();
        for (var c = pivot - 1; c >= 0; c--) Take(r, c, dropped, left);
        StartCoroutine(DeleteList(right));
        StartCoroutine(DeleteList(left));
    }

    private void Take(int r, int c, List<Cubrio_CubeUnit> dropped, List<unitWait> sequence)
    {
        var block = grid[r, c];
        if (block is null) return;
        sequence.Add(new unitWait { unit = block, isWait = !IsDropped(dropped, block) });
        grid[r, c] = null;
    }

    private List<unitWait> RentSequence() => _sequencePool.Count > 0 ? _sequencePool.Pop() : new List<unitWait>(8);

    private IEnumerator DeleteList(List<unitWait> sequence)
    {
        _waitDelete.Seconds = waitDelete;
        yield return _waitDelete;
        var step = new WaitForSeconds(waitPerUnit);
        foreach (var entry in sequence)
        {
            if (entry.isWait) yield return step;
            BlockVanishing?.Invoke(entry.unit);
            entry.unit.Effect();
        }
        sequence.Clear();
        _sequencePool.Push(sequence);
    }

    /// <summary>Empties the board for a new game and counts the new game.</summary>
    public void SetAllBlock()
    {
        ReturnAllBlocks();
        OrvaneScript.PlayTimes += 1;
        OrvaneScript.LogStartLevel();
    }

    /// <summary>Every board block back to the pool, the grid empty.</summary>
    internal void ReturnAllBlocks()
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var block = grid[r, c];
                if (block is null) continue;
                grid[r, c] = null;
                pattemCreater.SetCube(block);
            }
        }
        listFill.Clear();
    }

    /// <summary>Removes 70 % of the blocks at random, vanishing 0.03 s apart.</summary>
    public void DeleteSomeBlock()
    {
        var cells = new List<Vec2>();
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (grid[r, c] is not null) cells.Add(new Vec2(r, c));
            }
        }
        var n = (int)Math.Floor(cells.Count * 0.7);
        var removed = new List<Cubrio_CubeUnit>(n);
        for (var k = 0; k < n; k++)
        {
            var i = Engine.Random.Range(0, cells.Count);
            var cell = cells[i];
            cells.RemoveAt(i);
            removed.Add(grid[cell.R, cell.C]!);
            grid[cell.R, cell.C] = null;
        }
        StartCoroutine(VanishInTurn(removed));
    }

    private IEnumerator VanishInTurn(List<Cubrio_CubeUnit> removed)
    {
        for (var i = 0; i < removed.Count; i++)
        {
            if (i > 0) yield return _waitRemoval;
            removed[i].Effect();
        }
    }

    /// <summary>Number of occupied cells; for tests and diagnostics.</summary>
    public int CountBlocks()
    {
        var n = 0;
        foreach (var b in grid)
        {
            if (b is not null) n++;
        }
        return n;
    }
}
