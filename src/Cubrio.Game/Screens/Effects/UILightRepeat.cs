using System.Collections;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>
/// A blinking light: its opacity runs from <see cref="fromAlpha"/> to <see cref="toAlpha"/> and back, with a
/// pause after every other half cycle (after the first, the third, ...), so it reads as a heartbeat, not a strobe.
/// </summary>
public sealed class UILightRepeat : Component
{
    /// <summary>Seconds of one half cycle.</summary>
    public float duration = 0.6f;

    /// <summary>Seconds before the first half cycle.</summary>
    public float delayStart;

    /// <summary>Seconds of the pause.</summary>
    public float waitDelay = 0.4f;

    public float fromAlpha = 1f;
    public float toAlpha = 0.3f;

    /// <summary>The world picture on the same node; found when the component begins.</summary>
    public SpriteRenderer? image;

    /// <summary>The screen-space picture on the same node, used when there is no world picture.</summary>
    public UiImage? uiImage;

    private readonly WaitForSeconds _pause = new(0f);
    private Color _colour;
    private float _fromOrigin;
    private float _toOrigin;
    private bool _begun;

    protected override void Start()
    {
        image ??= Node.GetComponent<SpriteRenderer>();
        if (image is null) uiImage ??= Node.GetComponent<UiImage>();
        _fromOrigin = fromAlpha;
        _toOrigin = toAlpha;
        _begun = true;
        StartCoroutine(StartLight());
    }

    // Hiding the node ends the sequence; a panel shown again should blink again, from the beginning.
    protected override void OnEnable()
    {
        if (!_begun) return;
        fromAlpha = _fromOrigin;
        toAlpha = _toOrigin;
        StartCoroutine(StartLight());
    }

    public IEnumerator StartLight()
    {
        _colour = image?.Color ?? uiImage?.Color ?? Color.White;
        if (delayStart > 0f) yield return new WaitForSeconds(delayStart);
        var clock = Engine.Clock;
        var count = 0;
        while (true)
        {
            var frame = clock.FrameCount;
            var e = 0f;
            while (e < duration)
            {
                e += DeltaTime;
                SetAlpha(fromAlpha + Math.Clamp(e / duration, 0f, 1f) * (toAlpha - fromAlpha));
                yield return null;
            }
            SetAlpha(toAlpha);
            (fromAlpha, toAlpha) = (toAlpha, fromAlpha);
            if (count % 2 == 0)
            {
                _pause.Seconds = waitDelay;
                yield return _pause;
            }
            count++;
            // Half cycles and pauses of no length would otherwise spin here for ever within one frame.
            if (clock.FrameCount == frame) yield return null;
        }
    }

    private void SetAlpha(float alpha)
    {
        var colour = _colour.WithAlpha(alpha);
        if (image is not null) image.Color = colour;
        else if (uiImage is not null) uiImage.Color = colour;
    }
}
