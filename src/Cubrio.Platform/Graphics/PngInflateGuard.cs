using System.Buffers.Binary;
using System.IO.Compression;

namespace Cubrio.Platform.Graphics;

/// <summary>
/// Measures a PNG's pixel data before the decoder sees it. The decoder inflates every IDAT byte into memory before it
/// compares the result with the picture's size, so a small file can claim a small picture and inflate to gigabytes.
/// Here the data is inflated into a small scratch buffer and counted, and the count stops just past what the
/// picture's size needs: a picture whose data says more than its header is refused without the memory ever spent.
/// </summary>
internal static class PngInflateGuard
{
    private const int SignatureLength = 8;

    /// <summary>Null when the data fits the header's size (or cannot be measured, for the decoder to judge); else why not.</summary>
    public static string? Check(byte[] png)
    {
        if (!TryHeader(png, out var width, out var height, out var bitDepth, out var colourType, out var interlaced)) return null;
        var channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return null;
        var needed = RawBytes(width, height, channels * bitDepth, interlaced);
        var inflated = Inflated(png, needed + 1);
        return inflated > needed
            ? $"a picture of {width} x {height} pixels whose data inflates past the {needed} bytes that size needs"
            : null;
    }

    private static bool TryHeader(byte[] png, out long width, out long height, out int bitDepth, out int colourType, out bool interlaced)
    {
        width = height = bitDepth = colourType = 0;
        interlaced = false;
        // Signature, then the IHDR chunk: length, type, 13 bytes of header, CRC.
        if (png.Length < SignatureLength + 8 + 13 || !png.AsSpan(SignatureLength + 4, 4).SequenceEqual("IHDR"u8)) return false;
        var header = png.AsSpan(SignatureLength + 8, 13);
        width = BinaryPrimitives.ReadUInt32BigEndian(header);
        height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        bitDepth = header[8];
        colourType = header[9];
        interlaced = header[12] == 1;
        return width > 0 && height > 0;
    }

    /// <summary>Bytes of filtered scanlines (one filter byte a row) the picture's size needs, pass by pass when interlaced.</summary>
    private static long RawBytes(long width, long height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return height * (1 + (width * bitsPerPixel + 7) / 8);
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var pass = 0; pass < 7; pass++)
        {
            var w = (width - x0[pass] + dx[pass] - 1) / dx[pass];
            var h = (height - y0[pass] + dy[pass] - 1) / dy[pass];
            if (w > 0 && h > 0) total += h * (1 + (w * bitsPerPixel + 7) / 8);
        }
        return total;
    }

    /// <summary>How many bytes the IDAT data inflates to, counted up to <paramref name="stopAt"/>; broken data counts what came.</summary>
    private static long Inflated(byte[] png, long stopAt)
    {
        using var zlib = new ZLibStream(new IdatStream(png), CompressionMode.Decompress);
        var scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            int n;
            while (total < stopAt && (n = zlib.Read(scratch)) > 0) total += n;
        }
        catch (InvalidDataException)
        {
            // Damage is the decoder's to report; only the size is judged here.
        }
        return total;
    }

    /// <summary>The concatenated data of a PNG's IDAT chunks, read straight from the file's bytes.</summary>
    private sealed class IdatStream(byte[] png) : Stream
    {
        private int _chunk = SignatureLength;
        private int _at;
        private int _left;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (!NextIdat()) return 0;
            }
            var n = Math.Min(_left, buffer.Length);
            png.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            _left -= n;
            return n;
        }

        private bool NextIdat()
        {
            while (_chunk + 8 <= png.Length)
            {
                var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(_chunk));
                var type = png.AsSpan(_chunk + 4, 4);
                var data = _chunk + 8;
                if (length > int.MaxValue || data + (long)length > png.Length) return false;
                _chunk = data + (int)length + 4;
                if (!type.SequenceEqual("IDAT"u8)) continue;
                _at = data;
                _left = (int)length;
                return true;
            }
            return false;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
