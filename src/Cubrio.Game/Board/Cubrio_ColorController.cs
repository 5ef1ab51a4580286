/*
 * Drives a shader keyword and a gray factor from one coroutine at a time: the keyword goes on
 * before the factor climbs to maxGray, stays on while the picture is gray, and goes off once the
 * factor is back at 0.
 */
using System.Collections;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>Fades the whole picture to gray and back through the global shader switch, for scene events.</summary>
public sealed class Cubrio_ColorController : Component
{
    public const string GrayKeyword = ShaderGlobals.GrayKeyword;
    public const string GrayFactor = ShaderGlobals.GrayAmount;

    public float durationGray = 0.4f;
    public float maxGray = 1f;

    private CoroutineHandle? _fade;

    public void GrayOn() => Run(FadeOn());

    public void GrayOffAnim() => Run(FadeOff());

    public void GrayOff()
    {
        // Stopped first, or a running fade would write the factor again on its next frame.
        StopCoroutine(_fade);
        _fade = null;
        Engine.Shaders.DisableKeyword(GrayKeyword);
        Engine.Shaders.SetFloat(GrayFactor, 0f);
    }

    // A new fade replaces a running one, so the two never write the factor in the same frame.
    private void Run(IEnumerator fade)
    {
        StopCoroutine(_fade);
        _fade = StartCoroutine(fade);
    }

    private IEnumerator FadeOn()
    {
        var shaders = Engine.Shaders;
        shaders.EnableKeyword(GrayKeyword);
        var timer = 0f;
        while (timer < durationGray)
        {
            timer += DeltaTime;
            // With the defaults, 0.1 s in gives 0.1 / 0.4 * 1 = 0.25; the Min caps the last
            // frame's overshoot.
            shaders.SetFloat(GrayFactor, Math.Min(timer / durationGray, 1f) * maxGray);
            yield return null;
        }
        // Also sets the end value when durationGray is zero and the loop never runs.
        shaders.SetFloat(GrayFactor, maxGray);
    }

    private IEnumerator FadeOff()
    {
        var shaders = Engine.Shaders;
        shaders.EnableKeyword(GrayKeyword);
        var timer = 0f;
        while (timer < durationGray)
        {
            timer += DeltaTime;
            // Counts down from maxGray, not from the current factor, so interrupting a half-done
            // fade-in first jumps to nearly full gray.
            shaders.SetFloat(GrayFactor, maxGray * Math.Max(1f - timer / durationGray, 0f));
            yield return null;
        }
        shaders.SetFloat(GrayFactor, 0f);
        shaders.DisableKeyword(GrayKeyword);
    }
}
