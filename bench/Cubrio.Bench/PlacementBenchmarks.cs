using BenchmarkDotNet.Attributes;
using Cubrio.Game.Board;
using Cubrio.Testing;

namespace Cubrio.Bench;

/// <summary>The board's placement queries, each asked once for every piece kind on a half-full board.</summary>
[MemoryDiagnoser]
public class PlacementBenchmarks
{
    private GameDriver _game = null!;
    private Cubrio_Grid _grid = null!;
    private List<Cubrio_CubeUnit>[] _pieces = [];

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameDriver();
        _game.WaitForDeal();
        BoardPatterns.Apply(BoardPatterns.HalfFull());
        _grid = GameDriver.Current.Grid;
        _pieces = BoardPatterns.AllPieces();
    }

    /// <summary>Kinds that fit nowhere; returned so the queries cannot be optimised away.</summary>
    [Benchmark]
    public int InvalidPlacePattem_AllKinds()
    {
        var none = 0;
        foreach (var piece in _pieces)
        {
            if (_grid.InvalidPlacePattem(piece)) none++;
        }
        return none;
    }

    [Benchmark]
    public int GetPlacePattem_AllKinds()
    {
        var sum = 0;
        foreach (var piece in _pieces)
        {
            var at = _grid.GetPlacePattem(piece);
            sum += at.R * 8 + at.C;
        }
        return sum;
    }

    [Benchmark]
    public int ValidPlaceMoreThanOne_AllKinds()
    {
        var many = 0;
        foreach (var piece in _pieces)
        {
            if (_grid.ValidPlaceMoreThanOne(piece)) many++;
        }
        return many;
    }
}
