using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Graphics;

namespace Cubrio.Desktop.Tests;

/// <summary>How pictures are laid out on atlas pages and halved for small drawing; no window needed.</summary>
public sealed class AtlasLayoutTests
{
    [Fact]
    public void Shelves_never_overlap_stay_on_the_page_and_say_when_it_is_full()
    {
        var packer = new ShelfPacker(256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (100, 60), (60, 60), (132, 64), (40, 30), (200, 100), (90, 60), (256, 40) };
        foreach (var (w, h) in sizes)
        {
            var at = packer.Place(w, h);
            if (at is null) continue;
            var r = (at.Value.X, at.Value.Y, w, h);
            Assert.InRange(r.X + w, 0, 256);
            Assert.InRange(r.Y + h, 0, 256);
            Assert.DoesNotContain(placed, o => r.X < o.X + o.W && o.X < r.X + w && r.Y < o.Y + o.H && o.Y < r.Y + h);
            placed.Add(r);
        }
        Assert.True(placed.Count >= 5, $"only {placed.Count} of {sizes.Length} fitted");
        Assert.Null(packer.Place(257, 1));
        while (packer.Place(256, 16) is not null) { }
        Assert.Null(packer.Place(256, 16));
    }

    [Theory]
    [InlineData(1f, 7, 0)]
    [InlineData(0.5f, 7, 0)]
    [InlineData(0.49f, 7, 1)]
    [InlineData(0.26f, 7, 1)]
    [InlineData(0.25f, 7, 2)]
    [InlineData(0.01f, 3, 3)]
    [InlineData(0f, 3, 3)]
    [InlineData(float.NaN, 3, 0)]
    public void A_picture_is_read_from_the_level_never_drawn_below_half_its_size(float minification, int maxLevel, int level)
    {
        Assert.Equal(level, PictureLevels.LevelFor(minification, maxLevel));
    }

    [Fact]
    public void Levels_are_premultiplied_halved_by_the_mean_and_framed_by_their_own_edge()
    {
        var image = new PixelImage(2, 2);
        byte[] px = [255, 0, 0, 255, 0, 0, 255, 255, 255, 255, 255, 0, 0, 255, 0, 128];
        px.CopyTo(image.WritablePixels);
        var pre = new byte[16];
        PictureLevels.Premultiply(image, pre);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 0, 0, 0, 128, 0, 128 }, pre);

        var half = new byte[4];
        PictureLevels.Halve(pre, 2, 2, half, out var w, out var h);
        Assert.Equal((1, 1), (w, h));
        // Means of premultiplied values: the transparent white adds no colour.
        Assert.Equal(new byte[] { 64, 32, 64, 160 }, half);
        Assert.Equal(3, PictureLevels.MaxLevel(8, 12));

        var framed = new byte[4 * 4 * 4];
        PictureLevels.Frame(pre, 2, 2, 1, framed);
        byte[] Pixel(int x, int y) => framed.AsSpan((y * 4 + x) * 4, 4).ToArray();
        Assert.Equal(Pixel(1, 1), Pixel(0, 0));
        Assert.Equal(pre.AsSpan(4, 4).ToArray(), Pixel(3, 0));
        Assert.Equal(pre.AsSpan(12, 4).ToArray(), Pixel(3, 3));
        Assert.Equal(pre.AsSpan(8, 4).ToArray(), Pixel(1, 3));
    }
}
