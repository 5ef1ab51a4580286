using System.Collections;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens.Effects;

/// <summary>An element that wobbles without end: a swing like the trophy's, a pause, and again.</summary>
public sealed class UIShaker : Component
{
    /// <summary>Seconds before the first swing after each activation.</summary>
    public float preDelay;

    /// <summary>Seconds of one swing.</summary>
    public float duration = 1f;

    /// <summary>Seconds of pause after each swing.</summary>
    public float delay = 0.5f;

    /// <summary>Degrees of the two extremes of a swing.</summary>
    public float fromAngle = -5f;
    public float toAngle = 5f;

    /// <summary>Swings are skipped (only the pauses pass) while this is clear.</summary>
    public bool running = true;

    public float preDelayOrigin;
    public float durationOrigin;
    public float delayOrigin;
    public float fromAngleOrigin;
    public float toAngleOrigin;

    private readonly WaitForSeconds _pause = new(0f);
    private bool _hasOrigin;

    protected override void OnEnable()
    {
        Node.RotationZ = 0f;
        StartCoroutine(StartRotate());
    }

    protected override void Start()
    {
        if (duration == 0f) return;
        preDelayOrigin = preDelay;
        durationOrigin = duration;
        delayOrigin = delay;
        fromAngleOrigin = fromAngle;
        toAngleOrigin = toAngle;
        _hasOrigin = true;
    }

    public IEnumerator StartRotate()
    {
        if (preDelay > 0f) yield return new WaitForSeconds(preDelay);
        var clock = Engine.Clock;
        while (true)
        {
            var frame = clock.FrameCount;
            if (running)
            {
                // Written out rather than nested, so an endless wobble allocates nothing swing after swing.
                for (var leg = 0; leg < 3; leg++)
                {
                    var (from, to, seconds) = CupShaker.SwingLeg(leg, duration, fromAngle, toAngle);
                    for (var e = 0f; e < seconds;)
                    {
                        e += DeltaTime;
                        Node.RotationZ = from + (to - from) * Math.Clamp(e / seconds, 0f, 1f);
                        yield return null;
                    }
                }
            }
            _pause.Seconds = delay;
            yield return _pause;
            // A swing and a pause of no length would otherwise spin here for ever within one frame.
            if (clock.FrameCount == frame) yield return null;
        }
    }

    /// <summary>Switches to a continuous shake: no pause between swings.</summary>
    public void ShakeVibrate(float duration, float fromAngle, float toAngle)
    {
        delay = 0f;
        this.duration = duration;
        this.fromAngle = fromAngle;
        this.toAngle = toAngle;
    }

    public void Pause() => running = false;

    public void Resume() => running = true;

    /// <summary>Back to the values the scene gave, and swinging.</summary>
    public void Reset()
    {
        if (_hasOrigin)
        {
            preDelay = preDelayOrigin;
            duration = durationOrigin;
            delay = delayOrigin;
            fromAngle = fromAngleOrigin;
            toAngle = toAngleOrigin;
        }
        Resume();
    }
}
