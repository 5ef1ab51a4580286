using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Services;

/// <summary>
/// The pulse of a promoted app's icon: the picture breathes between two opacities while its download badge
/// swells and shrinks, half cycle after half cycle, with a rest after every <see cref="numberFade"/> of them.
/// Starts over, after <see cref="delayStart"/>, whenever the icon becomes visible.
/// </summary>
public sealed class EffectIcon : Component
{
    public float fromAlpha = 1f;
    public float toAlpha = 0.7f;
    public UiImage? image;
    public bool loop = true;

    /// <summary>Seconds of one half cycle.</summary>
    public float duration = 0.35f;

    public float delayStart;
    public float waitDelay = 1.2f;
    public int numberFade = 1;
    public Node? download;
    public float fromScale = 1f;
    public float toScale = 1.25f;

    private readonly WaitForSeconds _delay = new(0f);
    private readonly WaitForSeconds _rest = new(0f);
    private float _fromAlpha;
    private float _toAlpha;
    private float _fromScale;
    private float _toScale;
    private bool _begun;

    // The row sets the delay after it has made the icon, so the first run waits for the first frame.
    protected override void Start()
    {
        _fromAlpha = fromAlpha;
        _toAlpha = toAlpha;
        _fromScale = fromScale;
        _toScale = toScale;
        _begun = true;
        StartCoroutine(Pulse());
    }

    // Hiding the icon ends the sequence; shown again it starts from the beginning, the right way round.
    protected override void OnEnable()
    {
        if (!_begun) return;
        fromAlpha = _fromAlpha;
        toAlpha = _toAlpha;
        fromScale = _fromScale;
        toScale = _toScale;
        StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        _delay.Seconds = delayStart;
        if (delayStart > 0f) yield return _delay;
        var clock = Engine.Clock;
        var count = 1;
        download?.SetActive(true);
        while (true)
        {
            var frame = clock.FrameCount;
            var timer = 0f;
            while (timer < duration)
            {
                timer += DeltaTime;
                Apply(Math.Clamp(timer / duration, 0f, 1f));
                yield return null;
            }
            Apply(1f);
            if (!loop) yield break;
            (fromAlpha, toAlpha) = (toAlpha, fromAlpha);
            (fromScale, toScale) = (toScale, fromScale);
            if (count > 2 && numberFade != 0 && count % (2 * numberFade) == 0) download?.SetActive(false);
            if (numberFade != 0 && count % numberFade == 0)
            {
                _rest.Seconds = waitDelay;
                yield return _rest;
            }
            count++;
            download?.SetActive(true);
            // Half cycles and rests of no length would otherwise spin here for ever within one frame.
            if (clock.FrameCount == frame) yield return null;
        }
    }

    // Only the picture's opacity is ours; its colour stays whatever it is.
    private void Apply(float t)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(fromAlpha + t * (toAlpha - fromAlpha));
        if (download is not null)
        {
            var s = fromScale + t * (toScale - fromScale);
            download.LocalScale = new Vector3(s, s, s);
        }
    }
}
