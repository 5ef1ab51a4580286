/*
 * Checks the pure geometry behind drawing, with no window or GPU. Sprite and canvas placements are
 * compared at sample picture points with a second calculation written out in the test, so a wrong
 * sign, order or pivot shows up as a distance. Aspect fitting and nine-slice layout are checked
 * against worked sizes instead. Picture points run down from the top-left, while world and canvas
 * coordinates run up, hence the flips of y.
 */
using System.Numerics;
using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// The renderer's geometry, checked against the model's own definition: every corner of a drawn picture
/// must land where the model puts that corner (through the node transform and camera, or the canvas matrix).
/// </summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Fractions of the picture, with (0, 0) its top-left corner. The off-centre point catches a
    /// swap of axes that the centre alone would hide.
    /// </summary>
    private static readonly Vector2[] PicturePoints =
        [new(0, 0), new(1, 0), new(0, 1), new(1, 1), new(0.5f, 0.5f), new(0.25f, 0.75f)];

    /// <summary>
    /// The cases set one property at a time and then combine them. Negative scales mirror the
    /// picture, and pivots away from the centre show whether turning and scaling happen about the
    /// pivot.
    /// </summary>
    public static TheoryData<Vector2, Vector3, float, float, Vector2> SpriteCases => new()
    {
        // position, scale, rotation y, rotation z, pivot
        { Vector2.Zero, Vector3.One, 0f, 0f, new Vector2(0.5f, 0.5f) },
        { new Vector2(1.5f, -2f), Vector3.One, 0f, 0f, new Vector2(0f, 0f) },
        { new Vector2(-1f, 3f), new Vector3(2f, 0.5f, 1f), 0f, 0f, new Vector2(0.5f, 1f) },
        { Vector2.Zero, Vector3.One, 0f, 90f, new Vector2(0.5f, 0.5f) },
        { new Vector2(2f, 1f), new Vector3(1.5f, 1.5f, 1f), 0f, 30f, new Vector2(0.2f, 0.7f) },
        { Vector2.Zero, new Vector3(-1f, 1f, 1f), 0f, 0f, new Vector2(0.25f, 0.5f) },
        { Vector2.Zero, new Vector3(1f, -2f, 1f), 0f, -45f, new Vector2(0.5f, 0f) },
        { new Vector2(0.5f, 0.5f), Vector3.One, 60f, 0f, new Vector2(0.5f, 0.5f) },
        { Vector2.Zero, Vector3.One, 120f, 15f, new Vector2(0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void Sprite_corners_land_where_the_world_puts_them(Vector2 position, Vector3 scale, float rotationY, float rotationZ, Vector2 pivot)
    {
        // The view is 10 units high over 960 pixels, so 96 pixels to a unit. The camera stands off
        // the origin so that leaving out its position would fail.
        var camera = new Camera { OrthographicSize = 5f, ScreenWidth = 540, ScreenHeight = 960, Position = new Vector2(0.25f, -0.5f) };
        var worldSize = new Vector2(1.25f, 0.75f);
        var p = ScreenMapping.Sprite(camera, new Vector3(position, 0f), scale, rotationY, rotationZ, worldSize, pivot);

        // Seen straight on, a turn about the y axis only changes the width, by its cosine: 60
        // degrees halves it, and 120 degrees gives -0.5, half as wide and mirrored.
        var sx = scale.X * MathF.Cos(rotationY * MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rotationZ * MathF.PI / 180f);
        foreach (var f in PicturePoints)
        {
            // The model: a picture point relative to the pivot, scaled, turned counter-clockwise (y up), then placed.
            var local = new Vector2((f.X - pivot.X) * worldSize.X * sx, (1f - f.Y - pivot.Y) * worldSize.Y * scale.Y);
            // With a 90 degree turn and a centred pivot, the top-right corner has local (0.625,
            // 0.375) and goes to (-0.375, 0.625), which is counter-clockwise with y up.
            var world = position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            AssertNear(camera.WorldToScreen(world), p.PictureToScreen(f));
        }
    }

    public static TheoryData<string, Matrix3x2> UiCases
    {
        get
        {
            var pivot = new Vector2(250f, 400f);
            // Matrix3x2 products apply from left to right: move the pivot to the origin,
            // transform, move back. The pivot (250, 400) is the centre of the rectangle used in
            // the test below. The moved parent's shift comes last, so it is not turned.
            Matrix3x2 About(Matrix3x2 m) => Matrix3x2.CreateTranslation(-pivot) * m * Matrix3x2.CreateTranslation(pivot);
            return new TheoryData<string, Matrix3x2>
            {
                { "identity", Matrix3x2.Identity },
                { "scaled up", About(Matrix3x2.CreateScale(2f)) },
                { "squashed", About(Matrix3x2.CreateScale(0.5f, 1.5f)) },
                { "turned 30", About(Matrix3x2.CreateRotation(MathF.PI / 6f)) },
                { "mirrored", About(Matrix3x2.CreateScale(-1f, 1f)) },
                { "scaled then turned", About(Matrix3x2.CreateScale(1.2f, 0.8f) * Matrix3x2.CreateRotation(-0.7f)) },
                { "in a moved parent", About(Matrix3x2.CreateRotation(0.3f)) * Matrix3x2.CreateTranslation(40f, -25f) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(UiCases))]
    public void Ui_rectangle_corners_land_where_the_canvas_puts_them(string name, Matrix3x2 toCanvas)
    {
        const float scaleFactor = 0.5f;
        const int screenHeight = 960;
        var rect = new RectF(100f, 200f, 300f, 400f);
        var p = ScreenMapping.UiRect(rect, toCanvas, scaleFactor, screenHeight);
        foreach (var f in PicturePoints)
        {
            // For the identity case the top-left point (0, 0) is canvas (100, 600). Half a pixel
            // per unit and the flip of y then make it screen (50, 660).
            var canvasPoint = Vector2.Transform(new Vector2(rect.X + f.X * rect.Width, rect.Y + (1f - f.Y) * rect.Height), toCanvas);
            var expected = new Vector2(canvasPoint.X * scaleFactor, screenHeight - canvasPoint.Y * scaleFactor);
            AssertNear(expected, p.PictureToScreen(f), name);
        }
    }

    /// <summary>
    /// The smaller of the two side ratios decides: a 20x10 picture in a 300x100 box allows 15 and
    /// 10, so it becomes 200x100. A picture with a zero side has no shape to keep and fills the
    /// box.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 64f, 64f, 100f, 100f)]
    [InlineData(100f, 200f, 64f, 64f, 100f, 100f)]
    [InlineData(300f, 100f, 20f, 10f, 200f, 100f)]
    [InlineData(100f, 100f, 10f, 20f, 50f, 100f)]
    [InlineData(100f, 100f, 0f, 20f, 100f, 100f)]
    public void Preserved_aspect_fits_inside(float boxW, float boxH, float picW, float picH, float expectW, float expectH) =>
        AssertNear(new Vector2(expectW, expectH), ScreenMapping.FitInside(new Vector2(boxW, boxH), picW, picH));

    /// <summary>
    /// Borders that do not fit shrink on their own axis: 16 + 16 in a width of 20 become 10 + 10,
    /// the middle column vanishes and 2 x 3 = 6 pieces remain. Zero borders give no row. Side
    /// borders of 40 + 40 exceed the 64 pixel texture and are dropped, leaving one column of three
    /// pieces.
    /// </summary>
    [Theory]
    [InlineData(16, 16, 16, 16, 1f, 200f, 100f, 9, 16f, 16f)]
    [InlineData(16, 16, 16, 16, 2f, 200f, 100f, 9, 32f, 32f)]
    [InlineData(16, 16, 16, 16, 1f, 20f, 100f, 6, 10f, 16f)]
    [InlineData(16, 16, 16, 16, 1f, 32f, 32f, 4, 16f, 16f)]
    [InlineData(16, 0, 16, 0, 1f, 200f, 100f, 3, 16f, 100f)]
    [InlineData(40, 8, 40, 8, 1f, 200f, 100f, 3, 200f, 8f)]
    public void Nine_slice_pieces_tile_the_quad(int left, int top, int right, int bottom, float borderScale,
        float width, float height, int expectedPieces, float cornerWidth, float cornerHeight)
    {
        var pieces = new SlicePiece[NineSlice.MaxPieces];
        // Layout fills the caller's array and returns how many pieces it used; entries from n on
        // are not looked at.
        var n = NineSlice.Layout(pieces, 64, 64, new SpriteBorder(left, top, right, bottom), borderScale, new Vector2(width, height));

        Assert.Equal(expectedPieces, n);
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var piece = pieces[i];
            Assert.InRange(piece.DstX, 0f, width);
            Assert.InRange(piece.DstY, 0f, height);
            Assert.InRange(piece.DstX + piece.DstW, 0f, width + 1e-3f);
            Assert.InRange(piece.DstY + piece.DstH, 0f, height + 1e-3f);
            Assert.InRange(piece.SrcX + piece.SrcW, 0f, 64f);
            Assert.InRange(piece.SrcY + piece.SrcH, 0f, 64f);
            area += piece.DstW * piece.DstH;
        }
        // The pieces lie within the quad, so a gap alone would make this sum too small and an
        // overlap alone too large.
        Assert.Equal(width * height, area, 0.01f);
        // The top-left piece keeps the border's (scaled or shrunk) size and shows the texture's top-left corner.
        Assert.Equal((0f, 0f), (pieces[0].DstX, pieces[0].DstY));
        Assert.Equal((0f, 0f), (pieces[0].SrcX, pieces[0].SrcY));
        Assert.Equal(cornerWidth, pieces[0].DstW, 0.01f);
        Assert.Equal(cornerHeight, pieces[0].DstH, 0.01f);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string? what = null)
    {
        // A NaN coordinate fails too, since a comparison with NaN is false.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what} expected {expected}, got {actual}");
    }
}
