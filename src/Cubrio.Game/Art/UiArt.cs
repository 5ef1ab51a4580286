using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>White interface shapes; screens tint them, so any colour here would only fight the tint.</summary>
internal static class UiArt
{
    /// <summary>UI pieces are laid out in canvas units; 100 pixels a unit keeps the nine-slice corners a sensible size.</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>The glow's Gaussian at its rim, taken off everywhere so the light reaches zero exactly there.</summary>
    private static readonly float Fade = MathF.Exp(-4f);

    public static Sprite Panel()
    {
        const int size = 128, radius = 40;
        var c = new RasterCanvas(size, size);
        c.Fill(p => Sdf.RoundBox(p, 0.5f, 0.5f, size - 0.5f, size - 0.5f, radius), Color.White);
        return new Sprite(c.ToImage("Panel"), UiPixelsPerUnit, null, SpriteBorder.All(48));
    }

    /// <summary>A pill with a shaded lower lip, so a tinted button reads as something to press.</summary>
    public static Sprite Button()
    {
        const int width = 192, height = 128, radius = 56, lip = 10;
        var c = new RasterCanvas(width, height);
        c.Fill(p => Sdf.RoundBox(p, 1f, 1f, width - 1f, height - 1f, radius), new Color(0.72f, 0.72f, 0.76f));
        Func<Vector2, float> face = p => Sdf.RoundBox(p, 1f, 1f, width - 1f, height - 1f - lip, radius - 2f);
        c.Draw(face, (p, d) => Paint.Bevel(face, p, d, new Color(0.94f, 0.94f, 0.95f), width: 8f, lift: 0.6f));
        return new Sprite(c.ToImage("Button"), UiPixelsPerUnit, null, new SpriteBorder(64, 58, 64, 66));
    }

    /// <summary>
    /// The keyboard focus's outline: a rounded frame, nine-sliced so it hugs a pill button or a round one alike;
    /// its stroke is about 10 canvas units wherever it is drawn.
    /// </summary>
    public static Sprite FocusFrame()
    {
        const int width = 200, height = 160, radius = 70;
        var c = new RasterCanvas(width, height);
        c.Fill(p => Sdf.Ring(Sdf.RoundBox(p, 8f, 8f, width - 8f, height - 8f, radius), 10f), Color.White);
        return new Sprite(c.ToImage("FocusFrame"), UiPixelsPerUnit, null, SpriteBorder.All(76));
    }

    public static Sprite Circle()
    {
        const int size = 128;
        var c = new RasterCanvas(size, size);
        c.Fill(p => Sdf.Circle(p, c.Centre, size / 2f - 1f), Color.White);
        return new Sprite(c.ToImage("Circle"), size);
    }

    public static Sprite Ring()
    {
        const int size = 128;
        var c = new RasterCanvas(size, size);
        c.Fill(p => Sdf.Ring(Sdf.Circle(p, c.Centre, size / 2f - 8f), 12f), Color.White);
        return new Sprite(c.ToImage("Ring"), size);
    }

    /// <summary>Three quarters of a ring with round ends; turned, it says "on its way".</summary>
    public static Sprite Spinner()
    {
        const int size = 128;
        var c = new RasterCanvas(size, size);
        c.Fill(p => Sdf.Arc(p, c.Centre, size / 2f - 14f, 0f, MathF.PI * 1.5f, 14f), Color.White);
        return new Sprite(c.ToImage("Spinner"), size);
    }

    /// <summary>A Gaussian fall-off, so the light has a full bright core and shows no edge.</summary>
    public static Sprite Glow()
    {
        const int size = 256;
        var c = new RasterCanvas(size, size);
        var r = size / 2f;
        c.Fill(p => Sdf.Circle(p, c.Centre, r), p =>
        {
            var d = Vector2.Distance(p, c.Centre) / r;
            return Color.White.WithAlpha(MathF.Max(0f, (MathF.Exp(-4f * d * d) - Fade) / (1f - Fade)));
        });
        return new Sprite(c.ToImage("Glow"), size);
    }

    /// <summary>A four-point twinkle: an astroid, whose inward-curving sides give the classic glint.</summary>
    public static Sprite Sparkle()
    {
        const int size = 64;
        var c = new RasterCanvas(size, size);
        var points = new Vector2[64];
        for (var i = 0; i < points.Length; i++)
        {
            var (s, k) = MathF.SinCos(i * MathF.Tau / points.Length);
            points[i] = c.Centre + 30f * new Vector2(k * k * k, s * s * s);
        }
        c.Fill(p => Sdf.Circle(p, c.Centre, 10f), Color.White.WithAlpha(0.5f), soft: 14f);
        c.Fill(p => Sdf.Polygon(p, points) - 0.6f, Color.White);
        return new Sprite(c.ToImage("Sparkle"), size);
    }
}
