using System.IO.Compression;

namespace Cubrio.Platform.Graphics;

/// <summary>
/// The lossless packed form of a sealed <see cref="PixelImage"/>: each byte stored as its difference from the same
/// channel of the pixel on its left, then deflated at the fastest level. The game's art is mostly flat colour and
/// smooth gradients, where those differences are nearly all zero, so the deflate pass finds long runs in them.
/// </summary>
internal static class PixelPacking
{
    public static byte[] Pack(ReadOnlySpan<byte> pixels, int width)
    {
        var stride = width * 4;
        var filtered = new byte[pixels.Length];
        for (var row = 0; row < pixels.Length; row += stride)
        {
            var end = row + stride;
            for (var i = row; i < row + 4; i++) filtered[i] = pixels[i];
            for (var i = row + 4; i < end; i++) filtered[i] = (byte)(pixels[i] - pixels[i - 4]);
        }
        using var output = new MemoryStream(pixels.Length / 8 + 64);
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(filtered);
        return output.ToArray();
    }

    /// <summary>The pixels <see cref="Pack"/> was given, in a new array of <paramref name="count"/> bytes.</summary>
    public static byte[] Unpack(byte[] packed, int width, int count)
    {
        var pixels = new byte[count];
        using (var deflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress))
        {
            deflate.ReadExactly(pixels);
            if (deflate.ReadByte() >= 0) throw new InvalidDataException("packed pixels are longer than their picture");
        }
        var stride = width * 4;
        for (var row = 0; row < count; row += stride)
        {
            var end = row + stride;
            for (var i = row + 4; i < end; i++) pixels[i] += pixels[i - 4];
        }
        return pixels;
    }
}
