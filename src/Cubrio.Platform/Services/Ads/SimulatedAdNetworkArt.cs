using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The test ads' plain pictures (a rounded panel, a disc) and the helpers that place them. The panels are drawn in
/// the same navy glass as the game around them (a deep card with a lighter rim, light ink), so the kit's screens read
/// as part of the app rather than as a page of another one.
/// </summary>
internal sealed class SimulatedAdNetworkArt
{
    public static readonly Color Backdrop = Color.FromHex("#0B0E1FE6");
    public static readonly Color Card = Color.FromHex("#1E2545");
    public static readonly Color CardRim = Color.FromHex("#3A4680");
    public static readonly Color Ink = Color.FromHex("#F4F6FF");
    public static readonly Color Muted = Color.FromHex("#9AA3C7");
    public static readonly Color Badge = Color.FromHex("#FFD45C");
    public static readonly Color BadgeInk = Color.FromHex("#12162B");
    public static readonly Color Accent = Color.FromHex("#4C7DFF");
    public static readonly Color Strip = Color.FromHex("#1E2638");
    public static readonly Color StripText = Color.FromHex("#DCE3F0");
    public static readonly Color Button = Color.FromHex("#2E3763");

    /// <summary>The close glyph: a multiplication sign, as the game's own panels have, never the letter.</summary>
    public const string CloseGlyph = "\u00D7";

    /// <summary>Width of a card's lighter rim, in screen pixels.</summary>
    private const float Rim = 3f;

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

    /// <summary>
    /// A card: the lighter rim is the card's own picture and a face of the card colour lies inside it. Answers the
    /// rim, which is what gets placed; what is added to it afterwards draws over the face.
    /// </summary>
    public UiImage CardImage(GameEngine engine, Node parent, string name, bool catchesPointer = true)
    {
        var rim = Image(engine, parent, name, Panel, CardRim, catchesPointer);
        var face = Image(engine, rim.Node, "Face", Panel, Card, catchesPointer: false);
        face.Node.GetComponent<UiRect>()!.Stretch(Rim, Rim, Rim, Rim);
        return rim;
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

    /// <summary>A disc button with the close glyph, for closing a panel.</summary>
    public UiButton CloseButton(GameEngine engine, Node parent, Action onClick)
    {
        var node = Rect(engine, parent, "Close");
        node.AddComponent(new UiImage { Sprite = Disc, Color = Button, PreserveAspect = true });
        var button = node.AddComponent<UiButton>();
        button.Click += onClick;
        var label = Text(engine, node, "Label", Color.White);
        label.Node.GetComponent<UiRect>()!.Stretch();
        label.Set(CloseGlyph);
        return button;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        c.Node.GetComponent<UiRect>()!.Place(anchor, position, size, pivot);
}
