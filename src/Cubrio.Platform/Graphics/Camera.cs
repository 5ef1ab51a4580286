using System.Numerics;

namespace Cubrio.Platform.Graphics;

/// <summary>
/// An orthographic camera. Screen coordinates are pixels from the top-left corner, y downwards;
/// world coordinates have y upwards.
/// </summary>
public sealed class Camera
{
    public Vector2 Position { get; set; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => ScreenHeight == 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    public Color Background { get; set; } = Color.Black;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Position.X + (screen.X - ScreenWidth * 0.5f) / ppu,
            Position.Y - (screen.Y - ScreenHeight * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            ScreenWidth * 0.5f + (world.X - Position.X) * ppu,
            ScreenHeight * 0.5f - (world.Y - Position.Y) * ppu);
    }
}
