/*
 * Tests decoding PNG and JPEG bytes into a PixelImage. Each call to PictureLoader.Decode returns a
 * result that holds either an image or an error text, and the tests read both sides. Good pictures
 * are checked byte by byte, bad ones by the reason they give, and a shared PictureBudget by how
 * many bytes stay charged to it.
 */
using System.Text;
using Cubrio.Platform.Graphics;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

public class PictureLoaderTests
{
    [Fact]
    public void A_png_keeps_its_straight_alpha_pixels_and_row_order()
    {
        var png = TestPictures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 30, (byte)(y == 0 ? 128 : 255)));

        var result = PictureLoader.Decode(png, 2048, "icon");

        var image = Assert.IsType<PixelImage>(result.Image);
        Assert.Null(result.Error);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal("icon", image.Name);
        // The backend premultiplies on upload; a premultiplied copy here would come out darker twice over.
        Assert.Equal(new byte[] { 200, 0, 30, 128 }, image.Pixels[8..12]);
        // Pixel (1, 1) is number 1 * 3 + 1 = 4 and starts at byte 16; the range above is pixel (2,
        // 0), starting at byte 8. Flipped rows would put green 200 and alpha 255 there instead.
        Assert.Equal(new byte[] { 100, 200, 30, 255 }, image.Pixels[16..20]);
    }

    [Fact]
    public void A_jpeg_decodes_opaque()
    {
        var result = PictureLoader.Decode(TestPictures.Jpeg, 2048);

        var image = Assert.IsType<PixelImage>(result.Image);
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(255, image.Pixels[i * 4 + 3]));
        // JPEG is lossy, so the red value is held to a range and not to one number.
        Assert.InRange(image.Pixels[0], 120, 136);
    }

    /// <summary>
    /// The inflate limits follow from the size: four bytes a pixel plus one filter byte a row. 2048
    /// x 2048 gives 2048 * (8192 + 1) = 16779264. Interlacing splits 100 x 100 into seven passes
    /// with 188 rows in all, so 40000 + 188 = 40188.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "an html page", Encoding.UTF8.GetBytes("<html><body>Not found</body></html>"), "not a PNG or JPEG" },
        { "nothing", [], "not a PNG or JPEG" },
        { "a gif", Encoding.ASCII.GetBytes("GIF89a\u0001\0\u0001\0\0\0\0;"), "not a PNG or JPEG" },
        { "a cut-off png", TestPictures.Png(40, 40, 10, 20, 30)[..60], "damaged" },
        { "a png wider than the cap", TestPictures.Png(2049, 1, 0, 0, 0), "2049 x 1" },
        { "a png taller than the cap", TestPictures.Png(1, 3000, 0, 0, 0), "1 x 3000" },
        { "a small png whose data inflates to 1 GB", TestPictures.InflationBomb(2048, 2048, 1L << 30), "inflates past the 16779264 bytes" },
        { "an interlaced png whose data says too much", Interlaced(TestPictures.InflationBomb(100, 100, 100_000)), "inflates past the 40188 bytes" },
    };

    /// <summary>
    /// Changes the given array in place and returns the same one, so pass it a freshly built
    /// picture.
    /// </summary>
    private static byte[] Interlaced(byte[] png)
    {
        // The interlace byte is the last of the 13 header bytes; the decoder is never reached, so the CRC may stay stale.
        png[8 + 8 + 12] = 1;
        return png;
    }

    [Fact]
    public void A_picture_that_does_not_fit_the_shared_budget_is_refused_before_decoding_and_one_let_go_makes_room()
    {
        // Room for exactly two 64 x 64 pictures at four bytes a pixel, 32768 bytes, so the third
        // decode is the first to go over.
        var budget = new PictureBudget(2 * 64 * 64 * 4);
        var limits = PictureLimits.Default with { Budget = budget };
        var png = TestPictures.Png(64, 64, 1, 2, 3);

        var first = PictureLoader.Decode(png, limits);
        var second = PictureLoader.Decode(png, limits);
        var third = PictureLoader.Decode(png, limits);
        Assert.NotNull(first.Image);
        Assert.NotNull(second.Image);
        Assert.Null(third.Image);
        Assert.Contains("budget", third.Error, StringComparison.Ordinal);
        // A cut-off picture must leave the count as it was, neither charging for itself nor giving
        // back bytes that belong to the two live images.
        Assert.Null(PictureLoader.Decode(png[..70], limits).Image);
        Assert.Equal(budget.MaxBytes, budget.UsedBytes);

        // Decoding charges the budget, but giving bytes back is up to whoever lets the picture go,
        // by its unpacked length: here 64 * 64 * 4 = 16384.
        budget.Release(first.Image!.Pixels.Length);
        Assert.NotNull(PictureLoader.Decode(png, limits).Image);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_usable_picture_give_a_reason_and_no_image(string what, byte[] bytes, string reason)
    {
        var result = PictureLoader.Decode(bytes, 2048);

        Assert.True(result.Image is null, $"{what} gave a picture");
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
    }
}
