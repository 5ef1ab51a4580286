/*
 * Draws each button icon as a signed-distance function, negative inside the shape, and turns it
 * into a square white sprite. The public methods describe their shapes in pixel coordinates, with
 * y growing downwards, and hand them to Make, which fills a fresh canvas and wraps the result.
 * MathF.Min joins parts, since the nearer one decides the distance, and Sdf.Subtract cuts one
 * shape out of another. Nothing is cached here, so each call draws its icon again.
 */
using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// Flat white icons on a 128-pixel grid, tinted by the buttons that carry them. Strokes share one weight so the
/// set looks drawn by one hand.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The shapes use literal coordinates on this grid, so another value would crop or pad the
    /// icons, not scale them.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// Base line width for Download, Close, Restart and Tick only; the other icons pass their own
    /// widths, so a change here leaves them as they are.
    /// </summary>
    private const float Stroke = 14f;

    /// <summary>
    /// Filling with plain white also means ToImage finds a single colour and gives it to the
    /// transparent pixels too, so a tinted edge has nothing dark to blend with.
    /// </summary>
    private static Sprite Make(string name, Func<Vector2, float> shape)
    {
        var c = new RasterCanvas(Size, Size);
        c.Fill(shape, Color.White);
        return new Sprite(c.ToImage(name), Size);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    public static Sprite Pause() => Make("IconPause", p => MathF.Min(
        Sdf.RoundBox(p, 34, 28, 54, 100, 6), Sdf.RoundBox(p, 74, 28, 94, 100, 6)));

    public static Sprite Play()
    {
        Vector2[] tri = [V(46, 34), V(46, 94), V(96, 64)];
        // Subtracting from a distance grows the shape and rounds its corners: here the left edge
        // moves from x = 46 to 38 and the point from 96 to 104.
        return Make("IconPlay", p => Sdf.Polygon(p, tri) - 8f);
    }

    private static readonly Vector2[] Speaker = [V(20, 50), V(40, 50), V(64, 28), V(64, 100), V(40, 78), V(20, 78)];

    /// <summary>
    /// Shared by both sound icons, so the speaker stays put when one replaces the other.
    /// </summary>
    private static float SpeakerShape(Vector2 p) => Sdf.Polygon(p, Speaker) - 3f;

    public static Sprite SoundOn()
    {
        var c = V(62, 64);
        // Angle zero points right, so each arc starts above the axis and sweeps evenly past it: 45
        // degrees either side for the inner one, 50 for the outer.
        return Make("IconSoundOn", p => MathF.Min(SpeakerShape(p), MathF.Min(
            Sdf.Arc(p, c, 22f, -MathF.PI / 4f, MathF.PI / 2f, 10f),
            Sdf.Arc(p, c, 42f, -MathF.PI / 3.6f, MathF.PI / 1.8f, 10f))));
    }

    public static Sprite SoundOff() => Make("IconSoundOff", p => MathF.Min(SpeakerShape(p), MathF.Min(
        Sdf.Capsule(p, V(80, 50), V(108, 78), 11f),
        Sdf.Capsule(p, V(108, 50), V(80, 78), 11f))));

    /// <summary>An arrow down into a tray: "get it".</summary>
    public static Sprite Download()
    {
        Vector2[] head = [V(36, 62), V(92, 62), V(64, 92)];
        // The shaft ends at y = 70, inside the head that begins at 62, so no seam shows. The
        // head's tip, grown by 3, reaches y = 95 and leaves 5 pixels clear above the tray at 100.
        return Make("IconDownload", p => MathF.Min(MathF.Min(
            Sdf.Capsule(p, V(64, 20), V(64, 70), Stroke + 2f),
            Sdf.Polygon(p, head) - 3f),
            Sdf.RoundBox(p, 24, 100, 104, 112, 6)));
    }

    public static Sprite Close() => Make("IconClose", p => MathF.Min(
        Sdf.Capsule(p, V(36, 36), V(92, 92), Stroke + 2f),
        Sdf.Capsule(p, V(92, 36), V(36, 92), Stroke + 2f)));

    /// <summary>A clockwise circular arrow whose head sits in the gap at the top.</summary>
    public static Sprite Restart()
    {
        var centre = V(64, 68);
        // Starts 60 degrees above the right-hand axis and runs clockwise, as y points down. The
        // sweep is 300 degrees less 0.35 radians, about 280, so it ends near 220 degrees, at the
        // upper left.
        const float radius = 36f, from = -MathF.PI / 3f, sweep = MathF.PI * 5f / 3f - 0.35f;
        var end = from + sweep;
        var tip = centre + radius * new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The circle's tangent at the arc's end, in the direction of travel; with outward it forms
        // the axes the arrowhead is laid out on.
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var outward = new Vector2(MathF.Cos(end), MathF.Sin(end));
        Vector2[] head = [tip + along * 20f, tip - along * 4f + outward * 18f, tip - along * 4f - outward * 18f];
        // The stroke stops 0.15 radians early, about 5 pixels at this radius, so its end does not
        // poke out around the head.
        return Make("IconRestart", p => MathF.Min(Sdf.Arc(p, centre, radius, from, sweep - 0.15f, Stroke), Sdf.Polygon(p, head) - 2f));
    }

    public static Sprite Home()
    {
        Vector2[] house = [V(64, 22), V(110, 60), V(96, 60), V(96, 104), V(32, 104), V(32, 60), V(18, 60)];
        // The door runs down to y = 112, past the walls' grown base at 108, so the cut is open at
        // the bottom and leaves no sill.
        return Make("IconHome", p => Sdf.Subtract(Sdf.Polygon(p, house) - 4f, Sdf.RoundBox(p, 54, 74, 74, 112, 5)));
    }

    /// <summary>A shield with a tick cut through it: "your data is looked after".</summary>
    public static Sprite Privacy()
    {
        // The points must go round the edge in order: the top, down the right side to the tip at
        // (64, 114), then up the left side. The polygon closes itself from (26, 60) to (26, 30).
        var outline = new List<Vector2> { V(26, 30), V(64, 16), V(102, 30), V(102, 60) };
        outline.AddRange(Sdf.Curve(V(102, 60), V(100, 96), V(64, 114), 10));
        outline.AddRange(Sdf.Curve(V(64, 114), V(28, 96), V(26, 60), 10));
        var shield = outline.ToArray();
        return Make("IconPrivacy", p => Sdf.Subtract(Sdf.Polygon(p, shield) - 3f, MathF.Min(
            Sdf.Capsule(p, V(46, 64), V(58, 77), 11f), Sdf.Capsule(p, V(58, 77), V(82, 50), 11f))));
    }

    /// <summary>An open door frame with an arrow leaving through it.</summary>
    public static Sprite Quit() => Make("IconQuit", p =>
    {
        // Strokes that share an end point merge into a rounded corner; the right side is left open
        // for the arrow to pass through.
        var frame = MathF.Min(MathF.Min(Sdf.Capsule(p, V(66, 26), V(30, 26), 12f), Sdf.Capsule(p, V(30, 26), V(30, 102), 12f)),
            Sdf.Capsule(p, V(30, 102), V(66, 102), 12f));
        var arrow = MathF.Min(Sdf.Capsule(p, V(52, 64), V(104, 64), 12f),
            MathF.Min(Sdf.Capsule(p, V(86, 44), V(106, 64), 12f), Sdf.Capsule(p, V(106, 64), V(86, 84), 12f)));
        return MathF.Min(frame, arrow);
    });

    public static Sprite Star()
    {
        var star = Sdf.StarPoints(V(64, 68), 5, 56f, 25f);
        return Make("IconStar", p => Sdf.Polygon(p, star) - 5f);
    }

    /// <summary>Two quavers joined by their beam.</summary>
    public static Sprite Music() => Make("IconMusic", p =>
    {
        var heads = MathF.Min(Sdf.Ellipse(p, V(38, 94), V(17, 13)), Sdf.Ellipse(p, V(88, 84), V(17, 13)));
        var stems = MathF.Min(Sdf.Capsule(p, V(52, 92), V(52, 30), 10f), Sdf.Capsule(p, V(102, 82), V(102, 20), 10f));
        // The beam rises 12 over 60 pixels, close to the 10 over 50 between the two heads. It
        // covers the tops of both stems, so their round ends stay hidden.
        Vector2[] beam = [V(47, 22), V(107, 10), V(107, 32), V(47, 44)];
        return MathF.Min(heads, MathF.Min(stems, Sdf.Polygon(p, beam) - 1f));
    });

    /// <summary>Four small shapes, as the blocks carry them when their colours get symbols.</summary>
    public static Sprite Symbols()
    {
        Vector2[] triangle = [V(88, 20), V(110, 58), V(66, 58)];
        return Make("IconSymbols", p => MathF.Min(
            MathF.Min(Sdf.Circle(p, V(40, 40), 19f), Sdf.Polygon(p, triangle) - 2f),
            MathF.Min(Sdf.RoundBox(p, 22, 70, 58, 106, 4),
                MathF.Min(Sdf.Capsule(p, V(88, 70), V(88, 106), 12f), Sdf.Capsule(p, V(70, 88), V(106, 88), 12f)))));
    }

    /// <summary>A ball with speed lines behind it.</summary>
    public static Sprite Motion() => Make("IconMotion", p => MathF.Min(
        MathF.Min(Sdf.Capsule(p, V(22, 42), V(54, 42), 11f), Sdf.Capsule(p, V(12, 64), V(54, 64), 11f)),
        MathF.Min(Sdf.Capsule(p, V(22, 86), V(54, 86), 11f), Sdf.Circle(p, V(88, 64), 24f))));

    /// <summary>A calendar page with its two rings and a grid of days: the daily puzzle.</summary>
    public static Sprite Calendar() => Make("IconCalendar", p =>
    {
        var page = Sdf.Ring(Sdf.RoundBox(p, 20, 28, 108, 110, 14), 12f);
        var header = Sdf.RoundBox(p, 20, 28, 108, 54, 10);
        // These overlap the solid header, and in a union of one colour only the stubs above the
        // page's top at y = 28 can be seen.
        var rings = MathF.Min(Sdf.Capsule(p, V(44, 16), V(44, 38), 12f), Sdf.Capsule(p, V(84, 16), V(84, 38), 12f));
        var days = MathF.Min(MathF.Min(Sdf.RoundBox(p, 38, 66, 56, 82, 3), Sdf.RoundBox(p, 72, 66, 90, 82, 3)),
            Sdf.RoundBox(p, 38, 88, 56, 100, 3));
        return MathF.Min(MathF.Min(page, header), MathF.Min(rings, days));
    });

    /// <summary>Three bars of different heights on a base line: the statistics.</summary>
    public static Sprite Chart() => Make("IconChart", p => MathF.Min(
        MathF.Min(Sdf.RoundBox(p, 24, 62, 44, 98, 4), Sdf.RoundBox(p, 54, 30, 74, 98, 4)),
        MathF.Min(Sdf.RoundBox(p, 84, 48, 104, 98, 4), Sdf.Capsule(p, V(18, 108), V(110, 108), 10f))));

    /// <summary>A tick: done.</summary>
    public static Sprite Tick() => Make("IconTick", p => MathF.Min(
        Sdf.Capsule(p, V(28, 66), V(54, 92), Stroke + 4f), Sdf.Capsule(p, V(54, 92), V(102, 38), Stroke + 4f)));
}
