/*
 * Runs the program through Launcher.Run inside the test process and judges it only by what it
 * leaves behind: the exit code, stderr, and the stats and log files in a temporary folder. One
 * test checks a short run's stats against its quit limit. The other reduces a run to the score and
 * drop count of its first game, then compares runs by date and seed.
 */
using System.Text.Json;

namespace Cubrio.Desktop.Tests;

/// <summary>The whole program in --headless mode, run in this process: data folder, game, host, orderly end, stats.</summary>
[Collection(nameof(InProcessGame))]
public sealed class HeadlessRunTests
{
    private static readonly string[] StatsKeys =
    [
        "frames", "gameSeconds", "realSeconds", "gamesStarted", "gameOvers", "drops", "linesCleared", "scores",
        "bestScore", "gameDrops", "clearsByLines", "meanFrameMs", "p99FrameMs", "allocatedBytesPerFrame", "allocatingFramesPercent",
        "meanAllocatedBytesPerFrame", "pooledBlocks", "exceptions", "finalState", "peakWorkingSetMb", "managedHeapMb", "managedCommittedMb", "seed",
    ];

    /// <summary>
    /// Both cases rest on 60 frames to a game second: 420 / 60 = 7.0 s when the limit counts
    /// frames, and 6 * 60 = 360 frames when it counts seconds.
    /// </summary>
    [Theory]
    [InlineData("--quit-after-frames 420", 420, 7.0)]
    [InlineData("--quit-after-seconds 6", 360, 6.0)]
    public void A_headless_run_stops_by_itself_and_writes_its_stats(string quit, int expectedFrames, double expectedGameSeconds)
    {
        using var dir = new TempFolder();
        // Splitting on single spaces turns each word into one argument, so the temporary folder's
        // path must hold no space.
        var args = $"--headless --seed 7 --window 600x1000 --data-dir {dir.Path} --stats {dir.File("stats.json")} {quit}".Split(' ');

        var stderr = new StringWriter();
        Assert.Equal(0, Launcher.Run(args, TextWriter.Null, stderr));

        using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
        var root = stats.RootElement;
        foreach (var key in StatsKeys) Assert.True(root.TryGetProperty(key, out _), $"stats lack '{key}'");
        Assert.Equal(expectedFrames, root.GetProperty("frames").GetInt32());
        // Compared after rounding to two decimals, so a total such as 5.9999999 still counts as
        // 6.0.
        Assert.Equal(expectedGameSeconds, root.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("scores").ValueKind);
        // Frames after the first 300 are measured; the update alone has been timed.
        Assert.True(root.GetProperty("meanFrameMs").GetDouble() > 0);
        Assert.True(File.Exists(dir.File("log.txt")));
        Assert.False(File.Exists(dir.File("crash.log")), "a healthy run leaves no crash log");
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Two_runs_of_one_day_play_the_same_daily_puzzle_whatever_their_seed()
    {
        (int Score, int Drops) FirstGame(string date, int seed)
        {
            using var dir = new TempFolder();
            var args = $"--headless --autoplay --no-ads --daily --date {date} --seed {seed} --data-dir {dir.Path} --stats {dir.File("stats.json")} --quit-after-seconds 240".Split(' ');
            Assert.Equal(0, Launcher.Run(args, TextWriter.Null, TextWriter.Null));
            using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
            var root = stats.RootElement;
            // The log must show that the daily game ended within the 240 seconds, since the first
            // entries of scores and gameDrops are read next and stand for that finished game.
            Assert.Contains($"daily puzzle {date} over", File.ReadAllText(dir.File("log.txt")));
            return (root.GetProperty("scores")[0].GetInt32(), root.GetProperty("gameDrops")[0].GetInt32());
        }

        // The second run changes only the seed and must match. The third keeps seed 1 and changes
        // only the date, so a different result can come only from the date.
        var first = FirstGame("2027-01-01", seed: 1);
        Assert.Equal(first, FirstGame("2027-01-01", seed: 2));
        Assert.NotEqual(first, FirstGame("2027-01-02", seed: 1));
    }
}
