using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Screens;
using Cubrio.Game.Screens.Effects;
using Cubrio.Game.Services;
using Cubrio.Game.Services.MoreApp;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;
using Canvas = Cubrio.Platform.Ui.Canvas;

namespace Cubrio.Game.Scenes;

/// <summary>
/// Builds the cross-promotion screens in canvas units of the 1080 x 1920 reference screen: the house
/// advertisement (a panel with one big tile over two small ones, on a canvas of its own that outlives the
/// loading screen) and the promoted-apps row of the game-over panel.
/// </summary>
public static class CrossPromotionBuilder
{
    /// <summary>Above the screens and the rate popup, below the fader and the notice line.</summary>
    private const int HouseAdSortOrder = 50;

    private const string HouseAdTitle = "MORE GAMES";
    private const string HouseAdSubtitle = "Free puzzles from the makers of Cubrio";
    private const string RowHeading = "MORE GAMES";

    private static readonly Vector2 PanelSize = new(920f, 1440f);
    private static readonly Vector2 BigTileSize = new(820f, 640f);
    private const float BigTileY = -600f;
    private static readonly Vector2 SmallTileSize = new(395f, 460f);
    private const float SmallTileX = 212f;
    private const float SmallTileY = -1170f;
    private const float TileInset = 14f;

    /// <summary>The strip under a tile's picture where its download badge stands, so the badge never covers the art.</summary>
    private const float BadgeStrip = 84f;
    private static readonly Vector2 BadgeSize = new(210f, 66f);

    // The close disc stands wholly inside the card, clear of its round corner.
    private const float CloseSize = 96f;
    private const float CloseInset = 84f;

    private static readonly Vector2 IconSize = new(170f, 170f);
    private const float IconBadgeSize = 54f;

    private static readonly Color Rim = Color.FromHex("#3A4578");
    private static readonly Color TileFace = Color.FromHex("#141A34");
    private static readonly Color SpinnerColour = Color.FromHex("#7FE3FF");
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);

    /// <summary>
    /// The house advertisement's controller and its hidden panel. Built once per process: a second loading
    /// screen finds the first one's and gets it back.
    /// </summary>
    public static Cubrio_MoreAppController HouseAd(GameEngine engine, GameArt art)
    {
        if (Cubrio_MoreAppController.instance is { } existing) return existing;
        var canvasNode = engine.CreateNode("MoreAppCanvas");
        canvasNode.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution, SortOrder = HouseAdSortOrder });
        canvasNode.AddComponent<KeepCamvas>();

        var panelRoot = FullScreen(engine, canvasNode, "SmartMoreApp");
        Group(panelRoot);
        Backdrop(engine, panelRoot, SceneData.BackdropColour);
        var panel = Rect(engine, panelRoot, "Panel", Centre, Vector2.Zero, PanelSize);
        panel.AddComponent(new UiImage { Sprite = art.Panel, Color = Rim });
        panel.AddComponent(new FitInCanvas { aboveBanner = true });
        var face = engine.CreateNode("Face", panel);
        face.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        face.AddComponent(new UiImage { Sprite = art.Panel, Color = SceneData.PanelColour });
        Text(engine, panel, "Title", HouseAdTitle, 84f, Color.White, Top, new Vector2(0f, -120f), new Vector2(760f, 110f)).Spacing = 2f;
        Text(engine, panel, "Subtitle", HouseAdSubtitle, 44f, SceneData.MutedText, Top, new Vector2(0f, -205f), new Vector2(800f, 60f));

        var controller = engine.CreateNode("MoreAppController").AddComponent(new Cubrio_MoreAppController
        {
            SmartMoreApp = panelRoot,
            adsinfo = new AdsInfo { smart_more_app = new Smart_more_app { big_ad = new AdsItemType2(), small_ad = [new AdsItemType2(), new AdsItemType2()] } },
        });
        controller.adsItems =
        [
            Tile(engine, art, panel, "BigTile", 0, new Vector2(0f, BigTileY), BigTileSize),
            Tile(engine, art, panel, "SmallTile1", 1, new Vector2(-SmallTileX, SmallTileY), SmallTileSize),
            Tile(engine, art, panel, "SmallTile2", 2, new Vector2(SmallTileX, SmallTileY), SmallTileSize),
        ];

        var close = Rect(engine, panel, "Close", TopRight, new Vector2(-CloseInset, -CloseInset), new Vector2(CloseSize, CloseSize));
        close.AddComponent(new UiImage { Sprite = art.Circle, Color = SceneData.QuietButtonColour });
        close.AddComponent<UiButton>();
        Image(engine, close, "Icon", art.IconClose, Color.White, Centre, Vector2.Zero, new Vector2(CloseSize * 0.46f, CloseSize * 0.46f));
        Clickable(close, controller.HideSmartMoreApp);

        panelRoot.SetActive(false);
        return controller;
    }

    /// <summary>A tile: a dark face, the spinner until its picture arrives, then the picture and the download badge.</summary>
    private static AdsItem Tile(GameEngine engine, GameArt art, Node panel, string name, int index, Vector2 position, Vector2 size)
    {
        var tile = Rect(engine, panel, name, Top, position, size);
        tile.AddComponent(new UiImage { Sprite = art.Panel, Color = TileFace });
        tile.AddComponent<UiButton>();
        var picture = engine.CreateNode("Picture", tile);
        picture.AddComponent<UiRect>().Stretch(TileInset, TileInset + BadgeStrip, TileInset, TileInset);
        var image = picture.AddComponent(new UiImage { PreserveAspect = true, RaycastTarget = false, Enabled = false });
        var spinner = Image(engine, tile, "Loading", art.Spinner, SpinnerColour, Centre, new Vector2(0f, BadgeStrip * 0.5f), new Vector2(110f, 110f));
        spinner.Node.AddComponent(new RotateZ());
        var badge = Rect(engine, tile, "Download", Bottom, new Vector2(0f, TileInset + BadgeStrip * 0.5f - 4f), BadgeSize);
        badge.AddComponent(new UiImage { Sprite = art.Button, Color = SceneData.PlayColour, RaycastTarget = false });
        var icon = BadgeSize.Y * 0.6f;
        Image(engine, badge, "Icon", art.IconDownload, Color.White, Centre, new Vector2(-BadgeSize.X * 0.5f + BadgeSize.Y * 0.62f, 0f), new Vector2(icon, icon));
        Text(engine, badge, "Label", "GET", 40f, Color.White, Centre, new Vector2(BadgeSize.Y * 0.3f, 0f), new Vector2(BadgeSize.X - BadgeSize.Y, BadgeSize.Y));
        badge.SetActive(false);
        var item = tile.AddComponent(new AdsItem { Loading = spinner.Node, download = badge, AppImage = image, imageindex = index });
        var press = tile.AddComponent(new OnClickCanvasButton { scaleZoom = new Vector3(1.04f, 1.04f, 1f) });
        press.onClick.Add(item.ImageClick);
        return item;
    }

    /// <summary>
    /// The promoted-apps row inside the game-over panel's slot for it; the row's owner goes on the main canvas,
    /// which is there from the first frame of the scene while the panel is hidden.
    /// </summary>
    public static ListViewAds PromotedApps(GameEngine engine, GameArt art, Node slot, Node owner)
    {
        // Centred 26 units above the slot's top edge and 52 high, so the heading stands just on
        // top of the slot and takes no room from the icons.
        var heading = Text(engine, slot, "Heading", RowHeading, 40f, SceneData.MutedText, Top, new Vector2(0f, 26f), new Vector2(600f, 52f));
        heading.Spacing = 3f;
        var viewport = FullScreen(engine, slot, "Viewport");
        // The row starts with no width because it has no icons yet. With its pivot at the left
        // middle, any width it is given later extends to the right from the viewport's left edge.
        var row = Rect(engine, viewport, "Row", LeftMiddle, Vector2.Zero, new Vector2(0f, IconSize.Y));
        var rowRect = row.GetComponent<UiRect>()!;
        rowRect.Pivot = LeftMiddle;
        var scroll = viewport.AddComponent(new HorizontalScrollRow { content = rowRect });
        // Hidden so that an empty row shows no title; the owner receives the node and can switch
        // it on.
        heading.Node.SetActive(false);
        return owner.AddComponent(new ListViewAds
        {
            m_RectContentHorizontal = rowRect,
            iconTemplate = parent => Icon(engine, art, parent),
            heading = heading.Node,
            scroll = scroll,
        });
    }

    /// <summary>
    /// One icon: the node the row scales and places, and inside it the pressable face, so the press zoom and the
    /// row's scale never fight over one node.
    /// </summary>
    private static ItemListView Icon(GameEngine engine, GameArt art, Node row)
    {
        // The outer node carries the group, the item and the effect, while the face below it holds
        // the button, picture and badge, which therefore zoom together on a press.
        var node = Rect(engine, row, "PromotedApp", LeftMiddle, Vector2.Zero, IconSize);
        Group(node);
        var face = engine.CreateNode("Face", node);
        face.AddComponent<UiRect>().Stretch();
        face.AddComponent(new UiImage { Sprite = art.Panel, Color = SceneData.QuietButtonColour });
        face.AddComponent<UiButton>();
        var picture = engine.CreateNode("Picture", face);
        picture.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        var image = picture.AddComponent(new UiImage { PreserveAspect = true, RaycastTarget = false, Enabled = false });
        // The centre lies 0.3 of the badge's size inside the corner, about 16 units, while its
        // radius is 27, so the badge overhangs the icon by about 11 units on both sides.
        var badge = Rect(engine, face, "Download", BottomRight, new Vector2(-IconBadgeSize * 0.3f, IconBadgeSize * 0.3f), new Vector2(IconBadgeSize, IconBadgeSize));
        badge.AddComponent(new UiImage { Sprite = art.Circle, Color = SceneData.PlayColour, RaycastTarget = false });
        Image(engine, badge, "Icon", art.IconDownload, Color.White, Centre, Vector2.Zero, new Vector2(IconBadgeSize * 0.58f, IconBadgeSize * 0.58f));
        badge.SetActive(false);
        var item = node.AddComponent(new ItemListView { app_icon = image });
        node.AddComponent(new EffectIcon
        {
            image = image,
            download = badge,
            fromAlpha = 1f,
            toAlpha = 0.75f,
            fromScale = 1f,
            toScale = 1.3f,
            duration = 0.3f,
            waitDelay = 1.4f,
            numberFade = 2,
        });
        var press = face.AddComponent(new OnClickCanvasButton { scaleZoom = new Vector3(1.08f, 1.08f, 1f) });
        // The press is felt on the face but handled by the item on the outer node, so the item
        // must exist before this line.
        press.onClick.Add(item.IconClick);
        return item;
    }

    /// <summary>
    /// For plain buttons that keep the default press zoom; tiles and icons set their own and add
    /// the component directly.
    /// </summary>
    private static void Clickable(Node node, Action action) => node.AddComponent(new OnClickCanvasButton()).onClick.Add(action);
}
