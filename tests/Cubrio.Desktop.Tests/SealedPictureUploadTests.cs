using Cubrio.Desktop.Hosts;
using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Systems;
using Raylib_cs;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// A sealed picture is held packed once its level is on a page; every later upload (another level, after an eviction)
/// unpacks it and must put on the page exactly what an ordinary picture of the same pixels puts there.
/// </summary>
[Collection(nameof(RendererPixelTests))]
public sealed class SealedPictureUploadTests
{
    [XvfbFact]
    public void The_page_gets_the_same_pixels_from_a_sealed_picture_at_every_level_and_after_an_eviction()
    {
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (WindowHost.Open(540, 960, Logger.Null))
        {
            using var atlas = new TextureAtlas();
            var sealedOne = Picture(75, 43);
            sealedOne.Seal();
            var plain = Picture(75, 43);

            atlas.BeginFrame();
            Assert.Equal(Page(atlas.Get(plain, 1f), plain), Page(atlas.Get(sealedOne, 1f), sealedOne));
            Assert.False(sealedOne.HoldsUnpacked);
            Assert.True(plain.HoldsUnpacked);
            Assert.Equal(Page(atlas.Get(plain, 0.2f), plain), Page(atlas.Get(sealedOne, 0.2f), sealedOne));
            Assert.False(sealedOne.HoldsUnpacked);

            // Read meanwhile by something else (as the gray-out reads a block): the next sweep drops the copy again.
            _ = sealedOne.Pixels;
            for (var i = 0; i < 299; i++) atlas.BeginFrame();
            Assert.False(sealedOne.HoldsUnpacked);

            // Unused until evicted, then asked for again: uploaded anew from the packed copy.
            for (var i = 0; i < 900; i++) atlas.BeginFrame();
            Assert.Equal(0, atlas.Count);
            Assert.Equal(Page(atlas.Get(plain, 1f), plain), Page(atlas.Get(sealedOne, 1f), sealedOne));
            Assert.False(sealedOne.HoldsUnpacked);
        }
    }

    /// <summary>A gradient with a soft alpha edge, so premultiplying and halving both have work to do.</summary>
    private static PixelImage Picture(int width, int height)
    {
        var image = new PixelImage(width, height);
        var px = image.WritablePixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                px[i] = (byte)(x * 3);
                px[i + 1] = (byte)(y * 5);
                px[i + 2] = (byte)(x ^ y);
                px[i + 3] = (byte)Math.Min(255, (x + y) * 4);
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>The page's bytes under <paramref name="region"/>.</summary>
    private static unsafe byte[] Page(AtlasRegion region, PixelImage image)
    {
        var shot = Raylib.LoadImageFromTexture(region.Page);
        try
        {
            int x = (int)region.X, y = (int)region.Y;
            var w = (int)MathF.Round(region.ScaleX * image.Width);
            var h = (int)MathF.Round(region.ScaleY * image.Height);
            var bytes = new byte[w * h * 4];
            var data = (byte*)shot.Data;
            for (var row = 0; row < h; row++)
            {
                new ReadOnlySpan<byte>(data + ((y + row) * shot.Width + x) * 4, w * 4).CopyTo(bytes.AsSpan(row * w * 4));
            }
            Assert.Contains(bytes, b => b != 0);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
