/*
 * Checks the drawn sprites for the properties that placing, stretching, tinting and telling them
 * apart depend on. The tests read raw pixels through Alpha and AssertSame, and look sprites up by
 * property name through Sprite when a theory supplies the name. Colours are compared in two ways:
 * Distance finds the nearest base colour, and OkLab measures how different two colours look.
 * Nearly all of this runs on one shared art set, while the tests for packing and repeatability
 * create a second one.
 */
using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Platform.Graphics;

namespace Cubrio.Tests.Art;

public sealed class GameArtTests
{
    /// <summary>
    /// Built once for the class and only read by the tests. A test that wrote to it would change
    /// what the others see.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last. In a 128 wide image (64, 64)
    /// is byte (64 * 128 + 64) * 4 + 3 = 33027.
    /// </summary>
    private static byte Alpha(PixelImage image, int x, int y) => image.Pixels[(y * image.Width + x) * 4 + 3];

    [Fact]
    public void Blocks_are_one_unit_solid_in_the_middle_clear_at_the_corners_and_in_their_own_colour()
    {
        Assert.True(Art.BlockSprites.Count >= 8);
        // Sprites and colours are parallel lists: index i in one must belong to index i in the
        // other, which the nearest-colour check below relies on.
        Assert.Equal(Art.BlockSprites.Count, Art.BlockColors.Count);
        for (var i = 0; i < Art.BlockSprites.Count; i++)
        {
            var block = Art.BlockSprites[i];
            var image = block.Image;
            Assert.Equal((128, 128), (image.Width, image.Height));
            // 128 pixels at 128 pixels per unit make a block exactly one world unit wide, with the
            // pivot in its middle.
            Assert.Equal(128f, block.PixelsPerUnit);
            Assert.Equal(new Vector2(0.5f, 0.5f), block.Pivot);
            Assert.Equal(255, Alpha(image, 64, 64));
            // Besides the four corners, the middles of the top and left edges must be clear too,
            // so a block never paints right up to those edges.
            foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127), (64, 0), (0, 64) })
            {
                Assert.True(Alpha(image, x, y) == 0, $"{block.Name} should leave ({x}, {y}) clear so neighbours read apart");
            }
            // The face must be nearer its own base colour than any other, or sprites and colours are out of step.
            var face = image.GetPixel(64, 70);
            // MinBy returns the first index on a tie, so two equal base colours would also fail
            // here, at the later of the two.
            var nearest = Enumerable.Range(0, Art.BlockColors.Count).MinBy(j => Distance(face, Art.BlockColors[j]));
            Assert.Equal(i, nearest);
        }
    }

    [Fact]
    public void Block_colours_are_clearly_apart_to_the_eye()
    {
        var colours = Art.BlockColors;
        for (var i = 0; i < colours.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a colour with itself; eight
            // colours give 28 pairs.
            for (var j = i + 1; j < colours.Count; j++)
            {
                // OKLab distance: 0.02 is barely noticeable; blocks must be told apart at a glance.
                var d = Vector3.Distance(OkLab(colours[i]), OkLab(colours[j]));
                Assert.True(d > 0.1f, $"colours {i} and {j} are only {d:F3} apart");
            }
        }
    }

    /// <summary>
    /// The names are turned back into sprites by reflection in Sprite, so nameof keeps the rows in
    /// step when a property is renamed.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Placements => new()
    {
        // name, world width, world height, pivot x, pivot y
        { nameof(GameArt.BoardCell), 1f, 1f, 0f, 0f },
        { nameof(GameArt.HintOutline), 1f, 1f, 0.5f, 0.5f },
        { nameof(GameArt.BlockShadow), 1.25f, 1.25f, 0.5f, 0.5f },
        { nameof(GameArt.IconClose), 1f, 1f, 0.5f, 0.5f },
        { nameof(GameArt.Glow), 1f, 1f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprites_that_are_placed_on_the_grid_have_the_size_and_pivot_it_assumes(string name, float width, float height, float pivotX, float pivotY)
    {
        var sprite = Sprite(name);
        // Size and pivot are compared without tolerance, since a small error would show as an
        // offset on the grid.
        Assert.Equal(new Vector2(width, height), sprite.WorldSize);
        Assert.Equal(new Vector2(pivotX, pivotY), sprite.Pivot);
    }

    [Fact]
    public void Finger_pivot_is_on_the_fingertip()
    {
        var image = Art.Finger.Image;
        var px = (int)(Art.Finger.Pivot.X * image.Width);
        // The pivot's Y counts up from the bottom while pixel rows count down from the top, hence
        // the flip: a pivot Y of 0.75 in a 128 high image is row 32.
        var py = (int)((1f - Art.Finger.Pivot.Y) * image.Height);
        Assert.True(Alpha(image, px, py) > 200, "the pivot should sit on the drawn finger");
        // The last ten rows above the pivot are left out, so the outline of the tip may reach a
        // little above it.
        for (var y = 0; y < py - 10; y++)
        {
            for (var x = 0; x < image.Width; x++) Assert.True(Alpha(image, x, y) == 0, $"nothing of the hand should reach above its tip, found ({x}, {y})");
        }
    }

    [Theory]
    [InlineData(nameof(GameArt.BoardFrame))]
    [InlineData(nameof(GameArt.Panel))]
    [InlineData(nameof(GameArt.Button))]
    public void Nine_slice_edges_do_not_change_along_the_direction_they_are_stretched(string name)
    {
        var sprite = Sprite(name);
        var image = sprite.Image;
        var b = sprite.Border;
        Assert.False(b.IsEmpty);
        // Some middle must remain between the borders in both directions; without it the loops
        // below would have nothing to compare and would pass.
        Assert.True(b.Left + b.Right < image.Width && b.Top + b.Bottom < image.Height);
        // If a rounded corner spilled past the border, stretching would smear it along the edge.
        for (var y = 0; y < image.Height; y++)
        {
            // Each row is held against its own first stretched pixel, at column b.Left, so rows
            // may differ from each other but not change along their length.
            for (var x = b.Left; x < image.Width - b.Right; x++) AssertSame(image, x, y, b.Left, y);
        }
        for (var x = 0; x < image.Width; x++)
        {
            // The same for the vertical direction: each column is held against its pixel in row
            // b.Top.
            for (var y = b.Top; y < image.Height - b.Bottom; y++) AssertSame(image, x, y, x, b.Top);
        }
    }

    [Fact]
    public void Tintable_pieces_and_icons_are_pure_white_with_clear_surroundings()
    {
        Sprite[] white =
        [
            Art.Panel, Art.Circle, Art.Ring, Art.Glow, Art.Sparkle, Art.HintOutline, Art.IconPause, Art.IconPlay,
            Art.IconSoundOn, Art.IconSoundOff, Art.IconClose, Art.IconRestart, Art.IconHome, Art.IconPrivacy,
            Art.IconQuit, Art.IconStar,
        ];
        foreach (var sprite in white)
        {
            var image = sprite.Image;
            var p = image.Pixels;
            var ink = 0;
            for (var i = 0; i < p.Length; i += 4)
            {
                // The colour of a fully clear pixel is never seen, so it is not checked.
                // Half-clear edge pixels are, because a tint multiplies them as well.
                if (p[i + 3] == 0) continue;
                ink++;
                Assert.True(p[i] == 255 && p[i + 1] == 255 && p[i + 2] == 255, $"{sprite.Name} has a coloured pixel, so a tint would come out wrong");
            }
            // More than a twentieth of the image must be drawn, so an empty sprite can't pass the
            // white check by having no pixels to test. For 128 x 128 that means over 819 pixels.
            Assert.True(ink > image.Width * image.Height / 20, $"{sprite.Name} is nearly empty");
            Assert.Equal(0, Alpha(image, 0, 0));
        }
    }

    [Fact]
    public void Fresh_art_is_sealed_and_held_only_packed_until_something_reads_it()
    {
        // A new set is needed here because other tests have read pixels of the shared one, and
        // reading is what may unpack an image.
        var art = GameArt.Create().WaitAll().All().Select(s => s.Image).ToList();
        Assert.All(art, image => Assert.True(image.IsSealed && !image.HoldsUnpacked, $"{image.Name} holds its unpacked pixels"));
        // The art is flat colour and gradients: packed, it takes a fraction of its pixels.
        Assert.True(art.Sum(i => (long)i.PackedByteCount) * 4 < art.Sum(i => (long)i.ByteCount), "the art packs poorly");
        // A sealed image must refuse a write by throwing, not ignore it.
        Assert.Throws<InvalidOperationException>(() => art[0].SetPixel(0, 0, Color.White));
    }

    [Fact]
    public void Every_sprite_is_named_uniquely_and_drawn_the_same_every_time()
    {
        var first = Art.All().ToList();
        // Drawn independently of the shared set and compared index by index, so the order of All()
        // has to be stable as well as the pixels.
        var second = GameArt.Create().All().ToList();
        Assert.All(first, s => Assert.False(string.IsNullOrEmpty(s.Name)));
        Assert.Equal(first.Count, first.Select(s => s.Name).Distinct().Count());
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Image.Pixels.SequenceEqual(second[i].Image.Pixels), $"{first[i].Name} differs between runs");
        }
    }

    /// <summary>
    /// The name must be a public property of GameArt that holds a Sprite; any other name ends in an
    /// exception here rather than a failed assertion.
    /// </summary>
    private static Sprite Sprite(string name) => (Sprite)typeof(GameArt).GetProperty(name)!.GetValue(Art)!;

    /// <summary>
    /// Compares all four channels, alpha included, and allows a difference of 2 out of 255 for
    /// rounding in gradients and soft edges.
    /// </summary>
    private static void AssertSame(PixelImage image, int x, int y, int refX, int refY)
    {
        var i = (y * image.Width + x) * 4;
        var j = (refY * image.Width + refX) * 4;
        for (var k = 0; k < 4; k++)
        {
            Assert.True(Math.Abs(image.Pixels[i + k] - image.Pixels[j + k]) <= 2, $"{image.Name} ({x}, {y}) differs from ({refX}, {refY})");
        }
    }

    /// <summary>
    /// Plain distance between the red, green and blue parts, ignoring alpha. It only has to rank
    /// the base colours, so it need not match the eye.
    /// </summary>
    private static float Distance(Color a, Color b) => Vector3.Distance(new Vector3(a.R, a.G, a.B), new Vector3(b.R, b.G, b.B));

    /// <summary>
    /// Converts to OKLab, where equal distances look about equally different: decode to linear
    /// light, mix into three cone responses, take cube roots, then mix again. The result holds
    /// lightness, green to red, and blue to yellow; white comes out near (1, 0, 0).
    /// </summary>
    private static Vector3 OkLab(Color c)
    {
        // Undoes the sRGB curve, which is a straight line near black and a power above it; 0.5
        // becomes about 0.214. The mixing below is only valid on linear values.
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        var m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        var s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return new Vector3(
            0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }
}
