using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Graphics;

namespace Cubrio.Desktop.Tests;

/// <summary>How pictures are laid out on atlas pages and halved for small drawing; no window needed.</summary>
public sealed class AtlasLayoutTests
{
    [Fact]
    public void Placed_pictures_never_overlap_stay_on_the_page_and_it_says_when_it_is_full()
    {
        var packer = new SkylinePacker(256, 128);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (100, 60), (60, 60), (132, 64), (40, 30), (200, 100), (90, 60), (256, 40), (30, 10) };
        foreach (var (w, h) in sizes)
        {
            if (packer.Place(w, h) is { } at) placed.Add(Checked(placed, (at.X, at.Y, w, h), 256, 128));
        }
        Assert.True(placed.Count >= 5, $"only {placed.Count} of {sizes.Length} fitted");
        Assert.Null(packer.Place(257, 1));
        Assert.Null(packer.Place(1, 129));
        while (packer.Place(256, 8) is not null) { }
        Assert.Null(packer.Place(256, 8));
    }

    [Fact]
    public void Pictures_of_mixed_sizes_in_any_order_fill_most_of_the_page()
    {
        // Icons, blocks, glyphs of many heights and a few large pictures, arriving as the game first draws them.
        var random = new Random(5);
        var packer = new SkylinePacker(1024, 512);
        var placed = new List<(int X, int Y, int W, int H)>();
        var misses = 0;
        while (misses < 20)
        {
            var (w, h) = random.Next(10) switch
            {
                0 => (132, 132),
                < 4 => (68, 68),
                < 9 => (random.Next(20, 90), random.Next(40, 120)),
                _ => (random.Next(100, 260), random.Next(60, 260)),
            };
            if (packer.Place(w, h) is { } at) placed.Add(Checked(placed, (at.X, at.Y, w, h), 1024, 512));
            else misses++;
        }
        Assert.Equal(placed.Sum(r => (long)r.W * r.H), packer.Filled);
        Assert.True(packer.Filled >= 0.75 * 1024 * 512, $"the page is only {100.0 * packer.Filled / (1024 * 512):0}% filled");
    }

    private static (int X, int Y, int W, int H) Checked(List<(int X, int Y, int W, int H)> placed, (int X, int Y, int W, int H) r, int width, int height)
    {
        Assert.InRange(r.X, 0, width - r.W);
        Assert.InRange(r.Y, 0, height - r.H);
        Assert.DoesNotContain(placed, o => r.X < o.X + o.W && o.X < r.X + r.W && r.Y < o.Y + o.H && o.Y < r.Y + r.H);
        return r;
    }

    /// <summary>
    /// At 0.49 level 1 is drawn at 0.98 of its own size, at 0.26 at 0.52. The edges differ: 0.5
    /// stays on level 0, while 0.25 already moves to level 2. The result is capped at maxLevel,
    /// which zero also gets, and NaN falls back to level 0.
    /// </summary>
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
