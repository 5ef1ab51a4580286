/*
 * Creates the basic UI nodes that ScreensBuilder puts together. Rect and FullScreen make a node
 * with its rectangle, one placed and one stretched; the picture, text and button helpers start
 * from one of these and add what is drawn. Nodes are attached to their parent at once, so the
 * order of calls fixes the order of children, which some callers index.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Scenes;

/// <summary>Small helpers that keep the screen builders readable: rectangles, pictures, texts and buttons.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up: 0 is the bottom edge and 1 the top.
    /// That is why positions under Top are negative, such as -110 for the pause title.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static Node Rect(GameEngine engine, Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = engine.CreateNode(name, parent);
        node.AddComponent<UiRect>().Place(anchor, position, size);
        return node;
    }

    public static Node FullScreen(GameEngine engine, Node parent, string name)
    {
        var node = engine.CreateNode(name, parent);
        node.AddComponent<UiRect>().Stretch();
        return node;
    }

    public static UiImage Image(GameEngine engine, Node parent, string name, Sprite? sprite, Color colour, Vector2 anchor, Vector2 position, Vector2 size, bool catchesPointer = false)
    {
        var node = Rect(engine, parent, name, anchor, position, size);
        // Keeps the proportions only of a sprite without a border. One with a border is free to
        // stretch to the given size, and with no sprite there are no proportions to keep.
        return node.AddComponent(new UiImage { Sprite = sprite, Color = colour, RaycastTarget = catchesPointer, PreserveAspect = sprite is not null && sprite.Border.IsEmpty });
    }

    /// <summary>
    /// Covers the parent and catches the pointer, so presses beside a panel's buttons do not reach
    /// what lies behind.
    /// </summary>
    public static UiImage Backdrop(GameEngine engine, Node parent, Color colour)
    {
        var node = FullScreen(engine, parent, "Backdrop");
        return node.AddComponent(new UiImage { Color = colour, RaycastTarget = true });
    }

    public static UiText Text(GameEngine engine, Node parent, string name, string text, float fontSize, Color colour, Vector2 anchor, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var node = Rect(engine, parent, name, anchor, position, size);
        var t = node.AddComponent(new UiText { FontSize = fontSize, Color = colour, Align = align });
        t.Set(text);
        return t;
    }

    /// <summary>A rounded button with an optional icon left of its label.</summary>
    public static UiButton Button(GameEngine engine, Node parent, string name, Sprite shape, Color colour, Vector2 anchor, Vector2 position, Vector2 size,
        string? label = null, Sprite? icon = null, float fontSize = 56f)
    {
        var node = Rect(engine, parent, name, anchor, position, size);
        node.AddComponent(new UiImage { Sprite = shape, Color = colour });
        var button = node.AddComponent<UiButton>();
        var iconSize = size.Y * 0.46f;
        if (icon is not null)
        {
            // Alone, the icon is centred; with a label it moves to the left end. For a 640 by 170
            // button, x = -320 + 93.5 = -226.5, and the icon is 78.2 wide.
            var x = label is null ? 0f : -size.X * 0.5f + size.Y * 0.55f;
            Image(engine, node, "Icon", icon, Color.White, Centre, new Vector2(x, 0f), new Vector2(iconSize, iconSize));
        }
        if (label is not null)
        {
            // An icon pushes the label right by a fifth of the height. At 640 by 170 that is 34,
            // and the box is 640 - 68 = 572 wide, so it ends exactly at the button's right edge,
            // 320.
            var shift = icon is null ? 0f : size.Y * 0.2f;
            Text(engine, node, "Label", label, fontSize, Color.White, Centre, new Vector2(shift, 0f), new Vector2(size.X - size.Y * 0.4f, size.Y));
        }
        return button;
    }

    public static UiGroup Group(Node node) => node.AddComponent<UiGroup>();
}
