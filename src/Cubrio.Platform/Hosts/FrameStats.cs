using System.Diagnostics;

namespace Cubrio.Platform.Hosts;

/// <summary>
/// Per-frame work time and managed allocation, summed and counted in fixed histograms, so measuring
/// costs nothing per frame and the same few kilobytes for a run of any length. Frames before
/// <see cref="WarmupFrames"/> are not counted.
/// </summary>
public sealed class FrameStats
{
    // 1 µs to 10 s of work; allocations exact below 1 KiB (most frames allocate nothing), up to 1 TB above.
    private readonly LogHistogram _ms = new(0.001, 10_000);
    private readonly LogHistogram _bytes = new(1024, 1e12, wholeNumbersBelowFrom: true);
    private double _totalMs;
    private double _totalBytes;
    private long _allocating;
    private double _presentedMs;
    private long _presented;
    private long _startTicks;
    private long _startBytes;
    private long _seen;

    public int WarmupFrames { get; init; } = 300;

    public long Frames => _seen;

    public long CountedFrames => _ms.Count;

    public void BeginFrame()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <param name="presented">False for a frame that left the picture on the screen as it was, having nothing new to show.</param>
    public void EndFrame(bool presented = true)
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        Record(ticks * 1000.0 / Stopwatch.Frequency, bytes, presented);
    }

    /// <summary>Counts one frame that took <paramref name="ms"/> of work and allocated <paramref name="bytes"/>.</summary>
    public void Record(double ms, long bytes, bool presented = true)
    {
        _seen++;
        if (_seen <= WarmupFrames) return;
        _ms.Add(ms);
        _bytes.Add(bytes);
        _totalMs += ms;
        _totalBytes += bytes;
        if (bytes > 0) _allocating++;
        if (!presented) return;
        _presented++;
        _presentedMs += ms;
    }

    public FrameSummary Summarise()
    {
        var n = _ms.Count;
        if (n == 0) return new FrameSummary(0, 0, 0, 0, 0);
        var p99 = _ms.AtRank((long)Math.Ceiling(n * 0.99) - 1);
        var median = (long)Math.Round(_bytes.AtRank(n / 2));
        return new FrameSummary(_totalMs / n, p99, median, 100.0 * _allocating / n, _totalBytes / n,
            _presented > 0 ? _presentedMs / _presented : 0, 100.0 * _presented / n);
    }
}

/// <summary>
/// The frame figures of a run. Every frame counts in the mean, presented or not; the frames that drew and
/// presented a new picture are also averaged by themselves.
/// </summary>
public readonly record struct FrameSummary(
    double MeanFrameMs,
    double P99FrameMs,
    long MedianAllocatedBytes,
    double AllocatingFramesPercent,
    double MeanAllocatedBytes,
    double MeanPresentedFrameMs = 0,
    double PresentedFramesPercent = 0);
