using System.Runtime.InteropServices;
using Cubrio.Platform.Graphics;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// A picture's pixels as the GPU gets them: colour multiplied by alpha, so bilinear filtering never pulls the
/// black of transparent pixels into an edge, and halved as often as needed for a picture drawn small.
/// </summary>
internal static class PictureLevels
{
    /// <summary>How often a picture of this size can be halved before a side would drop under one pixel.</summary>
    public static int MaxLevel(int width, int height)
    {
        var level = 0;
        while ((width >> (level + 1)) >= 1 && (height >> (level + 1)) >= 1) level++;
        return level;
    }

    /// <summary>
    /// The level a picture drawn at <paramref name="minification"/> of its size is read from: each level halves the
    /// last, and the one chosen is never drawn at less than half its size, which bilinear filtering handles
    /// without dropping pixels.
    /// </summary>
    public static int LevelFor(float minification, int maxLevel)
    {
        if (!(minification < 0.5f)) return 0;
        if (minification <= 0f) return maxLevel;
        var level = (int)MathF.Floor(MathF.Log2(1f / minification));
        return Math.Clamp(level, 0, maxLevel);
    }

    /// <summary>Writes <paramref name="image"/>'s pixels, colour multiplied by alpha, to the start of <paramref name="output"/>.</summary>
    public static void Premultiply(PixelImage image, Span<byte> output)
    {
        // In place: a sealed picture the atlas has dropped is unpacked straight into the buffer.
        image.CopyPixelsTo(output);
        for (var i = 0; i < image.ByteCount; i += 4)
        {
            int a = output[i + 3];
            output[i] = (byte)((output[i] * a + 127) / 255);
            output[i + 1] = (byte)((output[i + 1] * a + 127) / 255);
            output[i + 2] = (byte)((output[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>
    /// Writes half the picture (sides rounded down, at least one pixel) to <paramref name="output"/>, each pixel the
    /// mean of the two by two it covers.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> src, int width, int height, Span<byte> output, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(1, width / 2);
        halfHeight = Math.Max(1, height / 2);
        for (var y = 0; y < halfHeight; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < halfWidth; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                var o = (y * halfWidth + x) * 4;
                for (var k = 0; k < 4; k++) output[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>
    /// Writes the pixels framed by <paramref name="gutter"/> copies of their own edge, as clamp-to-edge sampling would
    /// read them: a neighbour on the page then never bleeds into a picture's edge under bilinear filtering.
    /// </summary>
    public static void Frame(ReadOnlySpan<byte> src, int width, int height, int gutter, Span<byte> output)
    {
        var w = width + 2 * gutter;
        var h = height + 2 * gutter;
        var from = MemoryMarshal.Cast<byte, uint>(src);
        var to = MemoryMarshal.Cast<byte, uint>(output);
        for (var y = 0; y < h; y++)
        {
            var row = from.Slice(Math.Clamp(y - gutter, 0, height - 1) * width, width);
            var line = to.Slice(y * w, w);
            line[..gutter].Fill(row[0]);
            row.CopyTo(line[gutter..]);
            line[(gutter + width)..].Fill(row[width - 1]);
        }
    }
}
