using BenchmarkDotNet.Attributes;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Systems;

namespace Cubrio.Bench;

/// <summary>
/// What recording an analytics record costs the frame loop: the limits check, the JSON line and the
/// hand-over to the writer, whose disk half runs on a timer thread. analytics.jsonl points at /dev/null
/// where the system allows it, so millions of calls do not fill the disk; the writer still writes.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsAppendBenchmarks
{
    private static readonly AnalyticsParameter[] LevelEnd =
    [
        AnalyticsParameter.Of("level", 12L),
        AnalyticsParameter.Of("mode", "classic"),
        AnalyticsParameter.Of("score", 1234L),
        AnalyticsParameter.Of("time", 61.25),
    ];

    private string _dir = null!;
    private DesktopAnalyticsPlatform _analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("cubrio-bench-analytics-").FullName;
        try
        {
            File.CreateSymbolicLink(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName), "/dev/null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Console.WriteLine($"analytics.jsonl is a real file in {_dir} ({ex.Message}); delete it after the run");
        }
        // A short interval keeps the queue between writes small, as in play; the caller's cost does not depend on it.
        _analytics = new DesktopAnalyticsPlatform(_dir, Logger.Null, new DesktopAnalyticsOptions { FlushInterval = TimeSpan.FromMilliseconds(10) });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _analytics.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void LogEvent_FourParameters() => _analytics.LogEvent("level_end", LevelEnd);

    [Benchmark]
    public void LogEvent_NoParameter() => _analytics.LogEvent("app_loading", []);

    [Benchmark]
    public void SetUserProperty() => _analytics.SetUserProperty("level", "12");

    /// <summary>Records the benchmark's events once into a real file and prints the bytes of each line.</summary>
    public static void PrintLineSizes()
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-bench-lines-").FullName;
        try
        {
            using (var analytics = new DesktopAnalyticsPlatform(dir, Logger.Null))
            {
                analytics.LogEvent("level_end", LevelEnd);
                analytics.LogEvent("app_loading", []);
                analytics.SetUserProperty("level", "12");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, DesktopAnalyticsPlatform.EventsFileName));
            string[] labels = ["event, four parameters", "event, no parameter", "user property"];
            for (var i = 0; i < lines.Length; i++) Console.WriteLine($"  analytics.jsonl line, {labels[i]}: {lines[i].Length + 1} B");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
