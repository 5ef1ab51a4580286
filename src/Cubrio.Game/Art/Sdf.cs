using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubrio.Game.Art;

/// <summary>
/// Signed distances to shapes, in pixels: negative inside, positive outside. Image space, so y grows downward.
/// </summary>
/// <remarks>
/// These run for every pixel of a one-off draw at start, before the runtime would promote them from its quick first
/// tier, where vector maths is many times slower; so they ask for full optimisation from the first call.
/// </remarks>
internal static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundRect(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A rounded rectangle given by its pixel edges, which is how most layouts are written down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundBox(Vector2 p, float left, float top, float right, float bottom, float radius) =>
        RoundRect(p, new Vector2(left + right, top + bottom) * 0.5f, new Vector2(right - left, bottom - top) * 0.5f, radius);

    /// <summary>A stroke from a to b with round caps; width is the full thickness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - width * 0.5f;
    }

    /// <summary>An ellipse; not exact away from the edge, which only matters for wide soft falloffs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>Turns a filled shape into its outline of the given full thickness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ring(float d, float width) => MathF.Abs(d) - width * 0.5f;

    /// <summary>
    /// A circular stroke from angle <paramref name="from"/> sweeping <paramref name="sweep"/> radians clockwise on screen
    /// (angles measured from +x with y down), with round caps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Arc(Vector2 p, Vector2 centre, float radius, float from, float sweep, float width)
    {
        var v = p - centre;
        var a = MathF.Atan2(v.Y, v.X) - from;
        a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
        if (a <= sweep) return MathF.Abs(v.Length() - radius) - width * 0.5f;
        var start = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var end = centre + radius * new Vector2(MathF.Cos(from + sweep), MathF.Sin(from + sweep));
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - width * 0.5f;
    }

    /// <summary>Exact distance to a closed polygon with any winding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>Corners of a star with the first point straight up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] StarPoints(Vector2 centre, int points, float outer, float inner, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = -MathF.PI / 2f + turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }

    /// <summary>Samples a quadratic curve, for outlines that are easier drawn than computed.</summary>
    public static IEnumerable<Vector2> Curve(Vector2 a, Vector2 control, Vector2 b, int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1f - t;
            yield return u * u * a + 2f * u * t * control + t * t * b;
        }
    }

    /// <summary>Turns p about a pivot, so a shape drawn upright can be evaluated tilted by angle radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Rotate(Vector2 p, Vector2 pivot, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        var v = p - pivot;
        return pivot + new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Subtract(float a, float cut) => MathF.Max(a, -cut);

    /// <summary>A union that melts the seam over k pixels, so joined parts read as one soft shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }
}
