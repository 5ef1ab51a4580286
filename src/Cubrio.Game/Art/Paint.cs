using System.Numerics;
using System.Runtime.CompilerServices;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>Colour arithmetic and the shading rules every drawn shape shares.</summary>
internal static class Paint
{
    /// <summary>Toward the light: above and a little to the left, as for a phone held upright under a lamp.</summary>
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.35f, -1f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White with { A = c.A }, t);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Darken(Color c, float t) => new(c.R * (1f - t), c.G * (1f - t), c.B * (1f - t), c.A);

    /// <summary>
    /// The shaded side of a coloured surface. Multiplying a colour by itself deepens it the way shade does on
    /// painted plastic; plain darkening would turn yellow olive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Shade(Color c, float t) => Darken(Color.Lerp(c, c * c, 0.6f), t);

    /// <summary>A top-to-bottom gradient between two rows of the image.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>
    /// Rounds off a shape's rim: the part facing the light is lifted toward white, the part facing away sinks
    /// toward black, each by its own strength (<paramref name="sink"/> defaults to <paramref name="lift"/>). Negative
    /// strengths make a hollow instead of a bump.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Bevel(Func<Vector2, float> sdf, Vector2 p, float d, Color c, float width, float lift, float? sink = null)
    {
        var rim = 1f - Math.Clamp(-d / width, 0f, 1f);
        if (rim <= 0f) return c;
        var n = Normal(sdf, p);
        var facing = Vector2.Dot(n, Light);
        facing *= facing >= 0f ? lift : sink ?? lift;
        var t = rim * rim * (3f - 2f * rim);
        return facing >= 0f ? Lighten(c, MathF.Min(facing * t, 1f)) : Darken(c, MathF.Min(-facing * t, 1f));
    }

    /// <summary>The outward direction of a shape's edge at p, taken from the distance field itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Normal(Func<Vector2, float> sdf, Vector2 p)
    {
        const float h = 0.5f;
        var g = new Vector2(sdf(p + new Vector2(h, 0)) - sdf(p - new Vector2(h, 0)), sdf(p + new Vector2(0, h)) - sdf(p - new Vector2(0, h)));
        var len = g.Length();
        return len > 1e-5f ? g / len : Vector2.Zero;
    }
}
