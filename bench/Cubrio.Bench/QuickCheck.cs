using System.Collections;
using System.Diagnostics;
using Cubrio.Testing;

namespace Cubrio.Bench;

/// <summary>
/// A run of a few seconds without BenchmarkDotNet: every scenario once, rough time and exact bytes per
/// operation, then where in the drag frame any bytes come from. For a sanity check after a change;
/// the figures to quote come from the full benchmarks.
/// </summary>
internal static class QuickCheck
{
    /// <summary>Exit code 1 when a drag frame or a frame of the ad network with a banner shown allocates; <paramref name="bisect"/> prints the split even when none does.</summary>
    public static int Run(bool bisect)
    {
        Console.WriteLine($"{"scenario",-34} {"ops",8} {"mean",12} {"allocated/op",14}");
        Placement();
        SmartChoice();
        CheckGrid();
        var ok = DragFrames(bisect);
        Analytics();
        var banner = AdNetworkScenario.Start();
        ok &= Measure("AdNetwork_FrameWithBanner", 3_000, banner.Host.Frame) == 0;
        return ok ? 0 : 1;
    }

    private static void Analytics()
    {
        var b = new AnalyticsAppendBenchmarks();
        b.Setup();
        Measure("Analytics LogEvent_FourParameters", 200_000, b.LogEvent_FourParameters);
        Measure("Analytics LogEvent_NoParameter", 200_000, b.LogEvent_NoParameter);
        Measure("Analytics SetUserProperty", 200_000, b.SetUserProperty);
        b.Cleanup();
        AnalyticsAppendBenchmarks.PrintLineSizes();
    }

    private static void Placement()
    {
        var b = new PlacementBenchmarks();
        b.Setup();
        Console.WriteLine(BoardPatterns.Draw(BoardPatterns.HalfFull()));
        Console.WriteLine($"kinds that fit nowhere: {b.InvalidPlacePattem_AllKinds()}, kinds with two places or more: {b.ValidPlaceMoreThanOne_AllKinds()}");
        Measure("InvalidPlacePattem_AllKinds", 20_000, () => b.InvalidPlacePattem_AllKinds());
        Measure("GetPlacePattem_AllKinds", 20_000, () => b.GetPlacePattem_AllKinds());
        Measure("ValidPlaceMoreThanOne_AllKinds", 20_000, () => b.ValidPlaceMoreThanOne_AllKinds());
    }

    private static void SmartChoice()
    {
        var b = new SmartPlacementBenchmarks();
        b.Setup();
        Measure("SmartPlacement Choose_HalfFullBoard", 20_000, () => b.Choose_HalfFullBoard());
    }

    private static void CheckGrid()
    {
        var b = new CheckGridBenchmarks();
        b.Setup();
        const int ops = 200;
        long ticks = 0;
        long bytes = 0;
        for (var i = 0; i < ops + 20; i++)
        {
            b.Rebuild();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            b.CheckGrid_RowAndColumn();
            var took = Stopwatch.GetTimestamp() - start;
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            b.CheckPoolSize();
            if (i < 20) continue;
            ticks += took;
            bytes += made;
        }
        Report("CheckGrid_RowAndColumn", ops, ticks, bytes);
        Console.WriteLine($"  blocks the pool has made in all: {b.PooledBlocks} (unchanged from the first call on)");
        CheckGridBreakdown(b);
    }

    /// <summary>
    /// CheckGrid's own steps are private, so its bytes are split by calling its public callees alone and
    /// by pricing one bare step sequence; the rest belongs to the four line ripples it starts.
    /// </summary>
    private static void CheckGridBreakdown(CheckGridBenchmarks b)
    {
        const int rounds = 50;
        long whole = 0, text = 0, score = 0, routine = 0, handle = 0, settling = 0;
        var engine = GameDriver.Current.Grid.Engine;
        for (var i = 0; i < rounds; i++)
        {
            b.Rebuild();
            whole += Bytes(() => b.CheckGrid_RowAndColumn());
            settling += Bytes(() => b.Settle());
            text += Bytes(() => GameDriver.Current.Root.scoreCtr.ShowText(System.Numerics.Vector2.Zero, 20));
            score += Bytes(() => Cubrio.Game.Screens.Cubrio_MainCanvasUI.Main.inGameScript.SetNewScore(20, 1));
            b.Settle();
            IEnumerator? made = null;
            var iterator = Bytes(() => made = OneFrame());
            routine += iterator;
            handle += Bytes(() => engine.Coroutines.Start(OneFrame())) - iterator;
            b.Settle();
        }
        Console.WriteLine($"  CheckGrid, bytes per call: {whole / rounds}");
        Console.WriteLine($"    Cubrio_ScoreCtr.ShowText          {text / rounds,6} (Rise step sequence)");
        Console.WriteLine($"    Cubrio_InGameScript.SetNewScore   {score / rounds,6} (ScoreUpAnim step sequence)");
        Console.WriteLine($"    the four line ripples (remainder) {(whole - text - score) / rounds,6}");
        Console.WriteLine($"    of which a started step sequence's handle costs {handle / rounds} plus its iterator ({routine / rounds} for an empty one)");
        Console.WriteLine($"  the frames that play the clear out afterwards allocate {settling / rounds} bytes in all");
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    private static long Bytes(Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static bool DragFrames(bool bisect)
    {
        var s = DragScenario.Start();
        var moving = Measure("Frame_MovingOverBoard (per frame)", 3_000, () =>
        {
            for (var i = 0; i < DragScenario.Stops; i++) s.Step(i);
        }, DragScenario.Stops);
        var still = Measure("Frame_HoldingStill", 3_000, s.Hold);
        var ok = moving == 0 && still == 0;
        if (!ok || bisect)
        {
            Console.WriteLine(ok ? "bytes per drag frame, by phase and by component:" : "the drag frame allocates; bytes per frame, by phase and by component:");
            var bisector = new FrameBisector(s.Game.Engine);
            for (var f = 0; f < 300; f++) bisector.Frame(s.Point(f % DragScenario.Stops), true);
            bisector.Print();
        }
        DropFrame(s, "first drop");
        s.Pickup();
        DropFrame(s, "second drop");
        return ok;
    }

    /// <summary>
    /// The release over the row-finishing cell: not a steady-state frame (it places, clears and may
    /// deal), so its bytes are shown for information only. The first drop of a run also grows pools.
    /// </summary>
    private static void DropFrame(DragScenario s, string name)
    {
        s.Step(0);
        var bisector = new FrameBisector(s.Game.Engine);
        bisector.Frame(s.Point(0), false);
        var cleared = GameDriver.Current.Grid.CountBlocks() == 0 ? "row cleared" : "no clear (unexpected)";
        var after = Bytes(() => s.Game.Settle());
        Console.WriteLine($"{name} frame ({cleared}), by phase and by component:");
        bisector.Print();
        Console.WriteLine($"the frames after it, until every step sequence has ended: {after} B in all");
    }

    private static long Measure(string name, int ops, Action op, int perCall = 1)
    {
        JitWarmup.Run(op);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < ops; i++) op();
        var ticks = Stopwatch.GetTimestamp() - start;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return Report(name, ops * perCall, ticks, bytes);
    }

    private static long Report(string name, long ops, long ticks, long bytes)
    {
        var ns = ticks * 1e9 / Stopwatch.Frequency / ops;
        var perOp = bytes / ops;
        var mean = ns >= 10_000 ? $"{ns / 1000:F1} us" : $"{ns:F0} ns";
        Console.WriteLine($"{name,-34} {ops,8} {mean,12} {perOp,12} B");
        return perOp;
    }
}
