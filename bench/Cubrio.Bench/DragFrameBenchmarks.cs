using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubrio.Game.Board;
using Cubrio.Testing;

namespace Cubrio.Bench;

/// <summary>
/// Whole headless frames of the play scene while a piece is held over the board: the copy follows
/// the pointer, snaps to a cell, and the drop shadow and line preview are recomputed.
/// </summary>
[MemoryDiagnoser]
public class DragFrameBenchmarks
{
    private DragScenario _scenario = null!;

    [GlobalSetup]
    public void Setup() => _scenario = DragScenario.Start();

    /// <summary>Three frames, each with the pointer over another cell; one of them previews a row clear.</summary>
    [Benchmark(OperationsPerInvoke = DragScenario.Stops)]
    public void Frame_MovingOverBoard()
    {
        for (var i = 0; i < DragScenario.Stops; i++) _scenario.Step(i);
    }

    /// <summary>The pointer held still: snapping runs, the line preview is kept.</summary>
    [Benchmark]
    public void Frame_HoldingStill() => _scenario.Hold();
}

/// <summary>A three-block bar picked up from the first slot and held over the board.</summary>
internal sealed class DragScenario
{
    public const int Stops = 3;
    public const Types Kind = Types.I1;

    /// <summary>Anchor cells of the bar's first block; the first one finishes row 0.</summary>
    public static readonly (int Row, int Col)[] Cells = [(0, 2), (3, 1), (5, 4)];

    private readonly Vector2[] _points = new Vector2[Stops];

    private DragScenario(GameDriver game) => Game = game;

    public GameDriver Game { get; }

    public static DragScenario Start()
    {
        var s = new DragScenario(new GameDriver());
        s.Game.WaitForDeal();
        s.Pickup();
        return s;
    }

    /// <summary>
    /// Empties the board but for row 0, which is left full but the bar's three cells at the first stop,
    /// puts the bar into the first slot and picks it up. Can be called again after a drop.
    /// </summary>
    public void Pickup()
    {
        var game = Game;
        var host = game.Host;
        if (game.Engine.Input.PointerHeld)
        {
            host.SetPointer(_points[0], false);
            host.Frame();
        }
        game.Settle();
        GameDriver.Current.Grid.ReturnAllBlocks();
        game.PutPiece(0, Kind);
        for (var c = 0; c < BoardPatterns.Size; c++)
        {
            if (c < Cells[0].Col || c > Cells[0].Col + 2) GameDriver.Current.Fill(0, c, 1);
        }
        // The tray piece is parked once it is picked up, so the pointer targets are worked out before.
        for (var i = 0; i < Stops; i++) _points[i] = game.PointerFor(0, Cells[i].Row, Cells[i].Col);
        host.SetPointer(game.SlotScreen(0), true);
        host.Frame();
        var drag = GameDriver.Current.Drag;
        if (drag.state != Cubrio_PlaneView.State.Drag) throw new InvalidOperationException("the press did not pick the piece up");
        host.SetPointer(_points[0], true);
        if (!host.RunUntil(() => !drag.isScaling)) throw new InvalidOperationException("the pick-up never ended");

        for (var i = 0; i < Stops; i++)
        {
            Step(i);
            if (!drag.groundAcepted || drag.cellAcepted != new Vec2(Cells[i].Row, Cells[i].Col))
            {
                throw new InvalidOperationException($"stop {i}: the copy snapped to {drag.cellAcepted} (accepted: {drag.groundAcepted}), not {Cells[i]}");
            }
        }
        Step(0);
        if (GameDriver.Current.Grid.listFill.Count == 0) throw new InvalidOperationException("the row-finishing stop shows no line preview");
        // A few rounds so every lazily grown list and pool has reached its steady size.
        for (var k = 0; k < 100; k++) Step(k % Stops);
    }

    public void Step(int stop)
    {
        Game.Host.SetPointer(_points[stop], true);
        Game.Host.Frame();
    }

    public void Hold() => Game.Host.Frame();

    public Vector2 Point(int stop) => _points[stop];
}
