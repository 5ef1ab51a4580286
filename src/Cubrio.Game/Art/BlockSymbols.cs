using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// A distinct symbol for each block colour (a dot, a triangle, a square, a plus, a diamond, a cross, a star, a
/// ring), so the colours can be told apart without telling hues apart. White with a dark edge, it reads on
/// the light colours and the dark ones alike.
/// </summary>
public static class BlockSymbols
{
    public static readonly string[] Names = ["dot", "triangle", "square", "plus", "diamond", "cross", "star", "ring"];

    private static readonly Vector2 Face = new(64f, 58f);
    private static readonly Vector2[] Triangle = [V(0, -21), V(21, 15), V(-21, 15)];
    private static readonly Vector2[] Diamond = [V(0, -22), V(20, 0), V(0, 22), V(-20, 0)];
    private static readonly Vector2[] Star = Sdf.StarPoints(Face, 5, 23f, 10f);

    private static Vector2 V(float x, float y) => Face + new Vector2(x, y);

    /// <summary>The symbol of colour <paramref name="index"/> as a distance field, in the block's pixels (y down).</summary>
    public static float Shape(int index, Vector2 p)
    {
        switch (index % Names.Length)
        {
            case 0:
                return Sdf.Circle(p, Face, 15f);
            case 1:
                return Sdf.Polygon(p, Triangle) - 1.5f;
            case 2:
                return Sdf.RoundRect(p, Face, new Vector2(16f, 16f), 3f);
            case 3:
                return MathF.Min(Sdf.Capsule(p, V(0, -20), V(0, 20), 11f), Sdf.Capsule(p, V(-20, 0), V(20, 0), 11f));
            case 4:
                return Sdf.Polygon(p, Diamond) - 1f;
            case 5:
                return MathF.Min(Sdf.Capsule(p, V(-15, -15), V(15, 15), 11f), Sdf.Capsule(p, V(15, -15), V(-15, 15), 11f));
            case 6:
                return Sdf.Polygon(p, Star) - 1f;
            default:
                return Sdf.Ring(Sdf.Circle(p, Face, 15f), 9f);
        }
    }

    /// <summary>The pixels of <paramref name="block"/> with symbol <paramref name="index"/> laid over its face (RGBA bytes).</summary>
    public static byte[] Over(PixelImage block, int index)
    {
        var layer = new RasterCanvas(block.Width, block.Height);
        var s = block.Width / (float)BoardArt.BlockPixels;
        float At(Vector2 p) => Shape(index, p / s) * s;
        layer.Fill(p => At(p) - 3.5f * s, new Color(0.04f, 0.05f, 0.12f, 0.5f), soft: 4f * s);
        layer.Fill(At, Color.White.WithAlpha(0.92f), soft: 1.2f * s);
        var top = layer.ToImage("symbol").Pixels;
        var result = block.Pixels.ToArray();
        for (var i = 0; i < result.Length; i += 4)
        {
            var sa = top[i + 3] / 255f;
            if (sa <= 0f) continue;
            var da = result[i + 3] / 255f;
            // Only over the block itself: its soft outer edge keeps the block's own outline.
            var a = sa * da;
            for (var k = 0; k < 3; k++) result[i + k] = (byte)Math.Clamp((int)MathF.Round(top[i + k] * a + result[i + k] * (1f - a)), 0, 255);
        }
        return result;
    }
}
