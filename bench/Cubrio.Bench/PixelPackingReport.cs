/*
 * Adds up three sizes over the distinct images of the game's art, then prints a timing row for
 * three chosen pictures and one for the largest. Each row comes from timing pack and unpack on
 * fresh copies of the pixels. The exit code is 0 whatever the figures show.
 */
using System.Diagnostics;
using System.IO.Compression;
using Cubrio.Game.Art;
using Cubrio.Platform.Graphics;

namespace Cubrio.Bench;

/// <summary>
/// <c>--pixels</c>: how small the game's art is held once sealed and how long one picture takes to pack and unpack,
/// beside plain deflate of the same bytes for comparison. Medians of many runs; a quick figure, not a benchmark.
/// </summary>
internal static class PixelPackingReport
{
    public static int Run()
    {
        // Sprites may share an image, so Distinct keeps its bytes from being counted twice.
        var art = GameArt.Create().WaitAll().All().Select(s => s.Image).Distinct().ToList();
        long raw = 0, packed = 0, plainDeflate = 0;
        foreach (var image in art)
        {
            raw += image.ByteCount;
            packed += image.PackedByteCount;
            plainDeflate += Deflate(image.Pixels).Length;
        }
        Console.WriteLine($"{art.Count} pictures: {raw / 1024.0:F0} KB unpacked, {packed / 1024.0:F0} KB sealed, " +
            $"{plainDeflate / 1024.0:F0} KB by plain deflate (fastest) of the same bytes");
        Console.WriteLine($"{"picture",-16} {"size",9} {"bytes",8} {"packed",8} {"pack ms",8} {"unpack ms",10} {"max ms",7}");
        foreach (var name in new[] { "BlockRed", "Panel", "Glow" })
        {
            // An unknown name falls back to the first picture, and the row then prints that
            // picture's own name.
            var image = art.FirstOrDefault(i => i.Name == name) ?? art[0];
            Time(image);
        }
        var largest = art.MaxBy(i => i.ByteCount)!;
        Time(largest);
        return 0;
    }

    private static void Time(PixelImage image)
    {
        var pixels = image.Pixels.ToArray();
        var pack = new List<double>();
        var unpack = new List<double>();
        for (var run = 0; run < 300; run++)
        {
            var copy = new PixelImage(image.Width, image.Height);
            pixels.CopyTo(copy.WritablePixels);
            var t = Stopwatch.GetTimestamp();
            copy.Seal();
            pack.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            // Drops the unpacked bytes so that the Pixels read below has to unpack them again.
            copy.DropUnpacked();
            t = Stopwatch.GetTimestamp();
            _ = copy.Pixels;
            unpack.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        pack.Sort();
        unpack.Sort();
        // With 300 sorted runs, index 150 is the upper of the two middle values; the last column
        // is the slowest unpack only.
        Console.WriteLine($"{image.Name,-16} {image.Width + "x" + image.Height,9} {image.ByteCount,8} {image.PackedByteCount,8} " +
            $"{pack[pack.Count / 2],8:F3} {unpack[unpack.Count / 2],10:F3} {unpack[^1],7:F3}");
    }

    private static byte[] Deflate(ReadOnlySpan<byte> bytes)
    {
        using var output = new MemoryStream();
        // Disposing the DeflateStream writes its final block, so it must close before ToArray.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(bytes);
        return output.ToArray();
    }
}
