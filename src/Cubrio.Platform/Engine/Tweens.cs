/*
 * Animates values over time by calling a callback with eased progress. TweenRunner.Run creates a
 * Tween, the chained setters configure it, and Advance then moves it on once per frame through
 * Step, which applies the value and handles delay, loops and completion. Stopping a tween only
 * clears IsActive; Advance drops it from the list at the end of its pass. Callbacks may start or
 * kill tweens during that pass, because new ones are held in a second list until it ends.
 */
using System.Numerics;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    InBack,
}

public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>One running tween: a value driven from 0 to 1 over a duration, eased, looped, then completed.</summary>
public sealed class Tween
{
    internal Action<float>? Apply;
    internal Action? Completed;
    internal float Elapsed;
    /// <summary>
    /// Direction of the current loop; a Yoyo tween flips it after each loop that another one
    /// follows.
    /// </summary>
    internal bool Forward = true;
    internal int LoopsDone;
    internal int CreatedFrame;

    public float Duration { get; internal set; }

    public float Delay { get; private set; }

    public Ease EaseType { get; private set; } = Ease.Linear;

    /// <summary>Loops to run; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType Loop { get; private set; }

    public bool Unscaled { get; private set; }

    public bool IsActive { get; internal set; } = true;

    public object? Target { get; internal set; }

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    /// <summary>
    /// The count includes the first run, so 0 and 1 both play once. With Yoyo, 2 goes there and
    /// back and ends at the starting value.
    /// </summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops;
        Loop = type;
        return this;
    }

    /// <summary>Runs on unscaled time (ignores the game's time scale).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>
    /// Maps 0 to 0 and 1 to 1, but the Back curves leave that range between: at 0.5 OutBack gives
    /// about 1.09 and InBack about -0.09, so callbacks must accept such values. Linear takes the
    /// default arm.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        Ease.InBack => 2.70158f * t * t * t - 1.70158f * t * t,
        _ => t,
    };
}

/// <summary>Advances tweens once per frame, after the step sequences.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(64);
    private readonly List<Tween> _added = new(16);
    private readonly Clock _clock;
    private readonly Action<Exception, string> _onError;
    private bool _updating;

    internal TweenRunner(Clock clock, Action<Exception, string> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    /// <summary>
    /// Includes killed tweens until Advance removes them.
    /// </summary>
    public int Count => _tweens.Count + _added.Count;

    /// <summary>Drives <paramref name="apply"/> with the eased progress 0..1 over <paramref name="duration"/> seconds.</summary>
    public Tween Run(float duration, Action<float> apply, object? target = null)
    {
        var t = new Tween { Duration = duration, Apply = apply, Target = target, CreatedFrame = _clock.FrameCount };
        (_updating ? _added : _tweens).Add(t);
        return t;
    }

    public Tween Value(float from, float to, float duration, Action<float> apply, object? target = null) =>
        Run(duration, p => apply(from + (to - from) * p), target);

    public Tween ScaleTo(Node node, Vector3 to, float duration)
    {
        // The start value is taken when the tween is requested, not when its delay ends, so
        // changes made to the scale in between are overwritten.
        var from = node.LocalScale;
        return Run(duration, p => node.LocalScale = Vector3.Lerp(from, to, p), node);
    }

    public Tween ScaleFromTo(Node node, Vector3 from, Vector3 to, float duration)
    {
        // Set at once, so the node already shows the starting scale in this frame and during any
        // delay.
        node.LocalScale = from;
        return Run(duration, p => node.LocalScale = Vector3.Lerp(from, to, p), node);
    }

    public Tween FadeTo(UiGroup group, float to, float duration)
    {
        var from = group.Alpha;
        return Run(duration, p => group.Alpha = from + (to - from) * p, group);
    }

    public Tween DelayedCall(float delay, Action action)
    {
        // With zero duration, the first step that reaches the delay also completes the tween. It
        // has no target, so it is cancelled through the returned Tween.
        var t = Run(0f, static _ => { }).SetDelay(delay);
        t.OnComplete(action);
        return t;
    }

    /// <summary>Kills every tween started for <paramref name="target"/>.</summary>
    public void Kill(object target)
    {
        // Only flags are changed, never the lists, so a callback can call this while Advance is
        // walking them.
        foreach (var t in _tweens)
        {
            if (ReferenceEquals(t.Target, target)) t.IsActive = false;
        }
        foreach (var t in _added)
        {
            if (ReferenceEquals(t.Target, target)) t.IsActive = false;
        }
    }

    internal void Advance()
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                // A tween starts counting in the frame after the one that made it, so its delay and
                // duration are measured from the moment it was asked for.
                if (!t.IsActive || t.CreatedFrame == _clock.FrameCount) continue;
                try
                {
                    Step(t, t.Unscaled ? _clock.UnscaledDeltaTime : _clock.DeltaTime);
                }
                catch (Exception ex)
                {
                    // A callback that throws ends its own tween, so the error is not repeated each
                    // frame and the other tweens still advance.
                    t.IsActive = false;
                    _onError(ex, "tween");
                }
            }
        }
        finally
        {
            _updating = false;
        }
        _tweens.RemoveAll(static t => !t.IsActive);
        if (_added.Count > 0)
        {
            // Joined after the pass, so these tweens take their first step in the next frame.
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    private static void Step(Tween t, float dt)
    {
        t.Elapsed += dt;
        // Elapsed includes the delay, and the callback is not called until the delay has passed.
        if (t.Elapsed < t.Delay) return;
        var local = t.Elapsed - t.Delay;
        // A duration of zero or less counts as finished at once, which also avoids the division.
        // The clamp makes the last call land exactly on the end value.
        var p = t.Duration <= 0 ? 1f : Math.Clamp(local / t.Duration, 0f, 1f);
        var shown = t.Forward ? p : 1f - p;
        t.Apply?.Invoke(Tween.Evaluate(t.EaseType, shown));
        if (p < 1f) return;
        t.LoopsDone++;
        if (t.Loops < 0 || t.LoopsDone < t.Loops)
        {
            // Carries the overshoot into the next loop and does not repeat the delay. With delay
            // 1, duration 0.5 and Elapsed 1.6, local is 0.6 and Elapsed becomes 1.1, so the next
            // loop starts 0.1 seconds in.
            t.Elapsed = t.Delay + (local - t.Duration);
            if (t.Loop == LoopType.Yoyo) t.Forward = !t.Forward;
            return;
        }
        // Cleared before the completion runs, so the callback already sees this tween as inactive.
        t.IsActive = false;
        t.Completed?.Invoke();
    }
}
