using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;
using Art = Cubrio.Platform.Services.Ads.SimulatedAdNetworkArt;

namespace Cubrio.Platform.Services.Consent;

/// <summary>
/// The consent form in the window: a card over a dimmed screen with the question, what the data is used
/// for, and two buttons of equal weight. The pointer presses a button; Tab and the arrow keys move a
/// visible focus between them and Enter or Space presses the focused one. Nothing has the focus until a
/// key gives it, so neither answer is put forward and a stray Enter answers nothing. The form needs an answer, so
/// while it is up it takes the back key and does nothing with it. The canvas works in screen pixels and
/// sits above every other one.
/// </summary>
public sealed class DesktopConsentPanel : Component, IBackKeyHandler
{
    /// <summary>Above the game, the loading cover (999) and the ad network's panels (30000).</summary>
    public const int CanvasSortOrder = 31000;

    // The game's navy glass, as the ad network's panels have it.
    private static readonly Color Backdrop = Art.Backdrop;
    private static readonly Color CardColour = Art.Card;
    private static readonly Color Ink = Art.Ink;
    private static readonly Color Muted = Art.Muted;
    private static readonly Color Accent = Art.Accent;
    private static readonly Vector2 TopLeft = new(0f, 1f);

    // Sizes in dp: a phone's 360 dp across the window's shorter side.
    private const float Pad = 24f;
    private const float MaxCardWidth = 420f;

    // A landscape window has height to spare for nothing: a wider card takes fewer lines.
    private const float MaxLandscapeCardWidth = 600f;
    private const float ButtonHeight = 46f;
    private const float ButtonGap = 12f;
    private const float BulletIndent = 22f;

    private readonly DesktopConsent _consent;
    private readonly List<Block> _blocks = [];
    private Node _root = null!;
    private UiImage _card = null!;
    private UiImage _ring = null!;
    private UiImage _ringGap = null!;
    private Vector2 _laidOutFor = new(-1, -1);

    internal DesktopConsentPanel(DesktopConsent consent) => _consent = consent;

    public Canvas Canvas { get; private set; } = null!;

    public UiButton AgreeButton { get; private set; } = null!;

    public UiButton DeclineButton { get; private set; } = null!;

    /// <summary>0: the consent button has the focus; 1: the other one; -1: neither.</summary>
    public int FocusIndex { get; private set; } = -1;

    public UiButton? FocusedButton => FocusIndex switch
    {
        0 => AgreeButton,
        1 => DeclineButton,
        _ => null,
    };

    public bool IsOpen => _root.ActiveSelf;

    /// <summary>The form's texts as drawn, line by line.</summary>
    public IEnumerable<string> Lines => _blocks.SelectMany(b => b.Texts).Where(t => t.Node.ActiveSelf).Select(t => t.Text.ToString());

    protected internal override void Awake()
    {
        var engine = Engine;
        Canvas = Node.AddComponent(new Canvas { SortOrder = CanvasSortOrder, MatchWidthOrHeight = 0f });
        var art = new Art();
        _root = Art.Rect(engine, Node, "Form");
        _root.GetComponent<UiRect>()!.Stretch();
        Art.Image(engine, _root, "Backdrop", null, Backdrop, catchesPointer: true).Node.GetComponent<UiRect>()!.Stretch();
        _card = art.CardImage(engine, _root, "Card");
        var card = _card.Node;
        _blocks.Add(new Block(engine, card, "Question", $"{_consent.AppName} asks for your consent to use your personal data to:", 19f, 1.3f, Ink, TextAlign.Center, 0f, 16f));
        _blocks.Add(new Block(engine, card, "Purposes",
            "Show personalised ads and content, measure ads and content, understand audiences and develop services", 15f, 1.35f, Ink, TextAlign.Left, BulletIndent, 10f)
        { Bullet = Dot(engine, card, art) });
        _blocks.Add(new Block(engine, card, "Storage", "Store and/or access information on this device", 15f, 1.35f, Ink, TextAlign.Left, BulletIndent, 16f)
        { Bullet = Dot(engine, card, art) });
        _blocks.Add(new Block(engine, card, "Processing",
            "Your personal data will be processed and information from your device (cookies, unique identifiers and other device data) may be stored by, accessed by and shared with our advertising partner, or used by this app.",
            13.5f, 1.4f, Muted, TextAlign.Left, 0f, 8f));
        _blocks.Add(new Block(engine, card, "LegitimateInterest",
            "If you do not consent, our partner may still show ads that are not personalised, on the basis of its legitimate interest.",
            13.5f, 1.4f, Muted, TextAlign.Left, 0f, 20f));
        _ring = Art.Image(engine, card, "FocusRing", art.Panel, Ink, catchesPointer: false);
        _ringGap = Art.Image(engine, card, "FocusGap", art.Panel, CardColour, catchesPointer: false);
        AgreeButton = Button(engine, card, art, "Agree", "Consent", 0, agree: true);
        DeclineButton = Button(engine, card, art, "DoNotAgree", "Do not consent", 1, agree: false);
        engine.World.Registry<IBackKeyHandler>().Add(this);
        _root.SetActive(false);
    }

    protected internal override void OnDestroy() => Engine.World.Registry<IBackKeyHandler>().Remove(this);

    private static UiImage Dot(GameEngine engine, Node card, Art art) =>
        Art.Image(engine, card, "Bullet", art.Disc, Accent, catchesPointer: false);

    private UiButton Button(GameEngine engine, Node card, Art art, string name, string label, int index, bool agree)
    {
        var image = Art.Image(engine, card, name, art.Panel, Accent, catchesPointer: true);
        var button = image.Node.AddComponent<UiButton>();
        button.PointerDown += () => SetFocus(index);
        button.Click += () => _consent.Answer(agree);
        var text = Art.Text(engine, image.Node, "Label", Color.White);
        text.Node.GetComponent<UiRect>()!.Stretch();
        text.Set(label);
        return button;
    }

    public void Open()
    {
        FocusIndex = -1;
        _root.SetActive(true);
        _laidOutFor = new Vector2(-1, -1);
        Layout();
    }

    public void Close() => _root.SetActive(false);

    /// <summary>The form wants an answer: the key is taken and nothing closes.</summary>
    public bool HandleBack() => IsOpen;

    protected internal override void Update()
    {
        if (!IsOpen) return;
        Layout();
        var keys = Engine.Input.Navigation;
        // Two buttons: from either, forward and back both reach the other one; from neither, the first or the last.
        if ((keys & NavigationKeys.Next) != 0) SetFocus(FocusIndex < 0 ? 0 : 1 - FocusIndex);
        else if ((keys & NavigationKeys.Previous) != 0) SetFocus(FocusIndex < 0 ? 1 : 1 - FocusIndex);
        if ((keys & NavigationKeys.Press) != 0 && FocusIndex >= 0) _consent.Answer(FocusIndex == 0);
    }

    private void SetFocus(int index)
    {
        if (FocusIndex == index) return;
        FocusIndex = index;
        _laidOutFor = new Vector2(-1, -1);
        Layout();
    }

    /// <summary>Lays the card out for the window when its size changed: measured in dp first, then shrunk as a whole if it would not fit.</summary>
    private void Layout()
    {
        var camera = Engine.Camera;
        var screen = new Vector2(Math.Max(1, camera.ScreenWidth), Math.Max(1, camera.ScreenHeight));
        if (screen == _laidOutFor) return;
        _laidOutFor = screen;
        if (Canvas.ReferenceResolution != screen) Canvas.ReferenceResolution = screen;
        var dp = MathF.Max(1f, MathF.Min(screen.X, screen.Y) / 360f);
        var width = MathF.Min(screen.X / dp - 32f, screen.X > screen.Y ? MaxLandscapeCardWidth : MaxCardWidth);
        var height = Arrange(width, 0f);
        var unit = MathF.Min(dp, MathF.Min(screen.Y * 0.94f / height, screen.X * 0.96f / width));
        Art.Place(_card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height) * unit);
        Arrange(width, unit);
    }

    /// <summary>Places everything for a card <paramref name="width"/> dp wide at <paramref name="unit"/> pixels per dp (0 only measures); answers the card's height in dp.</summary>
    private float Arrange(float width, float unit)
    {
        var inner = width - 2 * Pad;
        var y = Pad;
        foreach (var block in _blocks)
        {
            if (block.Bullet is { } dot && unit > 0)
            {
                const float d = 7f;
                Art.Place(dot, TopLeft, new Vector2(Pad + 3f, -(y + block.LineHeight * 0.5f - d * 0.5f)) * unit, new Vector2(d, d) * unit, TopLeft);
            }
            y += block.Arrange(Pad, y, inner, unit) + block.After;
        }
        var sideBySide = inner >= 2 * 128f + ButtonGap;
        var buttonWidth = sideBySide ? (inner - ButtonGap) * 0.5f : inner;
        if (unit > 0)
        {
            PlaceButton(AgreeButton, new Vector2(Pad, y), buttonWidth, unit);
            PlaceButton(DeclineButton, sideBySide ? new Vector2(Pad + buttonWidth + ButtonGap, y) : new Vector2(Pad, y + ButtonHeight + ButtonGap * 0.75f), buttonWidth, unit);
            PlaceRing(unit);
        }
        y += sideBySide ? ButtonHeight : 2 * ButtonHeight + ButtonGap * 0.75f;
        return y + Pad;
    }

    private void PlaceRing(float unit)
    {
        var focused = FocusedButton;
        _ring.Node.SetActive(focused is not null);
        _ringGap.Node.SetActive(focused is not null);
        if (focused is null) return;
        var at = focused.Node.GetComponent<UiRect>()!;
        Art.Place(_ring, TopLeft, at.AnchoredPosition + new Vector2(-4f, 4f) * unit, at.SizeDelta + new Vector2(8f, 8f) * unit, TopLeft);
        Art.Place(_ringGap, TopLeft, at.AnchoredPosition + new Vector2(-2f, 2f) * unit, at.SizeDelta + new Vector2(4f, 4f) * unit, TopLeft);
    }

    private static void PlaceButton(UiButton button, Vector2 topLeftDp, float widthDp, float unit)
    {
        Art.Place(button, TopLeft, new Vector2(topLeftDp.X, -topLeftDp.Y) * unit, new Vector2(widthDp, ButtonHeight) * unit, TopLeft);
        button.Node.GetComponentInChildren<UiText>()!.FontSize = 16f * unit;
    }

    /// <summary>A paragraph: its words wrapped to lines, each line a text of its own so the line spacing is ours.</summary>
    private sealed class Block(GameEngine engine, Node card, string name, string text, float size, float leading, Color colour, TextAlign align, float indent, float after)
    {
        private readonly List<UiText> _texts = [];

        public IReadOnlyList<UiText> Texts => _texts;

        public float Indent => indent;

        /// <summary>The dot before the first line of a list item.</summary>
        public UiImage? Bullet { get; init; }

        public float After => after;

        public float LineHeight => size * leading;

        /// <summary>Lays the lines out from <paramref name="top"/> dp below the card's top; answers their height in dp.</summary>
        public float Arrange(float left, float top, float inner, float unit)
        {
            var width = inner - indent;
            var lines = align == TextAlign.Center ? TextWrap.Balanced(text, width / size) : TextWrap.Lines(text, width / size);
            if (unit <= 0) return lines.Count * LineHeight;
            while (_texts.Count < lines.Count)
            {
                var line = Art.Text(engine, card, name, colour, align);
                _texts.Add(line);
            }
            for (var i = 0; i < _texts.Count; i++)
            {
                var line = _texts[i];
                var shown = i < lines.Count;
                if (line.Node.ActiveSelf != shown) line.Node.SetActive(shown);
                if (!shown) continue;
                line.Set(lines[i]);
                line.FontSize = size * unit;
                Art.Place(line, TopLeft, new Vector2(left + indent, -(top + i * LineHeight)) * unit, new Vector2(width, LineHeight) * unit, TopLeft);
            }
            return lines.Count * LineHeight;
        }
    }
}
