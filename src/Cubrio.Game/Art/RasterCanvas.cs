/*
 * Paints shapes given as distance functions into a float buffer and turns that into an image at
 * the end. Fill and Draw go through Cover, which lays each shape over the earlier ones, so the
 * order of calls is the order of layers. Blur softens everything painted so far; layers that must
 * stay sharp are painted after it. ToImage only reads the buffer: it divides the alpha back out,
 * spreads colour into the transparent pixels and writes bytes. The methods share that one buffer,
 * so use a canvas from one thread at a time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// A float RGBA drawing surface that shapes are painted onto before they become a <see cref="PixelImage"/>.
/// Colours are kept premultiplied so that blur and layering never darken edges.
/// </summary>
internal sealed class RasterCanvas
{
    /// <summary>
    /// Four floats a pixel, row by row, starting at (y * Width + x) * 4. Red, green and blue are
    /// already multiplied by the alpha that follows them; all zero is transparent.
    /// </summary>
    private readonly float[] _px;

    public RasterCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>
    /// Passing no paint function lets Cover use the one colour without a delegate call for each
    /// pixel.
    /// </summary>
    public void Fill(Func<Vector2, float> sdf, Color color, float soft = 1f) => Cover(sdf, color, null, soft);

    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> paint, float soft = 1f) => Cover(sdf, default, (p, _) => paint(p), soft);

    /// <summary>
    /// Paints a shape over what is there. The paint also receives the distance, so shading can follow the edge.
    /// <paramref name="soft"/> is the width of the edge ramp in pixels: 1 is a crisp anti-aliased edge.
    /// </summary>
    public void Draw(Func<Vector2, float> sdf, Func<Vector2, float, Color> paint, float soft = 1f) => Cover(sdf, default, paint, soft);

    /// <summary>
    /// The distance at a tile's centre bounds the distance anywhere in the tile, so tiles well outside the shape
    /// are passed over without looking at their pixels.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cover(Func<Vector2, float> sdf, Color solid, Func<Vector2, float, Color>? paint, float soft)
    {
        const int tile = 8;
        // No pixel centre lies more than about 4.95 from its tile's centre (3.5 times the root of
        // 2), so 6 is enough margin beyond the edge ramp. This holds only if sdf never changes
        // faster than the distance moved; a function that overstates distance would lose whole
        // tiles.
        var reach = MathF.Max(0.5f, soft * 0.5f) + tile * 0.75f;
        for (var ty = 0; ty < Height; ty += tile)
        {
            for (var tx = 0; tx < Width; tx += tile)
            {
                // Tiles at the right and bottom are cut to the canvas, and the test below uses the
                // centre of what remains.
                int x1 = Math.Min(tx + tile, Width), y1 = Math.Min(ty + tile, Height);
                if (sdf(new Vector2((tx + x1) * 0.5f, (ty + y1) * 0.5f)) > reach) continue;
                for (var y = ty; y < y1; y++)
                {
                    for (var x = tx; x < x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        var d = sdf(p);
                        var cover = Coverage(d, soft);
                        if (cover <= 0f) continue;
                        var c = paint is null ? solid : paint(p, d);
                        var a = Math.Clamp(c.A, 0f, 1f) * cover;
                        var keep = 1f - a;
                        var i = (y * Width + x) * 4;
                        // Source-over blending: the paint's straight colour is multiplied by its
                        // alpha here. Half-transparent white laid twice on an empty pixel gives
                        // 0.5, then 0.5 + 0.5 * 0.5 = 0.75, in colour and alpha alike.
                        _px[i] = c.R * a + _px[i] * keep;
                        _px[i + 1] = c.G * a + _px[i + 1] * keep;
                        _px[i + 2] = c.B * a + _px[i + 2] * keep;
                        _px[i + 3] = a + _px[i + 3] * keep;
                    }
                }
            }
        }
    }

    /// <summary>Near-Gaussian blur: three box passes each way. Beyond the border counts as transparent.</summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        // One scratch line serves rows and columns, so it must fit the longer side.
        var line = new float[Math.Max(Width, Height) * 4];
        for (var pass = 0; pass < 3; pass++)
        {
            // Rows step 4 floats from pixel to pixel, columns a whole row. Three passes carry a
            // pixel's colour up to 3 * radius away, so leave that much room around a shape.
            for (var y = 0; y < Height; y++) BoxLine(y * Width * 4, 4, Width, radius, line);
            for (var x = 0; x < Width; x++) BoxLine(x * 4, Width * 4, Height, radius, line);
        }
    }

    /// <summary>
    /// Converts to straight-alpha bytes. Transparent pixels next to the shape take its colour, so the texture filter,
    /// which blends at most neighbouring texels, shows no dark fringe.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage(string name)
    {
        var image = new PixelImage(Width, Height) { Name = name };
        var rgb = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        for (var j = 0; j < known.Length; j++)
        {
            var a = _px[j * 4 + 3];
            // Alpha below 1/512 rounds to byte 0, so the pixel is invisible; skipping it also
            // avoids dividing by zero. Its colour comes from the next step instead.
            if (a < 1f / 512f) continue;
            for (var k = 0; k < 3; k++) rgb[j * 3 + k] = Math.Clamp(_px[j * 4 + k] / a, 0f, 1f);
            known[j] = true;
        }
        // One of the two must run before the bytes are written. Neither touches alpha, so the
        // shape's outline stays the same.
        if (!FillIfOneColour(rgb, known)) Bleed(rgb, known, passes: 2);
        var bytes = image.WritablePixels;
        for (var j = 0; j < known.Length; j++)
        {
            for (var k = 0; k < 3; k++) bytes[j * 4 + k] = ToByte(rgb[j * 3 + k]);
            bytes[j * 4 + 3] = ToByte(_px[j * 4 + 3]);
        }
        image.Apply();
        return image;
    }

    private static float Coverage(float d, float soft)
    {
        // The edge is centred on distance 0, where cover is one half; a crisp edge goes from full
        // at -0.5 to none at 0.5. Wider ramps are eased at both ends and reach zero at soft / 2.
        if (soft <= 1f) return Math.Clamp(0.5f - d, 0f, 1f);
        var t = Math.Clamp(0.5f - d / soft, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BoxLine(int start, int stride, int count, int radius, float[] line)
    {
        // The results overwrite _px in place, yet old values are still needed when they leave the
        // window, so the line is copied first.
        for (var i = 0; i < count; i++)
        {
            var src = start + i * stride;
            line[i * 4] = _px[src];
            line[i * 4 + 1] = _px[src + 1];
            line[i * 4 + 2] = _px[src + 2];
            line[i * 4 + 3] = _px[src + 3];
        }
        float r = 0, g = 0, b = 0, a = 0;
        // The window for pixel 0 holds only pixels 0 to radius, as those before the border count
        // as zero.
        for (var i = 0; i <= Math.Min(radius, count - 1); i++)
        {
            r += line[i * 4];
            g += line[i * 4 + 1];
            b += line[i * 4 + 2];
            a += line[i * 4 + 3];
        }
        var scale = 1f / (2 * radius + 1);
        for (var i = 0; i < count; i++)
        {
            var dst = start + i * stride;
            _px[dst] = r * scale;
            _px[dst + 1] = g * scale;
            _px[dst + 2] = b * scale;
            _px[dst + 3] = a * scale;
            // Sliding the window adds one pixel and drops one, so the cost does not grow with the
            // radius.
            var enter = (i + radius + 1) * 4;
            if (enter < count * 4)
            {
                r += line[enter];
                g += line[enter + 1];
                b += line[enter + 2];
                a += line[enter + 3];
            }
            var leave = (i - radius) * 4;
            if (leave >= 0)
            {
                r -= line[leave];
                g -= line[leave + 1];
                b -= line[leave + 2];
                a -= line[leave + 3];
            }
        }
    }

    /// <summary>Tinted white shapes are one colour throughout; then every pixel simply takes it.</summary>
    private static bool FillIfOneColour(float[] rgb, bool[] known)
    {
        var first = Array.IndexOf(known, true);
        // With no visible pixel there is no colour to spread, so the image stays transparent black
        // and Bleed is skipped.
        if (first < 0) return true;
        for (var j = first; j < known.Length; j++)
        {
            if (!known[j]) continue;
            for (var k = 0; k < 3; k++)
            {
                // Half a byte step of tolerance absorbs rounding from the division by alpha.
                // Comparing with the first pixel, not the previous one, stops a slow gradient from
                // passing as one colour.
                if (MathF.Abs(rgb[j * 3 + k] - rgb[first * 3 + k]) > 0.5f / 255f) return false;
            }
        }
        for (var j = 0; j < known.Length; j++)
        {
            for (var k = 0; k < 3; k++) rgb[j * 3 + k] = rgb[first * 3 + k];
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bleed(float[] rgb, bool[] known, int passes)
    {
        // Pixels filled in this pass are marked here and not in known, so they cannot feed their
        // neighbours until the next pass. Colour thus spreads exactly one pixel a pass, diagonals
        // included, whatever the scan order.
        var next = (bool[])known.Clone();
        for (var pass = 0; pass < passes; pass++)
        {
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var j = y * Width + x;
                    if (known[j]) continue;
                    float r = 0, g = 0, b = 0;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[ny * Width + nx]) continue;
                            var q = (ny * Width + nx) * 3;
                            r += rgb[q];
                            g += rgb[q + 1];
                            b += rgb[q + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    rgb[j * 3] = r / n;
                    rgb[j * 3 + 1] = g / n;
                    rgb[j * 3 + 2] = b / n;
                    next[j] = true;
                }
            }
            Array.Copy(next, known, known.Length);
        }
    }

    /// <summary>
    /// Rounds to the nearest step, so 0.75 gives 191, and clamps before the cast, which would
    /// otherwise wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
