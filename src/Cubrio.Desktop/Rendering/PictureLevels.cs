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

    public static byte[] Premultiplied(PixelImage image)
    {
        var src = image.Pixels;
        var dst = new byte[src.Length];
        for (var i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    /// <summary>Half the size (rounded down, at least one pixel), each pixel the mean of the two by two it covers.</summary>
    public static byte[] Halve(byte[] src, int width, int height, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(1, width / 2);
        halfHeight = Math.Max(1, height / 2);
        var dst = new byte[halfWidth * halfHeight * 4];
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
                for (var k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return dst;
    }

    /// <summary>
    /// The pixels framed by <paramref name="gutter"/> copies of their own edge, as clamp-to-edge sampling would read
    /// them: a neighbour on the page then never bleeds into a picture's edge under bilinear filtering.
    /// </summary>
    public static byte[] WithGutter(byte[] src, int width, int height, int gutter)
    {
        var w = width + 2 * gutter;
        var h = height + 2 * gutter;
        var dst = new byte[w * h * 4];
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(dst.AsSpan());
        for (var y = 0; y < h; y++)
        {
            var row = from.Slice(Math.Clamp(y - gutter, 0, height - 1) * width, width);
            var line = to.Slice(y * w, w);
            line[..gutter].Fill(row[0]);
            row.CopyTo(line[gutter..]);
            line[(gutter + width)..].Fill(row[width - 1]);
        }
        return dst;
    }
}
