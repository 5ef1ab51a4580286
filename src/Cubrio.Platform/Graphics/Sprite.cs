using System.Numerics;

namespace Cubrio.Platform.Graphics;

/// <summary>A picture cut from a <see cref="PixelImage"/>, with a pivot and a size in world units.</summary>
public sealed class Sprite
{
    public Sprite(PixelImage image, float pixelsPerUnit, Vector2? pivot = null, SpriteBorder border = default)
    {
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public PixelImage Image { get; }

    /// <summary>How many image pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The point the sprite is placed by, 0..1 from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice margins in pixels; zero draws the picture stretched whole.</summary>
    public SpriteBorder Border { get; }

    public string Name => Image.Name;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);
}

/// <summary>Nine-slice margins in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;

    public static SpriteBorder All(int px) => new(px, px, px, px);
}
