using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Kit.Ads;

/// <summary>Pulses an image's opacity while it is shown, so a waiting screen visibly lives.</summary>
public sealed class FadeScript : Component
{
    /// <summary>The image that pulses; the node's own when not given.</summary>
    public UiImage? image;

    /// <summary>Real seconds before the first pulse.</summary>
    public float delay;

    /// <summary>Opacity at the low and at the high end of a pulse.</summary>
    public Vector2 fromTo = new(0.1f, 1f);

    /// <summary>Seconds of game-frame time for each half of a pulse.</summary>
    public float time = 1f;

    /// <summary>Real seconds held at the high end (x) and at the low end (y).</summary>
    public Vector2 delayEach = new(0.2f, 0.2f);

    private readonly WaitForSecondsRealtime _wait = new(0f);
    private Tween? _fade;

    protected override void OnEnable()
    {
        image ??= Node.GetComponent<UiImage>();
        if (image is null) return;
        SetOpacity(0f);
        StartCoroutine(Pulse());
    }

    protected override void OnDisable() => _fade?.Kill();

    private IEnumerator Pulse()
    {
        yield return Hold(delay);
        // The engine stops this sequence when the image is hidden, so "while shown" needs no check of its own.
        while (true)
        {
            yield return FadeTo(fromTo.X, fromTo.Y);
            yield return Hold(delayEach.X);
            yield return FadeTo(fromTo.Y, fromTo.X);
            yield return Hold(delayEach.Y);
        }
    }

    private WaitForSecondsRealtime Hold(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }

    private IEnumerator FadeTo(float from, float to)
    {
        var fade = Engine.Tweens.Run(time, p => SetOpacity(from + (to - from) * p), this);
        _fade = fade;
        while (fade.IsActive) yield return null;
    }

    private void SetOpacity(float alpha)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(alpha);
    }
}
