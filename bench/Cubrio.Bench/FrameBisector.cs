/*
 * Splits the cost of an engine frame by phase and by component. The constructor binds the engine's
 * steps to delegates, and each Frame call really advances that engine, passing every step through
 * Cost and adding its bytes and ticks to running totals. Print divides those totals by the number
 * of frames and writes the tables, so it comes after the Frame calls. Totals are not reset, so a
 * separate measurement needs a new instance.
 */
using System.Numerics;
using System.Reflection;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;

namespace Cubrio.Bench;

/// <summary>
/// Replays the engine's frame one phase at a time, its per-frame step one component at a time, and
/// counts the bytes and the time each takes (the time only roughly: every piece is timed on its own). The engine's inner steps are not public, so they are bound once
/// through reflection into plain delegates, which cost nothing to call.
/// </summary>
internal sealed class FrameBisector
{
    private const BindingFlags Inner = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>
    /// Labels for the slots of _phaseBytes and _phaseTicks. Frame fills the slots by position, so a
    /// step added, removed or moved there needs the same change here, or costs print under the
    /// wrong name.
    /// </summary>
    private static readonly string[] Phases =
    [
        "Input.BeginFrame", "Clock.Advance", "World.RunStarts", "LayoutCanvases", "DispatchPointer",
        "per-frame steps", "Coroutines.ResumeAll", "Tweens.Advance", "Scenes.Tick", "World.RunStarts (2nd)",
        "LayoutCanvases (2nd)", "Prefs.Tick",
    ];

    private readonly GameEngine _engine;
    private readonly Action _runStarts;
    private readonly Action _dispatchPointer;
    private readonly Action _resumeCoroutines;
    private readonly Action _advanceTweens;
    private readonly Action _sceneTick;
    private readonly List<Component> _components;
    private readonly Func<Component, bool> _started;
    /// <summary>
    /// Filled when a component is first stepped, so the reflection lookup and the label are paid
    /// for once per component.
    /// </summary>
    private readonly Dictionary<Component, (string Key, Action Update)> _updates = [];
    private readonly long[] _phaseBytes = new long[Phases.Length];
    private readonly long[] _phaseTicks = new long[Phases.Length];
    /// <summary>
    /// Keyed by label rather than by component: two components of one type on nodes of the same
    /// name add up in one entry.
    /// </summary>
    private readonly Dictionary<string, (long Bytes, long Ticks)> _componentCost = new(StringComparer.Ordinal);
    private int _frames;

    public FrameBisector(GameEngine engine)
    {
        _engine = engine;
        var world = _engine.World;
        _runStarts = Bind(world, "RunStarts");
        var pointer = typeof(GameEngine).GetField("_pointer", Inner)!.GetValue(_engine)!;
        _dispatchPointer = Bind(pointer, "Dispatch");
        _resumeCoroutines = Bind(_engine.Coroutines, "ResumeAll");
        _advanceTweens = Bind(_engine.Tweens, "Advance");
        _sceneTick = Bind(_engine.Scenes, "Tick");
        // This is the world's own list, not a copy, so components added to it later are seen by
        // Frame.
        _components = (List<Component>)typeof(World).GetField("_components", Inner)!.GetValue(world)!;
        // The getter is bound without a target, so one delegate answers for whichever component is
        // passed in.
        _started = typeof(Component).GetProperty("Started", Inner)!.GetMethod!.CreateDelegate<Func<Component, bool>>();
    }

    /// <summary>
    /// Finds only a parameterless overload, and throws at construction if the name no longer
    /// matches.
    /// </summary>
    private static Action Bind(object target, string method)
    {
        var info = target.GetType().GetMethod(method, Inner, Type.EmptyTypes)
            ?? throw new MissingMethodException(target.GetType().Name, method);
        return info.CreateDelegate<Action>(target);
    }

    /// <summary>
    /// One frame in the order <see cref="GameEngine.RunFrame"/> runs it, with the pointer where the host
    /// would have put it; the bytes are added to the totals.
    /// </summary>
    public void Frame(Vector2 pointer, bool held)
    {
        _frames++;
        var i = 0;
        Count(i++, () => _engine.Input.BeginFrame(pointer, held, false));
        Count(i++, () => _engine.Clock.Advance(HeadlessHost.FrameSeconds));
        Count(i++, _runStarts);
        Count(i++, _engine.LayoutCanvases);
        Count(i++, _dispatchPointer);
        var updates = 0L;
        var updateTicks = 0L;
        // Iterates over a snapshot, since an Update may add or remove components, which would
        // break enumeration of the live list.
        foreach (var c in _components.ToArray())
        {
            if (!_started(c) || !c.IsActiveAndEnabled) continue;
            if (!_updates.TryGetValue(c, out var entry))
            {
                var update = c.GetType().GetMethod("Update", Inner, Type.EmptyTypes)!.CreateDelegate<Action>(c);
                entry = ($"{c.GetType().Name} on '{c.Node.Name}'", update);
                _updates[c] = entry;
            }
            var (made, ticks) = Cost(entry.Update);
            var sum = _componentCost.GetValueOrDefault(entry.Key);
            _componentCost[entry.Key] = (sum.Bytes + made, sum.Ticks + ticks);
            updates += made;
            updateTicks += ticks;
        }
        // Only the sums of the Update calls go in; the snapshot, the lookups and the first-time
        // binding stay outside the figures.
        _phaseTicks[i] += updateTicks;
        _phaseBytes[i++] += updates;
        Count(i++, _resumeCoroutines);
        Count(i++, _advanceTweens);
        Count(i++, _sceneTick);
        Count(i++, _runStarts);
        Count(i++, _engine.LayoutCanvases);
        Count(i, () => _engine.Prefs.Tick(_engine.Clock.RealtimeSinceStartup));
    }

    public void Print(string indent = "  ")
    {
        // With no frame run, the divisor is 1 and the averages print as zero instead of NaN.
        var frames = Math.Max(1, _frames);
        for (var i = 0; i < Phases.Length; i++)
        {
            Console.WriteLine($"{indent}{Phases[i],-28} {_phaseBytes[i] / (double)frames,10:F1} B/frame {Micros(_phaseTicks[i], frames),8:F2} us/frame");
        }
        Console.WriteLine($"{indent}per-frame steps that allocate ({_updates.Count} components stepped):");
        var any = false;
        foreach (var (key, cost) in _componentCost.OrderByDescending(kv => kv.Value.Bytes))
        {
            if (cost.Bytes <= 0) continue;
            any = true;
            Console.WriteLine($"{indent}  {key,-40} {cost.Bytes / (double)frames,10:F1} B/frame");
        }
        if (!any) Console.WriteLine($"{indent}  none");
        Console.WriteLine($"{indent}slowest per-frame steps:");
        foreach (var (key, cost) in _componentCost.OrderByDescending(kv => kv.Value.Ticks).Take(5))
        {
            Console.WriteLine($"{indent}  {key,-40} {Micros(cost.Ticks, frames),8:F2} us/frame");
        }
    }

    /// <summary>
    /// At 10,000,000 ticks per second, 6,000 ticks over 300 frames give 600 us in all, or 2 us per
    /// frame.
    /// </summary>
    private static double Micros(long ticks, int frames) => ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;

    private void Count(int phase, Action step)
    {
        var (bytes, ticks) = Cost(step);
        _phaseBytes[phase] += bytes;
        _phaseTicks[phase] += ticks;
    }

    private static (long Bytes, long Ticks) Cost(Action step)
    {
        // The byte counter is read outside the two timestamps, so reading it is not timed. It
        // covers this thread only: allocations a step causes on another thread are missed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        step();
        var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return (GC.GetAllocatedBytesForCurrentThread() - before, ticks);
    }
}
