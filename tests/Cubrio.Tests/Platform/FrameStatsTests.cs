/*
 * Checks FrameStats against figures worked out the slow way, by sorting and averaging the full
 * list of frames, and checks that measuring itself allocates nothing. Frames are either timed with
 * BeginFrame and EndFrame or fed in through Record with chosen lengths and byte counts, and
 * Summarise then gives the figures. The first 300 frames are left out as warm-up unless
 * WarmupFrames says otherwise, so the expected counts allow for them.
 */
using Cubrio.Platform.Hosts;

namespace Cubrio.Tests.Platform;

public sealed class FrameStatsTests
{
    [Fact]
    public void Measuring_frames_costs_no_memory_however_long_the_run()
    {
        var stats = new FrameStats();
        // These frames run before the measurement so that first-use costs, such as compiling the
        // methods, are not charged to the loop below.
        for (var i = 0; i < 1000; i++) Frame(stats);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000_000; i++) Frame(stats);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1,001,000 frames were run, and the 300 warm-up frames are not counted.
        Assert.Equal(1_000_700, stats.CountedFrames);
    }

    /// <summary>
    /// Each name selects an arm in Make; "slow machine" has none of its own and takes the last one.
    /// </summary>
    public static TheoryData<string> Runs => ["steady, allocating nothing", "some frames allocate", "every frame allocates a little",
        "every frame allocates a lot", "rare long frames", "slow machine"];

    [Theory]
    [MemberData(nameof(Runs))]
    public void Figures_match_those_of_the_sorted_frames(string run)
    {
        var (ms, bytes) = Make(run, 20_000);
        var stats = new FrameStats();
        for (var i = 0; i < 300; i++) stats.Record(5000.0, 1 << 20); // start-up frames: not counted
        for (var i = 0; i < ms.Length; i++) stats.Record(ms[i], bytes[i]);
        var s = stats.Summarise();

        Assert.Equal(ms.Length, stats.CountedFrames);
        Assert.Equal(ms.Average(), s.MeanFrameMs, 9);
        Assert.Equal(bytes.Average(), s.MeanAllocatedBytes, 6);
        Assert.Equal(100.0 * bytes.Count(b => b > 0) / bytes.Length, s.AllocatingFramesPercent, 9);
        var sortedMs = ms.Order().ToArray();
        // Nearest rank: for 20,000 frames the 99th percentile is the 19,800th smallest, at index
        // 19,799.
        var p99 = sortedMs[(int)Math.Ceiling(ms.Length * 0.99) - 1];
        Assert.InRange(s.P99FrameMs, p99 * 0.99, p99 * 1.01);
        var median = bytes.Order().ElementAt(bytes.Length / 2);
        // Nothing and small amounts are counted exactly; larger ones to within a percent.
        if (median < 1024) Assert.Equal(median, s.MedianAllocatedBytes);
        else Assert.InRange(s.MedianAllocatedBytes, median * 0.99, median * 1.01);
    }

    [Fact]
    public void Frames_that_presented_nothing_count_in_the_mean_and_the_presented_ones_are_averaged_apart()
    {
        var stats = new FrameStats { WarmupFrames = 0 };
        // Every third frame is presented, so 10 of 30 are. All last 0.5 ms, which makes both means
        // equal until the next frame.
        for (var i = 0; i < 30; i++) stats.Record(0.5, 0, presented: i % 3 == 0);
        var s = stats.Summarise();
        Assert.Equal(0.5, s.MeanFrameMs, 9);
        Assert.Equal(0.5, s.MeanPresentedFrameMs, 9);
        Assert.Equal(100.0 / 3, s.PresentedFramesPercent, 9);

        // Presented is the default, so this frame enters both means: 18.5 / 31 for all frames and
        // 8.5 / 11 for the presented ones.
        stats.Record(3.5, 0);
        s = stats.Summarise();
        Assert.Equal((30 * 0.5 + 3.5) / 31, s.MeanFrameMs, 9);
        Assert.Equal((10 * 0.5 + 3.5) / 11, s.MeanPresentedFrameMs, 9);
    }

    /// <summary>
    /// Exactly 300 frames still fall within the warm-up, so Summarise has nothing to divide by and
    /// must return zeros, not NaN.
    /// </summary>
    [Fact]
    public void A_run_shorter_than_the_warm_up_has_no_figures()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 300; i++) stats.Record(3.0, 100);
        Assert.Equal(0, stats.CountedFrames);
        Assert.Equal(new FrameSummary(0, 0, 0, 0, 0), stats.Summarise());
    }

    private static void Frame(FrameStats stats)
    {
        stats.BeginFrame();
        stats.EndFrame();
    }

    /// <summary>
    /// The seed is the length of the name, which gives the same data in every process, unlike a
    /// .NET string hash. In "rare long frames" about 1.5 percent are long, so the 99th percentile
    /// falls among them.
    /// </summary>
    private static (double[] Ms, long[] Bytes) Make(string run, int n)
    {
        var random = new Random(run.Length);
        var ms = new double[n];
        var bytes = new long[n];
        for (var i = 0; i < n; i++)
        {
            var u = random.NextDouble();
            (ms[i], bytes[i]) = run switch
            {
                "steady, allocating nothing" => (1.8 + 0.4 * u, 0L),
                "some frames allocate" => (2.0 + u, u < 0.3 ? random.Next(24, 5000) : 0L),
                "every frame allocates a little" => (2.0 + u, random.Next(56, 120)),
                "every frame allocates a lot" => (2.0 + u, random.Next(1_000_000, 10_000_000)),
                "rare long frames" => (u < 0.985 ? 1.0 : 50.0 + u, 0L),
                _ => (30.0 + 400.0 * u * u, u < 0.5 ? 0L : 40L),
            };
        }
        return (ms, bytes);
    }
}
