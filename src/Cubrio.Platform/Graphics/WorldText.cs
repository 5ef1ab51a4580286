namespace Cubrio.Platform.Graphics;

/// <summary>Colour shared by several world texts; animating it changes all of them.</summary>
public sealed class TextMaterial
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A text drawn in world space, centred on its node.</summary>
public sealed class WorldText : Renderer
{
    public TextBuffer Text { get; } = new();

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>Own colour, multiplied with the material's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public TextMaterial? Material { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness as a share of the line height; a thin default keeps small texts crisp.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    public Color EffectiveColor => Material is null ? Color : Color * Material.Color;
}
