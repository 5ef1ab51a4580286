using System.Diagnostics;

namespace Cubrio.Platform.Hosts;

/// <summary>
/// Per-frame work time and managed allocation, kept in preallocated arrays so measuring costs nothing
/// per frame. Frames before <see cref="WarmupFrames"/> are not counted.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms = new double[1 << 16];
    private long[] _bytes = new long[1 << 16];
    private int _count;
    private long _startTicks;
    private long _startBytes;
    private int _seen;

    public int WarmupFrames { get; init; } = 300;

    public int Frames => _seen;

    public int CountedFrames => _count;

    public void BeginFrame()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _seen++;
        if (_seen <= WarmupFrames) return;
        if (_count == _ms.Length)
        {
            Array.Resize(ref _ms, _ms.Length * 2);
            Array.Resize(ref _bytes, _bytes.Length * 2);
        }
        _ms[_count] = ticks * 1000.0 / Stopwatch.Frequency;
        _bytes[_count] = bytes;
        _count++;
    }

    public FrameSummary Summarise()
    {
        if (_count == 0) return new FrameSummary(0, 0, 0, 0, 0);
        var ms = _ms.AsSpan(0, _count).ToArray();
        var bytes = _bytes.AsSpan(0, _count).ToArray();
        Array.Sort(ms);
        Array.Sort(bytes);
        var mean = 0.0;
        foreach (var m in ms) mean += m;
        mean /= ms.Length;
        var p99 = ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)];
        var allocating = 0;
        double total = 0;
        foreach (var b in bytes)
        {
            if (b > 0) allocating++;
            total += b;
        }
        return new FrameSummary(mean, p99, bytes[bytes.Length / 2], 100.0 * allocating / bytes.Length, total / bytes.Length);
    }
}

/// <summary>The frame figures of a run.</summary>
public readonly record struct FrameSummary(
    double MeanFrameMs,
    double P99FrameMs,
    long MedianAllocatedBytes,
    double AllocatingFramesPercent,
    double MeanAllocatedBytes);
