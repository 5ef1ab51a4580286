using System.Diagnostics;

namespace Cubrio.Desktop.Hosts;

/// <summary>
/// Holds the window to a frame rate by waiting out the rest of each frame, so the frame's own work can
/// be measured apart from the wait. Sleeps while far from the deadline and spins the last moment, since
/// a sleep may overshoot by a millisecond or more.
/// </summary>
internal sealed class FramePacer
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 500; // 2 ms
    private static readonly long BetweenTicks = Stopwatch.Frequency / 1000; // 1 ms

    private long _deadline;

    /// <summary>Waits until the current frame's time slot of 1/<paramref name="framesPerSecond"/> s is over.</summary>
    /// <param name="between">Runs about once a millisecond while the frame waits (polling the input).</param>
    public void Wait(int framesPerSecond, Action? between = null)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _deadline = now;
            return;
        }
        var period = Stopwatch.Frequency / framesPerSecond;
        _deadline = _deadline == 0 ? now + period : NextDeadline(_deadline, now, period);
        var lastBetween = Stopwatch.GetTimestamp();
        while (true)
        {
            var at = Stopwatch.GetTimestamp();
            var left = _deadline - at;
            if (left <= 0) return;
            if (between is not null && at - lastBetween >= BetweenTicks)
            {
                between();
                lastBetween = at;
            }
            if (left > SpinTicks) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }

    /// <summary>
    /// The end of the next slot. A frame that ran a little long is made up by the next ones, which keeps
    /// the average rate; after a stall longer than a slot the schedule starts again from now instead of
    /// rushing frames out to catch up.
    /// </summary>
    public static long NextDeadline(long previousDeadline, long now, long period)
    {
        var next = previousDeadline + period;
        return next < now - period ? now : next;
    }
}
