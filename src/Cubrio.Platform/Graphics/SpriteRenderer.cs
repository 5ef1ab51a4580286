namespace Cubrio.Platform.Graphics;

/// <summary>Draws a sprite at its node, tinted.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
