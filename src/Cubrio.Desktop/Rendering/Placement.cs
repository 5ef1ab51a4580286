using System.Numerics;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// A textured quad on the screen as raylib wants it: the point it turns about (<see cref="Anchor"/>,
/// screen pixels), the quad's size, where the anchor sits inside the quad measured from its top-left
/// corner (<see cref="Origin"/>), the turn in screen degrees (clockwise, since y points down), and
/// whether the picture is mirrored.
/// </summary>
public readonly record struct Placement(Vector2 Anchor, Vector2 Size, Vector2 Origin, float RotationDegrees, bool FlipX, bool FlipY)
{
    public bool IsEmpty => Size.X <= 0f || Size.Y <= 0f;

    /// <summary>
    /// A quad of <paramref name="signedSize"/> pixels (negative = mirrored) whose <paramref name="pivot"/>
    /// (0..1 from the bottom-left, y up, as sprites and rectangles define it) lands on <paramref name="anchor"/>.
    /// A mirrored quad keeps its pivot on the anchor, so the pivot's place in the picture moves to the other side.
    /// </summary>
    public static Placement Create(Vector2 anchor, Vector2 signedSize, Vector2 pivot, float worldRotationDegrees)
    {
        var flipX = signedSize.X < 0f;
        var flipY = signedSize.Y < 0f;
        var w = MathF.Abs(signedSize.X);
        var h = MathF.Abs(signedSize.Y);
        var px = flipX ? 1f - pivot.X : pivot.X;
        var py = flipY ? 1f - pivot.Y : pivot.Y;
        // Pivot y counts up from the bottom; raylib's origin counts down from the top.
        var origin = new Vector2(px * w, (1f - py) * h);
        return new Placement(anchor, new Vector2(w, h), origin, -worldRotationDegrees, flipX, flipY);
    }

    /// <summary>Where a point of the picture (0..1 from its top-left corner) ends up on the screen, mirroring included.</summary>
    public Vector2 PictureToScreen(Vector2 fraction)
    {
        var u = FlipX ? 1f - fraction.X : fraction.X;
        var v = FlipY ? 1f - fraction.Y : fraction.Y;
        return ToScreen(new Vector2(u * Size.X, v * Size.Y));
    }

    /// <summary>Where a point of the quad (pixels from its top-left corner, before turning) ends up on the screen,
    /// by the same arithmetic raylib uses for a turned quad.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var d = local - Origin;
        if (RotationDegrees != 0f)
        {
            var (s, c) = MathF.SinCos(RotationDegrees * (MathF.PI / 180f));
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return Anchor + d;
    }
}

/// <summary>Maps the drawing model's spaces onto screen pixels (top-left origin, y down).</summary>
public static class ScreenMapping
{
    /// <summary>
    /// A sprite at its node: placed by the sprite's pivot at the node's position, sized by the sprite's
    /// world size times the node's scale (the y-axis turn squashes it horizontally), turned by the node's
    /// world z rotation (counter-clockwise in world space).
    /// </summary>
    public static Placement Sprite(Camera camera, Vector3 position, Vector3 lossyScale, float rotationYDegrees,
        float worldRotationZDegrees, Vector2 worldSize, Vector2 pivot)
    {
        var ppu = camera.PixelsPerUnit;
        var sx = lossyScale.X * MathF.Cos(rotationYDegrees * (MathF.PI / 180f));
        var size = new Vector2(worldSize.X * sx * ppu, worldSize.Y * lossyScale.Y * ppu);
        var anchor = camera.WorldToScreen(new Vector2(position.X, position.Y));
        return Placement.Create(anchor, size, pivot, worldRotationZDegrees);
    }

    /// <summary>
    /// A laid-out UI rectangle: its centre is mapped through <paramref name="toCanvas"/>, whose scale and
    /// rotation are taken apart (a mirror shows as a negative y scale), then canvas units become pixels
    /// (x times the scale factor, y measured down from the screen's top).
    /// </summary>
    public static Placement UiRect(RectF rect, Matrix3x2 toCanvas, float scaleFactor, int screenHeight) =>
        UiRect(rect, toCanvas, scaleFactor, screenHeight, out _);

    /// <param name="scale">The rectangle's own scale (from its node and its parents), before canvas units become pixels.</param>
    public static Placement UiRect(RectF rect, Matrix3x2 toCanvas, float scaleFactor, int screenHeight, out Vector2 scale)
    {
        (var centre, scale, var rotation) = Decompose(rect.Center, toCanvas);
        var anchor = new Vector2(centre.X * scaleFactor, screenHeight - centre.Y * scaleFactor);
        var size = new Vector2(rect.Width * scale.X * scaleFactor, rect.Height * scale.Y * scaleFactor);
        return Placement.Create(anchor, size, new Vector2(0.5f, 0.5f), rotation);
    }

    /// <summary>
    /// The image of <paramref name="point"/>, the scale along the two axes and the counter-clockwise turn in
    /// degrees of a 2-D affine map. A skew (only possible from rotated parents with uneven scale) is dropped.
    /// </summary>
    public static (Vector2 Point, Vector2 Scale, float RotationDegrees) Decompose(Vector2 point, Matrix3x2 m)
    {
        var mapped = Vector2.Transform(point, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f) sy = -sy;
        var rotation = sx == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return (mapped, new Vector2(sx, sy), rotation);
    }

    /// <summary>The largest rectangle of the picture's aspect that fits in <paramref name="box"/>, centred.</summary>
    public static Vector2 FitInside(Vector2 box, float pictureWidth, float pictureHeight)
    {
        if (pictureWidth <= 0f || pictureHeight <= 0f || box.X <= 0f || box.Y <= 0f) return box;
        var aspect = pictureWidth / pictureHeight;
        return box.X / box.Y > aspect ? new Vector2(box.Y * aspect, box.Y) : new Vector2(box.X, box.X / aspect);
    }
}

/// <summary>One of the nine pieces of a sliced picture: a source rectangle in texture pixels and a target
/// rectangle in pixels from the quad's top-left corner.</summary>
public readonly record struct SlicePiece(float SrcX, float SrcY, float SrcW, float SrcH, float DstX, float DstY, float DstW, float DstH);

/// <summary>
/// Nine-slice layout: corners keep their size, edges stretch one way, the middle both. When the quad
/// is smaller than its two borders, the borders shrink in proportion, as in the usual UI toolkits.
/// </summary>
public static class NineSlice
{
    public const int MaxPieces = 9;

    /// <param name="border">Margins in texture pixels.</param>
    /// <param name="borderScale">Target pixels per texture pixel of the margins.</param>
    /// <returns>How many pieces were written (empty ones are left out).</returns>
    public static int Layout(Span<SlicePiece> output, int textureWidth, int textureHeight, SpriteBorder border,
        float borderScale, Vector2 size)
    {
        // Margins that meet or cross along an axis leave nothing to stretch; that axis is then drawn unsliced.
        var sl = Math.Max(0, border.Left);
        var sr = Math.Max(0, border.Right);
        var st = Math.Max(0, border.Top);
        var sb = Math.Max(0, border.Bottom);
        if (sl + sr >= textureWidth) sl = sr = 0;
        if (st + sb >= textureHeight) st = sb = 0;
        var dl = sl * borderScale;
        var dr = sr * borderScale;
        var dt = st * borderScale;
        var db = sb * borderScale;
        if (dl + dr > size.X && dl + dr > 0f)
        {
            var k = size.X / (dl + dr);
            dl *= k;
            dr *= k;
        }
        if (dt + db > size.Y && dt + db > 0f)
        {
            var k = size.Y / (dt + db);
            dt *= k;
            db *= k;
        }

        Span<float> srcX = [0f, sl, textureWidth - sr, textureWidth];
        Span<float> srcY = [0f, st, textureHeight - sb, textureHeight];
        Span<float> dstX = [0f, dl, size.X - dr, size.X];
        Span<float> dstY = [0f, dt, size.Y - db, size.Y];
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var sw = srcX[col + 1] - srcX[col];
                var sh = srcY[row + 1] - srcY[row];
                var dw = dstX[col + 1] - dstX[col];
                var dh = dstY[row + 1] - dstY[row];
                if (sw <= 0f || sh <= 0f || dw <= 0f || dh <= 0f) continue;
                output[n++] = new SlicePiece(srcX[col], srcY[row], sw, sh, dstX[col], dstY[row], dw, dh);
            }
        }
        return n;
    }
}
