using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Platform.Ui;

/// <summary>A picture (or a plain colour when there is no sprite) filling its node's rectangle.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, so nothing below it is hit.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keep the sprite's aspect, fitting it inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
