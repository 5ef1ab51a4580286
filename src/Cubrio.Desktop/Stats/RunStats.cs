/*
 * Captures what a run did and cost in one immutable record, then writes it as indented JSON.
 * Collect reads the live app, its counters, the frame statistics and the process at the moment it
 * is called, so it belongs after the last frame to be counted. WriteFile passes WriteJson to
 * OutputFiles.WriteWhole, which supplies the stream. The record keeps its own measurements
 * unrounded, and they are rounded only as they are written.
 */
using System.Diagnostics;
using System.Text.Json;
using Cubrio.Game;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Storage;

namespace Cubrio.Desktop.Stats;

/// <summary>The summary of one run that --stats writes: what the game did and what the frames cost.</summary>
public sealed record RunStats
{
    public int Frames { get; init; }

    public double GameSeconds { get; init; }

    public double RealSeconds { get; init; }

    public int GamesStarted { get; init; }

    public int GameOvers { get; init; }

    public int Drops { get; init; }

    public int LinesCleared { get; init; }

    public IReadOnlyList<int> Scores { get; init; } = [];

    /// <summary>The drops of each finished game, beside <see cref="Scores"/>.</summary>
    public IReadOnlyList<int> GameDrops { get; init; } = [];

    /// <summary>Drops by the lines they cleared: [0] none, [1] one line, ...; up to the largest count seen.</summary>
    public IReadOnlyList<int> ClearsByLines { get; init; } = [];

    public int BestScore { get; init; }

    public FrameSummary FrameSummary { get; init; }

    public long CountedFrames { get; init; }

    public int PooledBlocks { get; init; }

    public int Exceptions { get; init; }

    /// <summary>Presses of the pointer the game received.</summary>
    public int PointerPresses { get; init; }

    public string FinalState { get; init; } = "";

    public double PeakWorkingSetMb { get; init; }

    /// <summary>The collector's heap at the end: what its objects take, and what it holds from the system for them.</summary>
    public (double HeapMb, double CommittedMb) Managed { get; init; }

    public int Seed { get; init; }

    public string Host { get; init; } = "";

    /// <summary>
    /// Worked out again on each read from the stored values. With 90 drops, 4 games started and 3
    /// over, drops per game is 90 / 4 = 22.5.
    /// </summary>
    public ScoreSummary ScoreSummary => ScoreSummary.Of(Scores, Drops, GamesStarted, GameOvers);

    public static RunStats Collect(GameApp app, FrameStats frames, double realSeconds, int seed, string host)
    {
        var engine = app.Engine;
        var counters = app.Counters;
        using var process = Process.GetCurrentProcess();
        // Drops any cached process figures, so the peak working set read below is current.
        process.Refresh();
        // The lists are copied, so later play can't change the record. ClearsByLines loses only
        // its trailing zeros, because an index must keep meaning a number of lines: 5, 3, 0, 1, 0
        // has its last non-zero count at index 3, so the first four entries stay. With no counts
        // FindLastIndex gives -1, and the range is empty.
        return new RunStats
        {
            Frames = engine.Clock.FrameCount,
            GameSeconds = engine.Clock.TimeAsDouble,
            RealSeconds = realSeconds,
            GamesStarted = counters.GamesStarted,
            GameOvers = counters.GameOvers,
            Drops = counters.Drops,
            LinesCleared = counters.LinesCleared,
            Scores = counters.Scores.ToArray(),
            GameDrops = counters.GameDrops.ToArray(),
            ClearsByLines = counters.ClearsByLines[..(Array.FindLastIndex(counters.ClearsByLines, n => n > 0) + 1)],
            BestScore = counters.BestScore,
            FrameSummary = frames.Summarise(),
            CountedFrames = frames.CountedFrames,
            PooledBlocks = app.PooledBlocks,
            Exceptions = engine.ExceptionCount,
            PointerPresses = engine.Input.Presses,
            FinalState = app.FinalState,
            PeakWorkingSetMb = process.PeakWorkingSet64 / (1024.0 * 1024.0),
            Managed = ManagedNow(),
            Seed = seed,
            Host = host,
        };
    }

    private static (double HeapMb, double CommittedMb) ManagedNow()
    {
        // These figures describe the latest garbage collection, not this instant. Fragmented bytes
        // are free gaps inside the heap, so a 48 MB heap with 8 MB of gaps counts as 40 MB of
        // objects.
        var info = GC.GetGCMemoryInfo();
        return ((info.HeapSizeBytes - info.FragmentedBytes) / (1024.0 * 1024.0), info.TotalCommittedBytes / (1024.0 * 1024.0));
    }

    public void WriteJson(Stream stream)
    {
        // Disposing the writer flushes the JSON but leaves the stream open for its owner. The
        // writer throws on NaN or infinity, so every double below must be finite.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
        w.WriteNumber("realSeconds", Math.Round(RealSeconds, 3));
        w.WriteNumber("gamesStarted", GamesStarted);
        w.WriteNumber("gameOvers", GameOvers);
        w.WriteNumber("drops", Drops);
        w.WriteNumber("linesCleared", LinesCleared);
        WriteArray(w, "scores", Scores);
        w.WriteNumber("bestScore", BestScore);
        // Mean, quantiles and extremes are left out, not written as null, when there are no
        // scores, so a reader must allow for missing keys.
        ScoreSummary.Write(w, "scoreSummary");
        WriteArray(w, "gameDrops", GameDrops);
        WriteArray(w, "clearsByLines", ClearsByLines);
        w.WriteNumber("meanFrameMs", Math.Round(FrameSummary.MeanFrameMs, 4));
        w.WriteNumber("p99FrameMs", Math.Round(FrameSummary.P99FrameMs, 4));
        w.WriteNumber("meanPresentedFrameMs", Math.Round(FrameSummary.MeanPresentedFrameMs, 4));
        w.WriteNumber("presentedFramesPercent", Math.Round(FrameSummary.PresentedFramesPercent, 3));
        // This key holds the median, which a few heavy frames barely move; the mean has its own
        // key below.
        w.WriteNumber("allocatedBytesPerFrame", FrameSummary.MedianAllocatedBytes);
        w.WriteNumber("allocatingFramesPercent", Math.Round(FrameSummary.AllocatingFramesPercent, 3));
        w.WriteNumber("meanAllocatedBytesPerFrame", Math.Round(FrameSummary.MeanAllocatedBytes, 2));
        w.WriteNumber("countedFrames", CountedFrames);
        w.WriteNumber("pooledBlocks", PooledBlocks);
        w.WriteNumber("exceptions", Exceptions);
        w.WriteNumber("pointerPresses", PointerPresses);
        w.WriteString("finalState", FinalState);
        w.WriteNumber("peakWorkingSetMb", Math.Round(PeakWorkingSetMb, 1));
        w.WriteNumber("managedHeapMb", Math.Round(Managed.HeapMb, 2));
        w.WriteNumber("managedCommittedMb", Math.Round(Managed.CommittedMb, 2));
        w.WriteNumber("seed", Seed);
        w.WriteString("host", Host);
        w.WriteEndObject();
    }

    private static void WriteArray(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        // An empty list still writes its key, with an empty array.
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>Writes the file through a temporary one, so a reader never sees half of it.</summary>
    public void WriteFile(string path) => OutputFiles.WriteWhole(path, WriteJson);
}
