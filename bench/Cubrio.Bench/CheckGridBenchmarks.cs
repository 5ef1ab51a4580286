using BenchmarkDotNet.Attributes;
using Cubrio.Game.Board;
using Cubrio.Testing;
using Perfolizer.Mathematics.OutlierDetection;

namespace Cubrio.Bench;

/// <summary>
/// Clearing after a drop: one block lands on the crossing of an otherwise full row and column, so one
/// call clears two lines and starts their vanish ripples and the score text.
/// </summary>
[MemoryDiagnoser]
// One call per iteration (the board must be rebuilt between calls), so more iterations than a short
// job's three are needed for a usable mean; they are cheap.
[WarmupCount(10)]
[IterationCount(50)]
// The default full collection before every iteration would land right before the one measured call,
// which then pays for cold caches and a fresh allocation context; in play a clear comes mid-frame.
[GcForce(false)]
// About one call in seven is several times slower, in step with every ~32 KB the thread allocates (the
// pattern of a refilled allocation context); the game pays for those too, so the mean keeps them and
// the median shows the typical call.
[Outliers(OutlierMode.DontRemove)]
[MedianColumn]
public class CheckGridBenchmarks
{
    public const int Row = 3;
    public const int Col = 5;

    private GameDriver _game = null!;
    private readonly List<Cubrio_CubeUnit> _dropped = new(1);
    private int _createdAfterFirst = -1;

    public int PooledBlocks => _game.App.PooledBlocks;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameDriver();
        _game.WaitForDeal();
        _game.Settle();
        // With one call per iteration the measured calls would otherwise run unoptimised first-tier code.
        JitWarmup.Run(() =>
        {
            Rebuild();
            CheckGrid_RowAndColumn();
        });
        Settle();
        _createdAfterFirst = -1;
    }

    /// <summary>
    /// The previous call's ripples are played out first, so their blocks are back in the pool and the
    /// pool stays the same size however many iterations run.
    /// </summary>
    [IterationSetup]
    public void Rebuild()
    {
        Settle();
        BuildCrossing(_dropped);
    }

    public void Settle() => _game.Settle();

    [IterationCleanup]
    public void CheckPoolSize()
    {
        var created = _game.App.PooledBlocks;
        if (_createdAfterFirst < 0) _createdAfterFirst = created;
        else if (created != _createdAfterFirst)
        {
            throw new InvalidOperationException($"the block pool grew from {_createdAfterFirst} to {created}: blocks are not coming back");
        }
    }

    [Benchmark]
    public bool CheckGrid_RowAndColumn()
    {
        var collected = false;
        GameDriver.Current.Grid.CheckGrid(_dropped, ref collected);
        return collected;
    }

    /// <summary>Row <see cref="Row"/> and column <see cref="Col"/> full but their crossing, which gets the dropped block.</summary>
    public static void BuildCrossing(List<Cubrio_CubeUnit> dropped)
    {
        var grid = GameDriver.Current.Grid;
        grid.ReturnAllBlocks();
        for (var i = 0; i < BoardPatterns.Size; i++)
        {
            if (i != Col) GameDriver.Current.Fill(Row, i, 1);
            if (i != Row) GameDriver.Current.Fill(i, Col, 2);
        }
        dropped.Clear();
        dropped.Add(GameDriver.Current.Fill(Row, Col, 0));
    }
}
