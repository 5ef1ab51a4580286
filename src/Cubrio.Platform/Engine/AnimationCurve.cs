namespace Cubrio.Platform.Engine;

/// <summary>A progress curve from [0, 1] to a value; scene data for animations.</summary>
public sealed class AnimationCurve(Func<float, float> evaluate)
{
    private readonly Func<float, float> _evaluate = evaluate;

    public float Evaluate(float t) => _evaluate(t);

    public static readonly AnimationCurve Linear = new(static t => t);

    public static AnimationCurve FromEase(Ease ease) => new(t => Tween.Evaluate(ease, Math.Clamp(t, 0f, 1f)));
}
