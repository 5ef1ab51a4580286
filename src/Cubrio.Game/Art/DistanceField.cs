using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubrio.Game.Art;

/// <summary>
/// A shape's distances stored once per pixel. Costly shapes (long polygons, many parts) are painted in several
/// layers and shaded from their gradient; reading a stored grid is far cheaper than working the shape out each time.
/// </summary>
internal sealed class DistanceField
{
    private readonly float[] _d;
    private readonly int _width;
    private readonly int _height;

    private DistanceField(int width, int height)
    {
        _width = width;
        _height = height;
        _d = new float[width * height];
    }

    /// <summary>How far from the edge the stored distances stay exact; beyond it they are only right in sign and rough size.</summary>
    public const float ExactBand = 16f;

    /// <summary>
    /// Stores a shape's distances. Tiles whose centre lies far from the edge take the centre's value throughout:
    /// painting only asks for distances near the edge, so working out every pixel there would be wasted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Func<Vector2, float> Bake(int width, int height, Func<Vector2, float> sdf)
    {
        const int tile = 8;
        var field = new DistanceField(width, height);
        for (var ty = 0; ty < height; ty += tile)
        {
            for (var tx = 0; tx < width; tx += tile)
            {
                int x1 = Math.Min(tx + tile, width), y1 = Math.Min(ty + tile, height);
                var centre = sdf(new Vector2((tx + x1) * 0.5f, (ty + y1) * 0.5f));
                var far = MathF.Abs(centre) > ExactBand + tile;
                for (var y = ty; y < y1; y++)
                {
                    for (var x = tx; x < x1; x++) field._d[y * width + x] = far ? centre : sdf(new Vector2(x + 0.5f, y + 0.5f));
                }
            }
        }
        return field.Sample;
    }

    /// <summary>Bilinear between pixel centres, which is exact wherever the distance changes linearly, as it does near an edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Sample(Vector2 p)
    {
        var u = Math.Clamp(p.X - 0.5f, 0f, _width - 1f);
        var v = Math.Clamp(p.Y - 0.5f, 0f, _height - 1f);
        var x0 = Math.Min((int)u, _width - 2);
        var y0 = Math.Min((int)v, _height - 2);
        var fx = u - x0;
        var fy = v - y0;
        var i = y0 * _width + x0;
        var top = _d[i] + (_d[i + 1] - _d[i]) * fx;
        var bottom = _d[i + _width] + (_d[i + _width + 1] - _d[i + _width]) * fx;
        return top + (bottom - top) * fy;
    }
}
