using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Platform.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text in its node's rectangle, vertically centred.</summary>
public sealed class UiText : Component
{
    public TextBuffer Text { get; } = new();

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Extra spacing between letters, canvas units.</summary>
    public float Spacing { get; set; }

    public void Set(string text) => Text.Set(text);

    public void SetNumber(long value) => Text.SetNumber(value);
}
