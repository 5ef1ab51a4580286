/*
 * Exercises the life of a PixelImage: written while open, sealed into a packed form, then dropped
 * and unpacked again when read. Make builds the test pictures, and the tests compare pixels before
 * and after each step. The order matters: DropUnpacked does something only after Seal, and a
 * sealed picture takes no more writes unless CopyFrom replaces it with an open one.
 */
using Cubrio.Platform.Graphics;

namespace Cubrio.Tests.Platform;

/// <summary>Sealed pictures: packed without loss, unpacked on demand, and never written once sealed.</summary>
public sealed class PixelImageTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "transparent", 1, 1 },
        { "transparent", 128, 128 },
        { "opaque", 3, 5 },
        { "opaque", 128, 128 },
        { "noise", 1, 7 },
        { "noise", 127, 129 },
        { "gradient", 4, 256 },
        { "gradient", 131, 61 },
        { "edges", 128, 128 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_sealed_picture_dropped_and_read_again_has_every_byte_it_had(string kind, int width, int height)
    {
        var image = Make(kind, width, height);
        // Copied out before sealing, so the comparison does not depend on memory the image may let
        // go.
        var original = image.Pixels.ToArray();

        image.Seal();
        Assert.True(image.DropUnpacked());
        Assert.False(image.HoldsUnpacked);
        // Packing may grow data that does not compress, but only by an eighth: noise of 127 x 129
        // is 65532 bytes and may take 73723. The floor of 64 gives room to a picture of a single
        // pixel.
        Assert.InRange(image.PackedByteCount, 1, Math.Max(64, original.Length + original.Length / 8));

        // Reading Pixels is what unpacks the picture again, as the next check shows.
        Assert.Equal(original, image.Pixels.ToArray());
        Assert.True(image.HoldsUnpacked);
        Assert.True(image.DropUnpacked());
        // The unpacked bytes were dropped just above, so GetPixel has to bring them back by
        // itself. The bottom right pixel is the last four bytes.
        Assert.Equal(Color.FromBytes(original[^4], original[^3], original[^2], original[^1]), image.GetPixel(width - 1, height - 1));
    }

    [Fact]
    public void Once_sealed_nothing_writes_in_place_and_a_read_span_outlives_the_drop()
    {
        var image = Make("gradient", 16, 16);
        image.Seal();
        var before = image.Pixels;
        var copy = before.ToArray();
        image.DropUnpacked();

        Assert.Throws<InvalidOperationException>(() => image.SetPixel(0, 0, Color.White));
        Assert.Throws<InvalidOperationException>(() => image.WritablePixels[0] = 1);
        Assert.Throws<InvalidOperationException>(image.Apply);
        // The span was taken before the drop. It still reads the same, so a drop must not clear
        // the old array or hand it out for reuse while a reader may hold it.
        Assert.Equal(copy, before.ToArray());
        Assert.Equal(copy, image.Pixels.ToArray());
    }

    [Fact]
    public void An_unsealed_picture_keeps_its_pixels_and_stays_writable()
    {
        var image = Make("noise", 8, 8);
        var version = image.Version;
        // Without a packed form the unpacked bytes are the only copy, so the drop is refused with
        // false.
        Assert.False(image.DropUnpacked());
        image.SetPixel(1, 1, Color.White);
        image.Apply();
        // One Apply raises the version by one, however many pixels were set before it.
        Assert.Equal((version + 1, 0), (image.Version, image.PackedByteCount));
        Assert.Equal(Color.White, image.GetPixel(1, 1));
    }

    [Fact]
    public void Copying_a_sealed_picture_shares_its_packing_and_tells_the_backend()
    {
        var source = Make("noise", 33, 17);
        source.Seal();
        source.DropUnpacked();
        var target = Make("opaque", 33, 17);
        target.Seal();
        // Taken after Seal, so the step checked below comes from CopyFrom alone.
        var version = target.Version;

        target.CopyFrom(source);

        Assert.Equal(version + 1, target.Version);
        Assert.True(target.IsSealed);
        // The source holds only its packed form at this point, and the copy takes that over
        // without unpacking.
        Assert.False(target.HoldsUnpacked);
        Assert.Equal(source.Pixels.ToArray(), target.Pixels.ToArray());

        // Back to an unsealed source: the target is an ordinary, writable copy again.
        var plain = Make("gradient", 33, 17);
        target.CopyFrom(plain);
        Assert.False(target.IsSealed);
        Assert.Equal(plain.Pixels.ToArray(), target.Pixels.ToArray());
        // Both pictures have 561 pixels and the same byte count, so it is the width and height
        // that must match.
        Assert.Throws<ArgumentException>(() => target.CopyFrom(Make("opaque", 17, 33)));
    }

    [Fact]
    public async Task Readers_on_many_threads_see_the_same_pixels_while_the_owner_drops_them()
    {
        var image = Make("noise", 64, 64);
        var original = image.Pixels.ToArray();
        // Sealing runs alongside the loop on purpose: early drops may meet an unsealed picture and
        // later ones a sealed one, and readers must see the same bytes in both.
        var sealing = Task.Run(image.Seal, TestContext.Current.CancellationToken);
        var wrong = 0;
        // Every third turn drops, 667 of 2000, and the others read and compare. Mismatches are
        // counted with Interlocked because many threads add to the same number.
        Parallel.For(0, 2000, i =>
        {
            if (i % 3 == 0) image.DropUnpacked();
            else if (!image.Pixels.SequenceEqual(original)) Interlocked.Increment(ref wrong);
        });
        // Awaited before the last checks so that a failure inside Seal surfaces here and IsSealed
        // is settled.
        await sealing;
        Assert.Equal(0, wrong);
        Assert.True(image.IsSealed);
    }

    /// <summary>
    /// Builds an open picture of the given kind. The seed comes from the size, so the same kind and
    /// size give the same bytes on each call.
    /// </summary>
    private static PixelImage Make(string kind, int width, int height)
    {
        var image = new PixelImage(width, height) { Name = kind };
        var px = image.WritablePixels;
        var random = new Random(width * 1000 + height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four bytes a pixel, row by row from the top. A gradient 4 wide gets red 0, 85,
                // 170, 255; Math.Max keeps a width or height of 1 from dividing by zero. Any kind
                // without its own arm becomes the edges pattern.
                var i = (y * width + x) * 4;
                (byte r, byte g, byte b, byte a) c = kind switch
                {
                    "transparent" => (0, 0, 0, 0),
                    "opaque" => (255, 255, 255, 255),
                    "noise" => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                    "gradient" => ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), 40, 255),
                    // Wrapping differences: 0 next to 255 in every channel, row after row.
                    _ => ((x + y) % 2 == 0 ? (byte)0 : (byte)255, (x % 2 == 0) ? (byte)255 : (byte)0, 128, (y % 2 == 0) ? (byte)0 : (byte)255),
                };
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = c;
            }
        }
        image.Apply();
        return image;
    }
}
