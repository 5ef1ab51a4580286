/*
 * Tests the fade of block colours to gray at three scales: the pictures of a palette, the blocks
 * on a board, and the whole screen. The palette tests call SettupTexture on a small two-sprite
 * palette and then compare its levels with blends computed here. The board tests use a
 * GameHarness, where GrayScaleMap swaps the sprite each block renders while its palette entry
 * stays as it was. The screen test watches a shader keyword and a factor that have to move
 * together.
 */
using Cubrio.Game.Board;
using Cubrio.Platform.Graphics;

namespace Cubrio.Tests.Board;

public sealed class GrayOutTests
{
    // Saturated, dark, transparent and half-transparent pixels: the blend must not touch alpha anywhere.
    private static readonly byte[] Pixels =
    [
        200, 40, 10, 255, /**/ 0, 0, 255, 128, /**/ 255, 255, 255, 0, /**/ 12, 200, 90, 77,
        90, 90, 90, 255, /**/ 255, 0, 0, 255, /**/ 0, 255, 0, 200, /**/ 1, 2, 3, 4,
    ];

    /// <summary>
    /// Repeats the 32 sample bytes over the image; 4 by 2 pixels of four bytes use them exactly
    /// once. The shift is added to every byte, alpha included, and the cast wraps, so 255 + 1
    /// becomes 0. That gives two images of one size with different pixels.
    /// </summary>
    private static PixelImage Image(int width, int height, int shift = 0)
    {
        var image = new PixelImage(width, height) { Name = "Test" + shift };
        var pixels = image.WritablePixels;
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(Pixels[i % Pixels.Length] + shift);
        return image;
    }

    private static Cubrio_ColorControl SmallPalette(int preload = 10) => new()
    {
        sprites = [new SpriteData(new Sprite(Image(4, 2), 4f), 0), new SpriteData(new Sprite(Image(4, 2, 1), 4f), 1)],
        preload = preload,
    };

    /// <summary>
    /// Compares references, not pixels: a copy that looks the same does not count as the block's
    /// own palette sprite.
    /// </summary>
    private static bool ShowsPalette(Cubrio_CubeUnit b) => ReferenceEquals(b.render.Sprite, b.myData.sprite);

    /// <summary>
    /// With ten levels the index is t times 10, rounded and capped at 9. So 0.25 gives 2.5 and goes
    /// to 2, 0.75 gives 7.5 and goes to 8, and both 0.96 and 1 reach 10 and fall back to 9.
    /// </summary>
    [Theory]
    [InlineData(0.96f, 9)]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 8)]
    [InlineData(0f, 0)]
    [InlineData(1f, 9)]
    [InlineData(0.5f, 5)]
    public void GetSprite_takes_the_nearest_level_halves_to_even_and_never_past_the_deepest(float t, int level)
    {
        var palette = SmallPalette();
        palette.SettupTexture();

        Assert.Same(palette.Level(1, level), palette.GetSprite(1, t));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.4f, 0f)]
    public void A_gray_picture_moves_each_pixel_towards_its_luma_and_keeps_alpha(float t, float applied)
    {
        var palette = SmallPalette();
        // Has to come before CreateSprite, which throws on a palette that has not been set up.
        palette.SettupTexture();
        var source = palette.sprites[0].sprite!.Image;

        var sprite = palette.CreateSprite(source, t);

        Assert.NotSame(source, sprite.Image);
        Assert.Equal((4, 2, 4f, 0.5f, 0.5f), (sprite.Image.Width, sprite.Image.Height, sprite.PixelsPerUnit, sprite.Pivot.X, sprite.Pivot.Y));
        var got = sprite.Image.Pixels;
        for (var i = 0; i < got.Length; i += 4)
        {
            var (r, g, b) = (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
            var luma = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            for (var ch = 0; ch < 3; ch++)
            {
                // For the first pixel (200, 40, 10) the luma is 71.85, so at 0.3 red becomes 200 -
                // 0.3 * 128.15 = 161.555. The margin of 0.51 accepts rounding to 162 but not
                // truncation to 161.
                var expected = Pixels[i + ch] + applied * (luma - Pixels[i + ch]);
                Assert.InRange(got[i + ch], expected - 0.51, expected + 0.51);
            }
            Assert.Equal(Pixels[i + 3], got[i + 3]);
        }
    }

    [Fact]
    public void The_levels_run_from_the_unchanged_colour_to_one_step_short_of_full_gray()
    {
        var palette = SmallPalette(preload: 4);
        palette.SettupTexture();

        Assert.Equal((4, 2, 4f), (palette.width, palette.height, palette.pixelsPerUnit));
        Assert.Equal([4, 4], palette.preloadSprite.Select(levels => levels.Length));
        for (var i = 0; i < 2; i++)
        {
            var source = palette.sprites[i].sprite!.Image;
            Assert.Same(source, palette.spriteTexs[i]);
            Assert.Equal(source.Pixels.ToArray(), palette.Level(i, 0).Image.Pixels.ToArray());
            // Four levels stand for 0, 0.25, 0.5 and 0.75. The deepest is therefore 3/4 of the way
            // and full gray is not among them.
            Assert.Equal(palette.CreateSprite(source, 0.75f).Image.Pixels.ToArray(), palette.Level(i, 3).Image.Pixels.ToArray());
        }
    }

    [Fact]
    public void Gray_pictures_refuse_a_palette_they_cannot_build()
    {
        // Each case breaks one precondition of SettupTexture. The last pair, 4 by 2 and 2 by 4,
        // has equal pixel counts, so width and height must be compared separately.
        var cases = new (string Why, Cubrio_ColorControl Palette, Type Error)[]
        {
            ("no levels", SmallPalette(preload: 0), typeof(InvalidOperationException)),
            ("an entry without a sprite", new() { sprites = [new SpriteData(new Sprite(Image(4, 2), 4f), 0), new SpriteData(null, 1)] }, typeof(InvalidOperationException)),
            ("sizes that differ", new() { sprites = [new SpriteData(new Sprite(Image(4, 2), 4f), 0), new SpriteData(new Sprite(Image(2, 4), 4f), 1)] }, typeof(ArgumentException)),
        };
        foreach (var (why, palette, error) in cases)
        {
            var thrown = Record.Exception(palette.SettupTexture);
            // The exact type is compared, so a subclass such as ArgumentNullException would not
            // pass for ArgumentException.
            Assert.True(thrown?.GetType() == error, $"{why}: expected {error.Name}, got {thrown?.GetType().Name ?? "nothing"}");
        }
        Assert.Throws<InvalidOperationException>(() => SmallPalette().CreateSprite(Image(4, 2), 0.5f));
    }

    [Fact]
    public void The_board_fades_block_by_block_to_gray_pictures_of_its_own_colours_and_back()
    {
        var h = new GameHarness();
        h.Grid.ReturnAllBlocks();
        var colours = h.Root.colorControl;
        var count = colours.sprites.Length;
        var blocks = new[] { (0, 0), (0, 5), (1, 2), (2, 7), (3, 3), (5, 1), (6, 6), (7, 0), (7, 7) }
            .Select((cell, i) => h.Fill(cell.Item1, cell.Item2, i % count))
            .ToArray();
        // The palette entries are kept to show that neither direction of the fade replaces them.
        // They are what each block finds its colour by on the way back.
        var entries = blocks.Select(b => b.myData).ToArray();
        var depths = new[] { h.Grid.nonGray, h.Grid.halfGray, h.Grid.fullGray };
        // Time for one whole fade and two more waits. It is run after each goal is reached, to
        // prove that no late step changes a block again.
        var settle = h.Grid.durationGray + 2 * h.Grid.waitUnit;

        h.Grid.GrayScaleMap(true);
        // The first block starts at once; the rest wait their turn.
        Assert.Single(blocks, b => !ShowsPalette(b));

        Assert.True(h.Host.RunUntil(() => blocks.All(b => b.render.Sprite == colours.GetSprite(b.GetSpriteID, b.targetGray))), "the board did not turn gray");
        h.Host.RunSeconds(settle);
        foreach (var b in blocks)
        {
            Assert.Contains(b.targetGray, depths);
            Assert.Same(colours.GetSprite(b.GetSpriteID, b.targetGray), b.render.Sprite);
            // The sprite must come from the preloaded levels; one built during the fade would fail
            // here even with the same pixels.
            Assert.Contains(b.render.Sprite, colours.preloadSprite[b.GetSpriteID]);
        }
        Assert.Equal(entries, blocks.Select(b => b.myData));

        h.Grid.GrayScaleMap(false);
        Assert.True(h.Host.RunUntil(() => blocks.All(ShowsPalette)), "the board did not get its colours back");
        h.Host.RunSeconds(settle);
        Assert.All(blocks, b => Assert.True(ShowsPalette(b)));
        Assert.Equal(entries, blocks.Select(b => b.myData));
    }

    [Fact]
    public void An_empty_board_fades_at_once_and_a_block_taken_off_mid_fade_keeps_its_colour()
    {
        var h = new GameHarness();
        h.Grid.ReturnAllBlocks();

        // With no blocks there is nothing to wait for, so the coroutine must end within
        // StartCoroutine, before a frame passes.
        Assert.False(h.Grid.StartCoroutine(h.Grid.StartGrayScale(true)).IsRunning);

        var block = h.Fill(4, 4, 2);
        h.Grid.GrayScaleMap(true);
        Assert.False(ShowsPalette(block));
        // The block leaves the board while its fade is running, then gets a palette sprite again.
        // Running for twice the fade time shows that the old fade no longer writes to it.
        h.Grid.ReturnAllBlocks();
        block.SetSprite(h.Root.colorControl.GetSpriteData(2));
        h.Host.RunSeconds(h.Grid.durationGray * 2);
        Assert.True(ShowsPalette(block));
    }

    [Fact]
    public void Random_depths_go_mostly_full_some_half_and_a_few_light()
    {
        var h = new GameHarness(seed: 11);
        const int draws = 20_000;
        var grid = h.Grid;
        // Draws are grouped by exact value, so the three depths must differ from each other for
        // the shares to be told apart.
        var tally = Enumerable.Range(0, draws).Select(_ => grid.GetRandGray()).GroupBy(d => d).ToDictionary(g => g.Key, g => g.Count() / (double)draws);

        Assert.Equal(3, tally.Count);
        // The seed is fixed and the ranges are wide: at 20,000 draws a share near 0.76 has a
        // standard deviation of about 0.003, against a margin of 0.04.
        Assert.InRange(tally[grid.fullGray], 0.72, 0.80);
        Assert.InRange(tally[grid.halfGray], 0.11, 0.17);
        Assert.InRange(tally[grid.nonGray], 0.07, 0.13);
    }

    [Fact]
    public void The_screen_gray_fades_in_and_out_through_the_global_switch()
    {
        var h = new GameHarness();
        var shaders = h.Engine.Shaders;
        var gray = h.Engine.CreateNode("ScreenGray").AddComponent(new Cubrio_ColorController { durationGray = 0.3f, maxGray = 0.8f });
        h.Host.Frame();

        gray.GrayOn();
        Assert.True(shaders.IsKeywordEnabled("GRAYSCALE_ON"));
        h.Host.RunFrames(3);
        // Both ends are left out of the range, so a jump straight to 0.8 would fail as surely as a
        // fade that never started.
        Assert.InRange(shaders.GetFloat("_GrayScaleFactor"), 0.01f, 0.79f);
        h.Host.RunSeconds(0.5);
        Assert.Equal(0.8f, shaders.GetFloat("_GrayScaleFactor"));

        gray.GrayOffAnim();
        h.Host.RunFrames(3);
        // The keyword must outlast the fade-out; dropped at its start, the remaining gray would
        // vanish in one step.
        Assert.True(shaders.IsKeywordEnabled("GRAYSCALE_ON"));
        Assert.InRange(shaders.GetFloat("_GrayScaleFactor"), 0.01f, 0.79f);
        h.Host.RunSeconds(0.5);
        // The fallback of -1 separates a factor written as 0 from one that was not set.
        Assert.Equal((false, 0f), (shaders.IsKeywordEnabled("GRAYSCALE_ON"), shaders.GetFloat("_GrayScaleFactor", -1f)));

        gray.GrayOn();
        h.Host.RunFrames(3);
        // GrayOff cuts a fade-in short after three frames. The half second that follows would
        // reveal a fade still raising the factor.
        gray.GrayOff();
        h.Host.RunSeconds(0.5);
        Assert.Equal((false, 0f), (shaders.IsKeywordEnabled("GRAYSCALE_ON"), shaders.GetFloat("_GrayScaleFactor", -1f)));
    }
}
