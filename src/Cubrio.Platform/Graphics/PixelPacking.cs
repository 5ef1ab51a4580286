namespace Cubrio.Platform.Graphics;

/// <summary>
/// The lossless packed form of a sealed <see cref="PixelImage"/>: each byte stored as its difference from the same
/// channel of the pixel on its left, then the runs of zeros that leaves counted instead of stored. The game's art is
/// mostly flat colour, clear space and smooth gradients, where nearly every difference is zero. Plain managed code on
/// purpose: a native compressor's state, made on each pool thread that packs, stayed resident in the C heap long after
/// (with deflate the native game peaked some 19 MB higher), and unpacking here writes straight into the
/// caller's buffer without allocating.
/// </summary>
/// <remarks>The stream is pairs of (zeros, literal count) as unsigned LEB128 numbers, each count of literals followed by them.</remarks>
internal static class PixelPacking
{
    /// <summary>Zeros fewer than this stay among the literals: a run costs two numbers.</summary>
    private const int MinRun = 3;

    public static byte[] Pack(ReadOnlySpan<byte> pixels, int width)
    {
        var stride = width * 4;
        var output = new byte[pixels.Length + pixels.Length / 64 + 16];
        var o = 0;
        var i = 0;
        while (i < pixels.Length)
        {
            var zeros = 0;
            while (i + zeros < pixels.Length && Filtered(pixels, i + zeros, stride) == 0) zeros++;
            // A short run at the end is still a run: nothing follows it to share literals with.
            var start = i + zeros;
            var end = start;
            while (end < pixels.Length)
            {
                if (Filtered(pixels, end, stride) != 0) { end++; continue; }
                var run = 1;
                while (run < MinRun && end + run < pixels.Length && Filtered(pixels, end + run, stride) == 0) run++;
                if (run >= MinRun || end + run == pixels.Length) break;
                end += run;
            }
            o = Write(output, o, zeros);
            o = Write(output, o, end - start);
            for (var k = start; k < end; k++) output[o++] = Filtered(pixels, k, stride);
            i = end;
        }
        return output.AsSpan(0, o).ToArray();
    }

    /// <summary>Writes the pixels <see cref="Pack"/> was given to <paramref name="output"/>, exactly its length.</summary>
    public static void Unpack(ReadOnlySpan<byte> packed, int width, Span<byte> output)
    {
        var o = 0;
        var p = 0;
        while (p < packed.Length)
        {
            var zeros = Read(packed, ref p);
            var literals = Read(packed, ref p);
            if (zeros > output.Length - o || literals > output.Length - o - zeros || literals > packed.Length - p)
            {
                throw new InvalidDataException("packed pixels do not fit their picture");
            }
            output.Slice(o, zeros).Clear();
            o += zeros;
            packed.Slice(p, literals).CopyTo(output[o..]);
            o += literals;
            p += literals;
        }
        if (o != output.Length) throw new InvalidDataException("packed pixels end before their picture");
        var stride = width * 4;
        for (var row = 0; row < output.Length; row += stride)
        {
            var end = row + stride;
            for (var i = row + 4; i < end; i++) output[i] += output[i - 4];
        }
    }

    private static byte Filtered(ReadOnlySpan<byte> pixels, int i, int stride) =>
        i % stride < 4 ? pixels[i] : (byte)(pixels[i] - pixels[i - 4]);

    private static int Write(byte[] output, int o, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            output[o++] = (byte)(v | 0x80);
            v >>= 7;
        }
        output[o++] = (byte)v;
        return o;
    }

    private static int Read(ReadOnlySpan<byte> packed, ref int p)
    {
        var value = 0;
        for (var shift = 0; shift < 32; shift += 7)
        {
            if (p >= packed.Length) throw new InvalidDataException("packed pixels end inside a count");
            var b = packed[p++];
            value |= (b & 0x7F) << shift;
            if (b < 0x80) return value >= 0 ? value : throw new InvalidDataException("packed pixels hold a count out of range");
        }
        throw new InvalidDataException("packed pixels hold a count out of range");
    }
}
