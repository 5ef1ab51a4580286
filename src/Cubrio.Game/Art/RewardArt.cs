/*
 * Draws the reward sprites from distance shapes, in pixel coordinates with y downward. Each public
 * method makes its own canvas, paints from back to front and wraps the finished image in a sprite,
 * so moving a paint call changes what covers what. Gold supplies the common metal look for the
 * star, crown and trophy, and details such as gems or the emblem go on top of it.
 */
using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>The golden things a player earns: stars, the crown by the best score, the trophy for a new record.</summary>
internal static class RewardArt
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Paints a shape as polished gold: a darker rim, a lit face with a rounded bevel, and a sheen over the top half.
    /// </summary>
    private static void Gold(RasterCanvas c, Func<Vector2, float> shape, float top, float bottom, float rim = 4f)
    {
        // Baked first because the shape is asked for many times: by both layers, and four more
        // times per bevelled pixel when Paint.Bevel finds the normal.
        shape = DistanceField.Bake(c.Width, c.Height, shape);
        // Subtracting rim grows the shape outward by that many pixels. The face then covers the
        // middle and leaves the band showing, so a shape needs that much spare room on the canvas.
        c.Fill(p => shape(p) - rim, Paint.Vertical(Paint.Darken(Palette.GoldDark, 0.05f), Paint.Darken(Palette.GoldDark, 0.3f), top, bottom));
        // The gradient ends 70% of the way down: for the star, from 10 to about 84, with plain
        // gold below.
        var face = Paint.Vertical(Palette.GoldLight, Palette.Gold, top, top + (bottom - top) * 0.7f);
        c.Draw(shape, (p, d) => Paint.Bevel(shape, p, d, face(p), width: 7f, lift: 0.45f));
    }

    /// <summary>
    /// Taking 4 off the distance grows the star by 4 pixels and rounds its tips.
    /// </summary>
    private static float StarShape(Vector2 p, Vector2[] star) => Sdf.Polygon(p, star) - 4f;

    public static Sprite Star()
    {
        var c = new RasterCanvas(128, 128);
        // Centred at 69 because the lower points reach less far than the top one. With rounding
        // and rim the star spans about 9 to 119, equal margins above and below.
        var star = Sdf.StarPoints(V(64, 69), 5, 52f, 25f);
        Gold(c, p => StarShape(p, star), 10f, 116f);
        // A lighter inner star gives the faceted look of a pressed-metal badge.
        var inner = Sdf.StarPoints(V(64, 69), 5, 26f, 12.5f);
        c.Fill(p => StarShape(p, inner), Palette.GoldLight.WithAlpha(0.45f), soft: 4f);
        return new Sprite(c.ToImage("Star"), 128);
    }

    public static Sprite StarEmpty()
    {
        var c = new RasterCanvas(128, 128);
        // Same points and rim width as Star, so the two outlines match and one can replace the
        // other in place.
        var star = Sdf.StarPoints(V(64, 69), 5, 52f, 25f);
        var shape = DistanceField.Bake(128, 128, p => StarShape(p, star));
        c.Fill(p => shape(p) - 4f, Paint.Lighten(Palette.Slate, 0.15f));
        // A negative lift swaps light and shade, so the star looks pressed in: at an edge facing
        // straight up the colour is darkened by about 47%.
        c.Draw(shape, (p, d) => Paint.Bevel(shape, p, d, Paint.Darken(Palette.Slate, 0.35f), width: 7f, lift: -0.5f));
        return new Sprite(c.ToImage("StarEmpty"), 128);
    }

    public static Sprite Crown()
    {
        var c = new RasterCanvas(128, 128);
        Vector2[] body = [V(24, 96), V(16, 44), V(42, 66), V(64, 32), V(86, 66), V(112, 44), V(104, 96)];
        // The smallest distance wins, which joins the body and the three balls on its points into
        // one shape with a single rim.
        Func<Vector2, float> crown = p => MathF.Min(Sdf.Polygon(p, body) - 3f, MathF.Min(
            MathF.Min(Sdf.Circle(p, V(16, 40), 8f), Sdf.Circle(p, V(112, 40), 8f)), Sdf.Circle(p, V(64, 26), 9f)));
        Gold(c, crown, 18f, 104f);
        Func<Vector2, float> band = p => Sdf.RoundBox(p, 24, 86, 104, 104, 5);
        c.Fill(p => band(p) - 4f, Paint.Darken(Palette.GoldDark, 0.3f));
        c.Draw(band, (p, d) => Paint.Bevel(band, p, d, Palette.Gold, width: 5f, lift: 0.4f));
        Gem(c, V(44, 95), Color.FromHex("#FF4D6D"));
        Gem(c, V(64, 95), Color.FromHex("#3DA9FF"));
        Gem(c, V(84, 95), Color.FromHex("#FF4D6D"));
        return new Sprite(c.ToImage("Crown"), 128);
    }

    private static void Gem(RasterCanvas c, Vector2 at, Color color)
    {
        // With radius 5 and a bevel 4 wide, only the innermost pixel of radius stays flat, so the
        // gem looks domed.
        Func<Vector2, float> gem = p => Sdf.Circle(p, at, 5f);
        c.Draw(gem, (p, d) => Paint.Bevel(gem, p, d, color, width: 4f, lift: 0.6f));
    }

    public static Sprite Trophy()
    {
        const int size = 256;
        var c = new RasterCanvas(size, size);
        var bowlOutline = new List<Vector2> { V(54, 40), V(202, 40) };
        // Curve leaves out its start point, so the corner at (202, 40) is not doubled. The second
        // curve does end on the first corner; Sdf.Polygon copes with that zero-length closing
        // edge.
        bowlOutline.AddRange(Sdf.Curve(V(202, 40), V(200, 150), V(128, 158), 14));
        bowlOutline.AddRange(Sdf.Curve(V(128, 158), V(56, 150), V(54, 40), 14));
        var bowl = bowlOutline.ToArray();
        Vector2[] stem = [V(114, 150), V(142, 150), V(150, 196), V(106, 196)];
        Func<Vector2, float> cup = p =>
        {
            // Angles run clockwise on screen, so half a turn from straight down passes through the
            // left, and the other handle's, from straight up, through the right.
            var handles = MathF.Min(Sdf.Arc(p, V(58, 80), 30f, MathF.PI / 2f, MathF.PI, 14f),
                Sdf.Arc(p, V(198, 80), 30f, -MathF.PI / 2f, MathF.PI, 14f));
            // Bowl and stem melt together over 10 pixels, while the handles join by a plain
            // minimum and keep a crisp seam.
            var body = Sdf.SmoothUnion(Sdf.Polygon(p, bowl) - 4f, Sdf.Polygon(p, stem) - 2f, 10f);
            return MathF.Min(body, handles);
        };
        Gold(c, cup, 30f, 200f, rim: 5f);
        Func<Vector2, float> base1 = p => Sdf.RoundBox(p, 86, 190, 170, 210, 6);
        Func<Vector2, float> base2 = p => Sdf.RoundBox(p, 66, 206, 190, 232, 8);
        // The plinths are separate Gold calls after the cup, so each gets its own rim and
        // gradient, and the lower one overlaps the upper.
        Gold(c, base1, 190f, 210f);
        Gold(c, base2, 206f, 232f);

        // The rim opening, a sheen down the bowl's lit side, and an embossed star make it read as a cup.
        c.Fill(p => Sdf.Ellipse(p, V(128, 44), V(68, 7)), Paint.Darken(Palette.GoldDark, 0.15f).WithAlpha(0.7f), soft: 2f);
        c.Fill(p => Sdf.Capsule(p, V(82, 62), V(94, 124), 14f), Color.White.WithAlpha(0.35f), soft: 8f);
        var star = Sdf.StarPoints(V(134, 92), 5, 30f, 14f);
        Func<Vector2, float> emblem = p => Sdf.Polygon(p, star) - 3f;
        c.Draw(emblem, (p, d) => Paint.Bevel(emblem, p, d, Paint.Lighten(Palette.Gold, 0.35f), width: 5f, lift: -0.5f));
        return new Sprite(c.ToImage("Trophy"), size);
    }
}
