using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>The game-over trophy: it rises and grows, swings a few times, and settles back where it rests.</summary>
public sealed class CupShaker : Component
{
    /// <summary>The trophy's rectangle; its own node's when the scene leaves it empty.</summary>
    public UiRect? rec;

    /// <summary>Seconds of one swing.</summary>
    public float duration = 0.45f;

    /// <summary>Seconds of pause after each swing.</summary>
    public float delay = 0.1f;

    /// <summary>Degrees of the two extremes of a swing.</summary>
    public float fromAngle = -12f;
    public float toAngle = 12f;

    public int timeShake = 2;

    /// <summary>Seconds of the rise and of the return.</summary>
    public float durationMove = 0.25f;

    /// <summary>Canvas units the trophy rises.</summary>
    public float distanceMove = 60f;

    /// <summary>Seconds at the top.</summary>
    public float waitMoveDown = 0.15f;

    /// <summary>Scale at the top.</summary>
    public float scale = 1.15f;

    /// <summary>Swings turn the trophy only while this is set.</summary>
    public bool running = true;

    /// <summary>The resting anchored position, taken when the component is created.</summary>
    public Vector2 normalPos;

    private readonly WaitForSeconds _atTop = new(0f);
    private readonly WaitForSeconds _afterSwing = new(0f);

    private UiRect Rect => rec ?? throw new InvalidOperationException($"CupShaker on '{Node.Name}' has no rectangle to move");

    protected override void Awake()
    {
        rec ??= Node.GetComponent<UiRect>();
        if (rec is not null) normalPos = rec.AnchoredPosition;
    }

    /// <summary>
    /// Hiding the panel stops a shake wherever it is (the rate popup does so mid-swing); the panel shown again
    /// must not bring back a tilted, raised trophy.
    /// </summary>
    protected override void OnEnable()
    {
        if (rec is null) return;
        rec.Node.RotationZ = 0f;
        rec.AnchoredPosition = normalPos;
        rec.Node.LocalScale = new Vector3(1f, 1f, rec.Node.LocalScale.Z);
    }

    /// <summary>Restarts the animation from rest. A shake still running is not stopped: both drive the trophy until they end.</summary>
    public void StartShake()
    {
        var r = Rect;
        r.Node.RotationZ = 0f;
        r.AnchoredPosition = normalPos;
        r.Node.LocalScale = new Vector3(1f, 1f, 0f);
        StartCoroutine(StartEffect());
        StartCoroutine(StartMove());
    }

    public IEnumerator StartEffect()
    {
        var node = Rect.Node;
        for (var i = 0; i < timeShake; i++)
        {
            if (running)
            {
                for (var leg = 0; leg < 3; leg++)
                {
                    var (from, to, seconds) = SwingLeg(leg, duration, fromAngle, toAngle);
                    for (var e = 0f; e < seconds;)
                    {
                        e += DeltaTime;
                        node.RotationZ = from + (to - from) * Math.Clamp(e / seconds, 0f, 1f);
                        yield return null;
                    }
                }
            }
            _afterSwing.Seconds = delay;
            yield return _afterSwing;
        }
    }

    public IEnumerator StartMove()
    {
        var r = Rect;
        yield return Ease(r, normalPos + new Vector2(0f, distanceMove), new Vector2(scale, scale));
        _atTop.Seconds = waitMoveDown;
        yield return _atTop;
        yield return Ease(r, normalPos, Vector2.One);
    }

    /// <summary>
    /// Each frame closes the growing share t of what is left: a soft start, most of the way covered early, a
    /// soft landing, and the target reached exactly when t reaches 1.
    /// </summary>
    private IEnumerator Ease(UiRect r, Vector2 target, Vector2 targetScale)
    {
        var e = 0f;
        while (e < durationMove)
        {
            e += DeltaTime;
            var t = Math.Clamp(e / durationMove, 0f, 1f);
            r.AnchoredPosition += (target - r.AnchoredPosition) * t;
            var s = r.Node.LocalScale;
            var flat = new Vector2(s.X, s.Y);
            flat += (targetScale - flat) * t;
            r.Node.LocalScale = new Vector3(flat, 0f);
            yield return null;
        }
    }

    /// <summary>
    /// Leg 0, 1 or 2 of a swing about the depth axis: out to <paramref name="fromAngle"/> in a quarter of the
    /// time, across to <paramref name="toAngle"/> in half, back to rest in the last quarter.
    /// </summary>
    internal static (float From, float To, float Seconds) SwingLeg(int leg, float duration, float fromAngle, float toAngle) => leg switch
    {
        0 => (0f, fromAngle, duration * 0.25f),
        1 => (fromAngle, toAngle, duration * 0.5f),
        _ => (toAngle, 0f, duration * 0.25f),
    };
}
