using System.Diagnostics;
using System.Text.Json;
using Cubrio.Game;
using Cubrio.Platform.Hosts;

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

    public int BestScore { get; init; }

    public FrameSummary FrameSummary { get; init; }

    public long CountedFrames { get; init; }

    public int PooledBlocks { get; init; }

    public int Exceptions { get; init; }

    public string FinalState { get; init; } = "";

    public double PeakWorkingSetMb { get; init; }

    public int Seed { get; init; }

    public string Host { get; init; } = "";

    public static RunStats Collect(GameApp app, FrameStats frames, double realSeconds, int seed, string host)
    {
        var engine = app.Engine;
        var counters = app.Counters;
        using var process = Process.GetCurrentProcess();
        process.Refresh();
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
            BestScore = counters.BestScore,
            FrameSummary = frames.Summarise(),
            CountedFrames = frames.CountedFrames,
            PooledBlocks = app.PooledBlocks,
            Exceptions = engine.ExceptionCount,
            FinalState = app.FinalState,
            PeakWorkingSetMb = process.PeakWorkingSet64 / (1024.0 * 1024.0),
            Seed = seed,
            Host = host,
        };
    }

    public void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", Frames);
        w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
        w.WriteNumber("realSeconds", Math.Round(RealSeconds, 3));
        w.WriteNumber("gamesStarted", GamesStarted);
        w.WriteNumber("gameOvers", GameOvers);
        w.WriteNumber("drops", Drops);
        w.WriteNumber("linesCleared", LinesCleared);
        w.WriteStartArray("scores");
        foreach (var s in Scores) w.WriteNumberValue(s);
        w.WriteEndArray();
        w.WriteNumber("bestScore", BestScore);
        WriteScoreSummary(w);
        w.WriteNumber("meanFrameMs", Math.Round(FrameSummary.MeanFrameMs, 4));
        w.WriteNumber("p99FrameMs", Math.Round(FrameSummary.P99FrameMs, 4));
        w.WriteNumber("allocatedBytesPerFrame", FrameSummary.MedianAllocatedBytes);
        w.WriteNumber("allocatingFramesPercent", Math.Round(FrameSummary.AllocatingFramesPercent, 3));
        w.WriteNumber("meanAllocatedBytesPerFrame", Math.Round(FrameSummary.MeanAllocatedBytes, 2));
        w.WriteNumber("countedFrames", CountedFrames);
        w.WriteNumber("pooledBlocks", PooledBlocks);
        w.WriteNumber("exceptions", Exceptions);
        w.WriteString("finalState", FinalState);
        w.WriteNumber("peakWorkingSetMb", Math.Round(PeakWorkingSetMb, 1));
        w.WriteNumber("seed", Seed);
        w.WriteString("host", Host);
        w.WriteEndObject();
    }

    /// <summary>The shape of the score distribution, for tuning the piece tables and score values.</summary>
    private void WriteScoreSummary(Utf8JsonWriter w)
    {
        w.WriteStartObject("scoreSummary");
        w.WriteNumber("games", Scores.Count);
        if (Scores.Count > 0)
        {
            var sorted = Scores.Order().ToArray();
            double Quantile(double q) => sorted[(int)Math.Round(q * (sorted.Length - 1))];
            w.WriteNumber("mean", Math.Round(sorted.Average(), 1));
            w.WriteNumber("p10", Quantile(0.1));
            w.WriteNumber("median", Quantile(0.5));
            w.WriteNumber("p90", Quantile(0.9));
            w.WriteNumber("min", sorted[0]);
            w.WriteNumber("max", sorted[^1]);
        }
        if (GameOvers > 0) w.WriteNumber("dropsPerGame", Math.Round((double)Drops / GamesStarted, 1));
        w.WriteEndObject();
    }

    /// <summary>Writes the file through a temporary one, so a reader never sees half of it.</summary>
    public void WriteFile(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        {
            WriteJson(f);
            f.Flush(true);
        }
        File.Move(tmp, full, overwrite: true);
    }
}
