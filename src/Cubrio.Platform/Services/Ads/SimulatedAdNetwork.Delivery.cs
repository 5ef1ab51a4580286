namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The network's clock and its thread: work scheduled on the real-time clock runs on the frame loop when
/// due, and the answers it makes leave together on the network's thread while the frame loop waits.
/// </summary>
public sealed partial class SimulatedAdNetwork
{
    private readonly object _gate = new();
    private readonly List<Scheduled> _scheduled = [];
    private readonly List<Action> _outbox = [];
    private readonly List<Action> _delivering = [];
    private readonly AutoResetEvent _go = new(false);
    private readonly AutoResetEvent _done = new(false);
    private Thread? _thread;
    private volatile bool _disposed;

    /// <summary>Runs <paramref name="onFrameLoop"/> on the frame loop once <paramref name="seconds"/> of real time have passed (never, unattached).</summary>
    private void Schedule(double seconds, Action onFrameLoop)
    {
        lock (_gate) _scheduled.Add(new Scheduled(Now + seconds, onFrameLoop));
    }

    /// <summary>Queues an answer for the network's thread; it leaves with the next delivery, at the end of this frame's tick or the next one.</summary>
    private void Answer(Action onNetworkThread)
    {
        lock (_gate) _outbox.Add(onNetworkThread);
    }

    /// <summary>Once a frame, from the overlay: what is due runs, then the answers go out on the network's thread.</summary>
    internal void Tick()
    {
        var now = Now;
        TickScreen(now);
        RunDue(now);
        Deliver();
    }

    private void RunDue(double now)
    {
        // In the order they were scheduled; what a due step schedules waits for a later tick.
        var count = _scheduled.Count;
        for (var i = 0; i < count; i++)
        {
            Scheduled item;
            lock (_gate) item = _scheduled[i];
            if (item.Due > now) continue;
            lock (_gate) _scheduled[i] = item with { Done = true };
            item.Run();
        }
        lock (_gate) _scheduled.RemoveAll(static s => s.Done);
    }

    private void Deliver()
    {
        if (_disposed) return;
        lock (_gate)
        {
            if (_outbox.Count == 0) return;
            _delivering.AddRange(_outbox);
            _outbox.Clear();
        }
        _thread ??= StartThread();
        _go.Set();
        _done.WaitOne();
        AnswersDelivered += _delivering.Count;
        _delivering.Clear();
    }

    // The network's own thread: it runs a batch of answers each time the frame loop hands one over and waits.
    private Thread StartThread()
    {
        var thread = new Thread(() =>
        {
            while (true)
            {
                _go.WaitOne();
                if (_disposed) return;
                foreach (var answer in _delivering)
                {
                    try
                    {
                        answer();
                    }
                    catch (Exception ex)
                    {
                        _log.Error($"ad network: an answer's handler failed: {ex.GetType().Name}: {ex.Message}");
                    }
                }
                _done.Set();
            }
        })
        { IsBackground = true, Name = "simulated ad network" };
        thread.Start();
        return thread;
    }

    /// <summary>Ends the network's thread (after the batch it may be running) and releases its signals; answers still queued are dropped.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_thread is { } thread)
        {
            _go.Set();
            thread.Join();
        }
        _go.Dispose();
        _done.Dispose();
    }

    /// <summary>Whether the network's delivery thread is running: from its first answer until disposed.</summary>
    internal bool DeliveryThreadRunning => _thread is { IsAlive: true };

    private readonly record struct Scheduled(double Due, Action Run, bool Done = false);
}
