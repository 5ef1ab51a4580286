using System.Collections;

namespace Cubrio.Platform.Engine;

/// <summary>Yielded by a step sequence to wait for a number of game seconds (scaled, frozen while suspended).</summary>
/// <remarks>The duration is read when the instruction is yielded, so one instance can be yielded again and again.</remarks>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded to wait for a number of real seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded to wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running step sequence; stopping it ends it before its next step.</summary>
public sealed class CoroutineHandle
{
    internal IEnumerator? Root;

    // Only a sequence that waits on another sequence needs a stack; most never do.
    internal Stack<IEnumerator>? Nested;
    internal Component? Owner;
    internal double WaitUntilGame;
    internal double WaitUntilReal;
    internal Func<bool>? Condition;
    internal CoroutineHandle? WaitFor;
    internal int SteppedFrame = -1;

    public bool IsRunning { get; internal set; }

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs step sequences. A sequence's first step runs when it is started; the rest are resumed by the
/// frame loop after the per-frame steps, in the order the sequences were started.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<CoroutineHandle> _running = new(256);
    private readonly List<CoroutineHandle> _added = new(64);
    private readonly Clock _clock;
    private readonly Action<Exception, string> _onError;
    private bool _resuming;

    internal CoroutineRunner(Clock clock, Action<Exception, string> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int Count => _running.Count + _added.Count;

    public CoroutineHandle Start(IEnumerator routine, Component? owner = null)
    {
        var handle = new CoroutineHandle { Owner = owner, IsRunning = true, Root = routine };
        Step(handle);
        if (handle.IsRunning)
        {
            if (_resuming) _added.Add(handle);
            else _running.Add(handle);
        }
        return handle;
    }

    public void StopAll(Component owner)
    {
        foreach (var h in _running)
        {
            if (ReferenceEquals(h.Owner, owner)) h.IsRunning = false;
        }
        foreach (var h in _added)
        {
            if (ReferenceEquals(h.Owner, owner)) h.IsRunning = false;
        }
    }

    internal void ResumeAll()
    {
        _resuming = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var h = _running[i];
                if (!h.IsRunning || !IsReady(h)) continue;
                Step(h);
            }
        }
        finally
        {
            _resuming = false;
        }
        _running.RemoveAll(static h => !h.IsRunning);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    private bool IsReady(CoroutineHandle h)
    {
        // A sequence that stepped earlier in this frame (started from a per-frame step, say) waits for
        // the next one, so "wait one frame" means a frame.
        if (h.SteppedFrame == _clock.FrameCount) return false;
        if (h.WaitFor is not null)
        {
            if (h.WaitFor.IsRunning) return false;
            h.WaitFor = null;
        }
        if (_clock.TimeAsDouble < h.WaitUntilGame) return false;
        if (_clock.RealtimeSinceStartup < h.WaitUntilReal) return false;
        if (h.Condition is not null)
        {
            if (!h.Condition()) return false;
            h.Condition = null;
        }
        return true;
    }

    private void Step(CoroutineHandle h)
    {
        h.SteppedFrame = _clock.FrameCount;
        h.WaitUntilGame = 0;
        h.WaitUntilReal = 0;
        while (h.IsRunning)
        {
            var nested = h.Nested is { Count: > 0 };
            var top = nested ? h.Nested!.Peek() : h.Root;
            if (top is null)
            {
                h.IsRunning = false;
                return;
            }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                h.IsRunning = false;
                _onError(ex, $"step sequence of {h.Owner?.GetType().Name ?? "engine"}");
                return;
            }
            if (!moved)
            {
                if (nested) h.Nested!.Pop();
                else h.Root = null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    h.WaitUntilGame = _clock.TimeAsDouble + w.Seconds;
                    if (w.Seconds <= 0) continue;
                    return;
                case WaitForSecondsRealtime w:
                    h.WaitUntilReal = _clock.RealtimeSinceStartup + w.Seconds;
                    if (w.Seconds <= 0) continue;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    h.Condition = w.Condition;
                    return;
                case IEnumerator inner:
                    (h.Nested ??= new Stack<IEnumerator>(2)).Push(inner);
                    continue;
                case CoroutineHandle other:
                    if (!other.IsRunning) continue;
                    h.WaitFor = other;
                    return;
                default:
                    return;
            }
        }
    }
}
