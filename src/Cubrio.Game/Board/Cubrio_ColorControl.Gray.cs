using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// The gray pictures of the palette, one row of levels per colour, for the game-over fade. Each is made the first
/// time the fade asks for it: the fade of one game over uses a few levels of the colours on the board, and the
/// 80 pictures made up front held 5 MB for the whole run. The pixels are the same either way.
/// </summary>
public sealed partial class Cubrio_ColorControl
{
    private const float LumaR = 0.2126f;
    private const float LumaG = 0.7152f;
    private const float LumaB = 0.0722f;

    public PixelImage[] spriteTexs = [];
    /// <summary>Per colour, its levels; null until <see cref="Level"/> first makes one.</summary>
    public Sprite?[][] preloadSprite = [];
    public int preload = 10;
    public int width;
    public int height;
    public float pixelsPerUnit;

    partial void StartGray() => SettupTexture();

    /// <summary>Readies <see cref="preloadSprite"/> for every palette colour at levels 0 .. (preload - 1) / preload, made when asked.</summary>
    public void SettupTexture()
    {
        if (preload < 1) throw new InvalidOperationException($"preload is {preload}; the gray-out needs at least one level");
        if (sprites.Length == 0)
        {
            spriteTexs = [];
            preloadSprite = [];
            return;
        }
        var first = PaletteImage(0);
        width = first.Width;
        height = first.Height;
        pixelsPerUnit = sprites[0].sprite!.PixelsPerUnit;

        spriteTexs = new PixelImage[sprites.Length];
        preloadSprite = new Sprite?[sprites.Length][];
        for (var i = 0; i < sprites.Length; i++)
        {
            var texture = PaletteImage(i);
            CheckSize(texture);
            spriteTexs[i] = texture;
            preloadSprite[i] = new Sprite?[preload];
        }
    }

    /// <summary>Level <paramref name="k"/> of palette entry <paramref name="ID"/> (depth k / preload), made at its first use.</summary>
    public Sprite Level(int ID, int k)
    {
        var levels = preloadSprite[ID];
        if (levels[k] is { } made) return made;
        var texture = spriteTexs[ID];
        var luma = new float[width * height];
        Luma(texture.Pixels, luma);
        return levels[k] = Blend(texture, luma, (float)k / preload, k);
    }

    /// <summary>The gray picture of palette entry <paramref name="ID"/> nearest to depth <paramref name="t"/>.</summary>
    public Sprite GetSprite(int ID, float t)
    {
        var k = (int)MathF.Round(preload * t, MidpointRounding.ToEven);
        return Level(ID, Math.Clamp(k, 0, preload - 1));
    }

    /// <summary>
    /// A new picture of <paramref name="texture"/> moved towards its own luma by <paramref name="t"/> (0 colour,
    /// 1 gray), alpha kept; sized and scaled like the palette.
    /// </summary>
    public Sprite CreateSprite(PixelImage texture, float t)
    {
        CheckSize(texture);
        var luma = new float[width * height];
        Luma(texture.Pixels, luma);
        return Blend(texture, luma, t, -1);
    }

    private PixelImage PaletteImage(int i) =>
        sprites[i].sprite?.Image ?? throw new InvalidOperationException($"palette entry {i} has no sprite");

    private void CheckSize(PixelImage texture)
    {
        if (width <= 0 || height <= 0) throw new InvalidOperationException("the palette's picture size is set by SettupTexture");
        if (texture.Width != width || texture.Height != height)
        {
            throw new ArgumentException(
                $"'{texture.Name}' is {texture.Width}x{texture.Height}; the palette's gray pictures are {width}x{height}",
                nameof(texture));
        }
    }

    private static void Luma(ReadOnlySpan<byte> rgba, Span<float> luma)
    {
        for (int p = 0, i = 0; p < luma.Length; p++, i += 4)
        {
            luma[p] = LumaR * rgba[i] + LumaG * rgba[i + 1] + LumaB * rgba[i + 2];
        }
    }

    private Sprite Blend(PixelImage texture, ReadOnlySpan<float> luma, float t, int level)
    {
        t = Math.Clamp(t, 0f, 1f);
        var image = new PixelImage(width, height)
        {
            Name = level >= 0 ? $"{texture.Name}Gray{level}" : $"{texture.Name}Gray",
        };
        ReadOnlySpan<byte> src = texture.Pixels;
        Span<byte> dst = image.WritablePixels;
        for (int p = 0, i = 0; p < luma.Length; p++, i += 4)
        {
            var y = luma[p];
            // Each result lies between the channel and the luma, both within 0..255, so no clamp is needed.
            dst[i] = (byte)(src[i] + t * (y - src[i]) + 0.5f);
            dst[i + 1] = (byte)(src[i + 1] + t * (y - src[i + 1]) + 0.5f);
            dst[i + 2] = (byte)(src[i + 2] + t * (y - src[i + 2]) + 0.5f);
            dst[i + 3] = src[i + 3];
        }
        image.Apply();
        // Made in the frame the fade first asks for it and kept for the run: packed on the pool, so the atlas can
        // let the unpacked copy go once it is on a page.
        image.SealOnPool();
        return new Sprite(image, pixelsPerUnit, new Vector2(0.5f, 0.5f));
    }
}
