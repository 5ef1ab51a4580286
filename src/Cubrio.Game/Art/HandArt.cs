using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>The tutorial's pointing hand, drawn upright and then tilted as a hand coming from the lower right would be.</summary>
internal static class HandArt
{
    private const int Width = 160, Height = 200;

    /// <summary>Where the fingertip touches; the sprite's pivot, so placing the hand on a cell points at it.</summary>
    private static readonly Vector2 Tip = new(26, 10);

    /// <summary>The hand is laid out with its fingertip at (56, 10); this moves it to <see cref="Tip"/>.</summary>
    private static readonly Vector2 LayoutOffset = new(30, 0);

    /// <summary>Radians; the hand leans so it seems to reach in from the lower right, clear of what it points at.</summary>
    private const float Tilt = 0.32f;

    private static Vector2 V(float x, float y) => new(x, y);

    private static Vector2 Upright(Vector2 q) => Sdf.Rotate(q, Tip, -Tilt) + LayoutOffset;

    private static float Hand(Vector2 q)
    {
        var p = Upright(q);
        var index = Sdf.Capsule(p, V(56, 25), V(56, 96), 30f);
        var fist = Sdf.RoundBox(p, 40, 84, 126, 156, 24);
        var knuckles = MathF.Min(Sdf.Circle(p, V(84, 94), 15f), MathF.Min(Sdf.Circle(p, V(106, 98), 14f), Sdf.Circle(p, V(122, 112), 12f)));
        var thumb = Sdf.Capsule(p, V(50, 134), V(30, 108), 24f);
        var palm = Sdf.SmoothUnion(Sdf.SmoothUnion(fist, knuckles, 5f), thumb, 7f);
        return Sdf.SmoothUnion(index, palm, 5f);
    }

    private static float Cuff(Vector2 q) => Sdf.RoundBox(Upright(q), 52, 150, 120, 184, 7);

    /// <summary>Lines between the curled fingers, so the fist reads as fingers and not a mitten.</summary>
    private static float Creases(Vector2 q)
    {
        var p = Upright(q);
        var a = Sdf.Capsule(p, V(96, 108), V(94, 128), 3f);
        var b = Sdf.Capsule(p, V(116, 114), V(114, 130), 3f);
        var thumb = Sdf.Capsule(p, V(58, 124), V(46, 110), 3f);
        return MathF.Min(MathF.Min(a, b), thumb);
    }

    public static Sprite Finger()
    {
        var c = new RasterCanvas(Width, Height);
        var hand = DistanceField.Bake(Width, Height, Hand);
        var cuff = DistanceField.Bake(Width, Height, Cuff);
        // A dark outline keeps the white hand readable over bright blocks as well as the dark board.
        c.Fill(p => MathF.Min(hand(p), cuff(p)) - 5f, Color.FromHex("#1B2140").WithAlpha(0.85f), soft: 2f);
        var sleeve = Paint.Vertical(Color.FromHex("#BFC9E6"), Color.FromHex("#9AA6CC"), 150f, 190f);
        c.Draw(cuff, (p, d) => Paint.Bevel(cuff, p, d, sleeve(p), width: 6f, lift: 0.3f));
        var skin = Paint.Vertical(Color.White, Color.FromHex("#D9DEEE"), 10f, 170f);
        c.Draw(hand, (p, d) => Paint.Bevel(hand, p, d, skin(p), width: 8f, lift: 0.25f));
        c.Fill(Creases, Color.FromHex("#9AA3C7").WithAlpha(0.8f));
        return new Sprite(c.ToImage("Finger"), Width, new Vector2(Tip.X / Width, 1f - (Tip.Y + 4f) / Height));
    }
}
