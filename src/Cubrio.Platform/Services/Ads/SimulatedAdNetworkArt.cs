using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Services.Ads;

/// <summary>The test ads' plain pictures (a rounded panel, a disc) and the helpers that place them.</summary>
internal sealed class SimulatedAdNetworkArt
{
    public static readonly Color Backdrop = Color.FromHex("#0B0F1AF0");
    public static readonly Color Card = Color.FromHex("#F4F6FB");
    public static readonly Color Ink = Color.FromHex("#1B2233");
    public static readonly Color Muted = Color.FromHex("#5A6478");
    public static readonly Color Badge = Color.FromHex("#FFC83D");
    public static readonly Color Strip = Color.FromHex("#1E2638");
    public static readonly Color StripText = Color.FromHex("#DCE3F0");
    public static readonly Color Button = Color.FromHex("#2B3550");

    private const int PanelSize = 48;
    private const int Corner = 16;

    public SimulatedAdNetworkArt()
    {
        Panel = new Sprite(Rounded(PanelSize, Corner, "ad-network-panel"), 100f, border: SpriteBorder.All(Corner));
        Disc = new Sprite(Rounded(64, 32, "ad-network-disc"), 100f);
    }

    /// <summary>A white rounded rectangle that stretches by its margins.</summary>
    public Sprite Panel { get; }

    public Sprite Disc { get; }

    private static PixelImage Rounded(int size, int radius, string name)
    {
        var image = new PixelImage(size, size) { Name = name };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded corner, softened over one pixel.
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - radius;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                image.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        image.Apply();
        return image;
    }

    public static Node Rect(GameEngine engine, Node parent, string name)
    {
        var node = engine.CreateNode(name, parent);
        node.AddComponent<UiRect>();
        return node;
    }

    public static UiImage Image(GameEngine engine, Node parent, string name, Sprite? sprite, Color colour, bool catchesPointer)
    {
        var node = Rect(engine, parent, name);
        return node.AddComponent(new UiImage { Sprite = sprite, Color = colour, RaycastTarget = catchesPointer });
    }

    public static UiText Text(GameEngine engine, Node parent, string name, Color colour, TextAlign align = TextAlign.Center)
    {
        var node = Rect(engine, parent, name);
        return node.AddComponent(new UiText { Color = colour, Align = align });
    }

    /// <summary>A disc button with a label, for closing a panel.</summary>
    public UiButton CloseButton(GameEngine engine, Node parent, Action onClick)
    {
        var node = Rect(engine, parent, "Close");
        node.AddComponent(new UiImage { Sprite = Disc, Color = Button, PreserveAspect = true });
        var button = node.AddComponent<UiButton>();
        button.Click += onClick;
        var label = Text(engine, node, "Label", Color.White);
        label.Node.GetComponent<UiRect>()!.Stretch();
        label.Set("X");
        return button;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        c.Node.GetComponent<UiRect>()!.Place(anchor, position, size, pivot);
}
