using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>Blocks and everything drawn on or around the board.</summary>
internal static class BoardArt
{
    public const int BlockPixels = 128;

    /// <summary>Half the gap between neighbouring blocks, so a filled row still reads as separate pieces.</summary>
    private const float BlockInset = 4f;

    private const float BlockRadius = 22f;

    /// <summary>How much of the block's bottom shows as the darker side face.</summary>
    private const float LipHeight = 9f;

    private static float BlockBody(Vector2 p) =>
        Sdf.RoundBox(p, BlockInset, BlockInset, BlockPixels - BlockInset, BlockPixels - BlockInset, BlockRadius);

    public static Sprite Block(Color color, string name)
    {
        var c = new RasterCanvas(BlockPixels, BlockPixels);
        const float lo = BlockInset, hi = BlockPixels - BlockInset;
        c.Fill(BlockBody, Paint.Vertical(Paint.Shade(color, 0.05f), Paint.Shade(color, 0.22f), lo, hi));

        Func<Vector2, float> face = p => Sdf.RoundBox(p, lo + 1f, lo + 1f, hi - 1f, hi - LipHeight, BlockRadius - 2f);
        var shade = Paint.Vertical(Paint.Lighten(color, 0.16f), Paint.Darken(color, 0.04f), lo, hi - LipHeight);
        c.Draw(face, (p, d) => Paint.Bevel(face, p, d, shade(p), width: 9f, lift: 0.5f, sink: 0.12f));

        // A soft sheen across the upper face is what makes the block look glossy rather than printed.
        c.Fill(p => Sdf.RoundBox(p, lo + 12f, lo + 8f, hi - 12f, lo + 40f, 16f),
            Paint.Vertical(Color.White.WithAlpha(0.28f), Color.White.WithAlpha(0.02f), lo + 8f, lo + 40f), soft: 5f);
        // A small bright glint in the top-left corner catches the eye the way light on plastic does.
        c.Fill(p => Sdf.Capsule(p, new Vector2(lo + 14f, lo + 13f), new Vector2(lo + 26f, lo + 10f), 6f),
            Color.White.WithAlpha(0.55f), soft: 3f);
        return new Sprite(c.ToImage(name), BlockPixels);
    }

    /// <summary>An empty cell: a shallow hollow in the board, lit on its lower lip.</summary>
    public static Sprite Cell()
    {
        const int size = 64;
        var c = new RasterCanvas(size, size);
        Func<Vector2, float> hollow = p => Sdf.RoundBox(p, 2.5f, 2.5f, size - 2.5f, size - 2.5f, 10f);
        c.Draw(hollow, (p, d) => Paint.Bevel(hollow, p, d, Palette.BoardCell, width: 6f, lift: -0.45f));
        return new Sprite(c.ToImage("BoardCell"), size, Vector2.Zero);
    }

    /// <summary>The panel under the board; the corners keep their shape when it is stretched to any size.</summary>
    public static Sprite Frame()
    {
        const int size = 96, radius = 26, border = 32;
        var c = new RasterCanvas(size, size);
        Func<Vector2, float> panel = p => Sdf.RoundBox(p, 0.5f, 0.5f, size - 0.5f, size - 0.5f, radius);
        c.Draw(panel, (p, d) => Paint.Bevel(panel, p, d, Palette.BoardFrame, width: 4f, lift: 0.22f));
        return new Sprite(c.ToImage("BoardFrame"), 64, null, SpriteBorder.All(border));
    }

    public static Sprite Shadow()
    {
        const int size = 160;
        var c = new RasterCanvas(size, size);
        var half = (BlockPixels - 2 * BlockInset) / 2f;
        c.Fill(p => Sdf.RoundRect(p, c.Centre + new Vector2(0, 2), new Vector2(half), BlockRadius), Color.Black.WithAlpha(0.75f));
        c.Blur(5);
        return new Sprite(c.ToImage("BlockShadow"), BlockPixels);
    }

    public static Sprite HintOutline()
    {
        var c = new RasterCanvas(BlockPixels, BlockPixels);
        const float inset = 9f;
        Func<Vector2, float> cell = p => Sdf.RoundBox(p, inset, inset, BlockPixels - inset, BlockPixels - inset, BlockRadius - 4f);
        c.Fill(p => Sdf.Ring(cell(p), 9f), Color.White.WithAlpha(0.7f));
        c.Blur(3);
        c.Fill(cell, Color.White.WithAlpha(0.1f));
        c.Fill(p => Sdf.Ring(cell(p), 4.5f), Color.White);
        return new Sprite(c.ToImage("HintOutline"), BlockPixels);
    }

    /// <summary>
    /// A crisp ring the size of a block: drawn round each cell where a piece would land, over the piece itself, so
    /// the landing reads on every block colour and under a piece held just above it.
    /// </summary>
    public static Sprite LandingRim()
    {
        var c = new RasterCanvas(BlockPixels, BlockPixels);
        const float inset = 6f;
        Func<Vector2, float> cell = p => Sdf.RoundBox(p, inset, inset, BlockPixels - inset, BlockPixels - inset, BlockRadius - 2f);
        c.Fill(p => Sdf.Ring(cell(p), 3.5f), Color.White);
        return new Sprite(c.ToImage("LandingRim"), BlockPixels);
    }
}
