using BenchmarkDotNet.Attributes;
using Cubrio.Game.Board;
using Cubrio.Testing;

namespace Cubrio.Bench;

/// <summary>The smart self-player's choice: three tray pieces at every cell of a half-full board, each outcome judged.</summary>
[MemoryDiagnoser]
public class SmartPlacementBenchmarks
{
    private GameDriver _game = null!;
    private SmartPlacement _chooser = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameDriver();
        _game.WaitForDeal();
        BoardPatterns.Apply(BoardPatterns.HalfFull());
        _game.PutPiece(0, Types.I1);
        _game.PutPiece(1, Types.L0);
        _game.PutPiece(2, Types.O0);
        _chooser = new SmartPlacement(_game.Grid.numberRow, _game.Grid.numberCol);
    }

    /// <summary>The chosen slot and anchor folded into one number, so the choice cannot be optimised away.</summary>
    [Benchmark]
    public int Choose_HalfFullBoard()
    {
        _chooser.Choose(_game.Grid, _game.Tray.listView, out var slot, out var at);
        return slot * 64 + at.R * 8 + at.C;
    }
}
