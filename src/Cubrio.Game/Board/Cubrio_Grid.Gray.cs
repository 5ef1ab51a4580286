using System.Collections;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>The game-over fade of the board to gray, block by block in random order, and back to colour.</summary>
public sealed partial class Cubrio_Grid
{
    public float durationGray = 0.25f;
    public float nonGray = 0.3f;
    public float halfGray = 0.6f;
    public float fullGray = 0.9f;
    public float waitUnit = 0.03f;

    private readonly WaitForSeconds _waitUnit = new(0f);
    private CoroutineHandle? _grayFade;

    // Raised by every new fade; block fades of an older one see the change and stop, so two fades never
    // fight over the same block.
    private int _grayGeneration;

    /// <summary>Fades the board to gray (<paramref name="isGrayIn"/>) or back to its colours.</summary>
    public void GrayScaleMap(bool isGrayIn)
    {
        StopCoroutine(_grayFade);
        _grayGeneration++;
        _grayFade = StartCoroutine(StartGrayScale(isGrayIn));
    }

    /// <summary>Starts the block fades one by one, <see cref="waitUnit"/> apart, in random order.</summary>
    public IEnumerator StartGrayScale(bool isGrayIn)
    {
        var cells = new List<Vec2>(numberRow * numberCol);
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++) cells.Add(new Vec2(r, c));
        }
        while (cells.Count > 0)
        {
            var i = Engine.Random.Range(0, cells.Count);
            var cell = cells[i];
            var unit = grid[cell.R, cell.C];
            if (unit is null)
            {
                cells.RemoveAt(i);
                continue;
            }
            if (isGrayIn) unit.targetGray = GetRandGray();
            StartCoroutine(GrayBlock(unit, unit.targetGray, isGrayIn));
            _waitUnit.Seconds = waitUnit;
            yield return _waitUnit;
            cells.RemoveAt(i);
        }
    }

    /// <summary>One block's fade to or from its depth; it shows gray pictures but keeps its palette entry.</summary>
    public IEnumerator GrayBlock(Cubrio_CubeUnit unit, float targetGray, bool isGrayIn)
    {
        var generation = _grayGeneration;
        var id = unit.myData.ID;
        var timer = 0f;
        while (timer < durationGray)
        {
            if (generation != _grayGeneration || !OnBoard(unit)) yield break;
            timer += DeltaTime;
            var progress = Math.Min(timer / durationGray, 1f);
            var level = isGrayIn ? targetGray * progress : (1f - progress) * targetGray;
            unit.SetSprite(colorCtr.GetSprite(id, level));
            yield return null;
        }
        if (generation != _grayGeneration || !OnBoard(unit)) yield break;
        // Set once more so a zero duration still lands on the target.
        if (isGrayIn) unit.SetSprite(colorCtr.GetSprite(id, targetGray));
        else unit.SetSprite(colorCtr.GetSpriteData(id));
    }

    /// <summary>A gray depth: mostly <see cref="fullGray"/>, some <see cref="halfGray"/>, a few <see cref="nonGray"/>.</summary>
    public float GetRandGray()
    {
        var v = Engine.Random.Value;
        if (v > 0.24f) return fullGray;
        return v > 0.1f ? halfGray : nonGray;
    }

    // A block cleared or handed back to the pool mid-fade must not be painted gray wherever it went.
    private bool OnBoard(Cubrio_CubeUnit unit) =>
        (uint)unit.row < (uint)numberRow && (uint)unit.col < (uint)numberCol && ReferenceEquals(grid[unit.row, unit.col], unit);
}
