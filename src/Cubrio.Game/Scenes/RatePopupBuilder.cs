using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Screens;
using Cubrio.Game.Screens.Effects;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;

namespace Cubrio.Game.Scenes;

/// <summary>
/// Builds the rate popup in canvas units of the 1080 x 1920 reference screen: a dimmed backdrop, a rounded
/// panel under a gold star badge, the question, five stars, the prompt that the submit button replaces, and a
/// close button in the corner.
/// </summary>
public static class RatePopupBuilder
{
    private const string Title = "Enjoying Cubrio?";
    private const string Prompt = "Tap a star to rate us";
    private const string SubmitLabel = "RATE";

    private static readonly Vector2 PanelSize = new(860f, 720f);
    private const float PanelY = 0f;
    private const float BadgeSize = 230f;
    private const float TitleY = -200f;
    private const float StarsY = -365f;
    private const float StarSize = 140f;
    private const float StarSpacing = 152f;

    /// <summary>The prompt and the submit button share one slot, so choosing a star changes nothing else on the panel.</summary>
    private const float ActionY = -570f;

    private static readonly Vector2 SubmitSize = new(500f, 150f);
    private const float CloseSize = 100f;
    private const float CloseInset = 62f;

    private static readonly Color Face = SceneData.PanelColour;
    private static readonly Color Rim = Color.FromHex("#3A4578");
    private static readonly Color GoldGlow = Color.FromHex("#FFD45C80");
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Builds the popup under <paramref name="parent"/> (a canvas or a full-screen node), hidden and cleared.</summary>
    public static Cubrio_PopupRate Build(GameEngine engine, GameArt art, Node parent)
    {
        var root = FullScreen(engine, parent, "RatePopup");
        // Catches every press, so nothing under the popup can be touched while it shows.
        Backdrop(engine, root, SceneData.BackdropColour);

        // The rim is the panel itself, the face a slightly smaller copy on it: a thin lighter edge that
        // lifts the panel off the dark backdrop.
        var pannel = Rect(engine, root, "Panel", Centre, new Vector2(0f, PanelY), PanelSize);
        pannel.AddComponent(new UiImage { Sprite = art.Panel, Color = Rim });
        var face = engine.CreateNode("Face", pannel);
        face.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        face.AddComponent(new UiImage { Sprite = art.Panel, Color = Face });

        Badge(engine, art, pannel);

        var title = Text(engine, pannel, "Title", Title, 84f, Color.White, Top, new Vector2(0f, TitleY), new Vector2(800f, 110f));
        title.Spacing = 1f;

        var popup = root.AddComponent(new Cubrio_PopupRate
        {
            starOn = art.Star,
            starOff = art.StarEmpty,
            popup = root,
            pannel = pannel,
        });

        for (var i = 0; i < 5; i++)
        {
            var x = (i - 2) * StarSpacing;
            var node = Rect(engine, pannel, $"Star{i + 1}", Top, new Vector2(x, StarsY), new Vector2(StarSize, StarSize));
            var image = node.AddComponent(new UiImage { Sprite = art.StarEmpty, PreserveAspect = true });
            node.AddComponent<UiButton>();
            var star = node.AddComponent(new UI_Cubrio_RateStar { starImg = image, starNumber = i + 1, popupRate = popup });
            Clickable(node, star.HandleClickStar);
            popup.starList.Add(star);
        }

        popup.textRate = Text(engine, pannel, "Prompt", Prompt, 50f, SceneData.MutedText, Top, new Vector2(0f, ActionY), new Vector2(780f, 80f));
        popup.submit = Submit(engine, art, pannel, popup);
        Close(engine, art, pannel, popup);

        popup.Preload();
        return popup;
    }

    /// <summary>A gold star in a disc on the panel's top edge, a soft glow breathing behind it and a slow wobble.</summary>
    private static void Badge(GameEngine engine, GameArt art, Node pannel)
    {
        var badge = Rect(engine, pannel, "Badge", Top, Vector2.Zero, new Vector2(BadgeSize, BadgeSize));
        var glow = Rect(engine, badge, "Glow", Centre, Vector2.Zero, new Vector2(BadgeSize * 2f, BadgeSize * 2f));
        glow.AddComponent(new UiImage { Sprite = art.Glow, Color = GoldGlow, RaycastTarget = false });
        glow.AddComponent(new UILightRepeat { duration = 0.9f, waitDelay = 0.5f, fromAlpha = 0.5f, toAlpha = 1f });
        var disc = Rect(engine, badge, "Disc", Centre, Vector2.Zero, new Vector2(BadgeSize, BadgeSize));
        disc.AddComponent(new UiImage { Sprite = art.Circle, Color = Rim, RaycastTarget = false });
        var inner = Rect(engine, badge, "Inner", Centre, Vector2.Zero, new Vector2(BadgeSize - 16f, BadgeSize - 16f));
        inner.AddComponent(new UiImage { Sprite = art.Circle, Color = Face, RaycastTarget = false });
        var star = Rect(engine, badge, "Star", Centre, new Vector2(0f, 4f), new Vector2(BadgeSize * 0.66f, BadgeSize * 0.66f));
        star.AddComponent(new UiImage { Sprite = art.Star, PreserveAspect = true, RaycastTarget = false });
        star.AddComponent(new UIShaker { preDelay = 0.4f, duration = 1.1f, delay = 1.4f, fromAngle = -8f, toAngle = 8f });
    }

    /// <summary>
    /// The submit control: an outer node the popup shows and pops, and inside it the button, so the press zoom
    /// and the pop-in scale different nodes and never fight.
    /// </summary>
    private static Node Submit(GameEngine engine, GameArt art, Node pannel, Cubrio_PopupRate popup)
    {
        var slot = Rect(engine, pannel, "Submit", Top, new Vector2(0f, ActionY), SubmitSize);
        var button = engine.CreateNode("Button", slot);
        button.AddComponent<UiRect>().Stretch();
        button.AddComponent(new UiImage { Sprite = art.Button, Color = SceneData.PlayColour });
        button.AddComponent<UiButton>();
        var iconSize = SubmitSize.Y * 0.44f;
        var icon = Rect(engine, button, "Icon", Centre, new Vector2(-120f, 4f), new Vector2(iconSize, iconSize));
        icon.AddComponent(new UiImage { Sprite = art.IconStar, PreserveAspect = true, RaycastTarget = false });
        Text(engine, button, "Label", SubmitLabel, 70f, Color.White, Centre, new Vector2(40f, 4f), new Vector2(260f, SubmitSize.Y)).Spacing = 4f;
        Clickable(button, popup.HandleSubmit);
        return slot;
    }

    private static void Close(GameEngine engine, GameArt art, Node pannel, Cubrio_PopupRate popup)
    {
        var close = Rect(engine, pannel, "Close", TopRight, new Vector2(-CloseInset, -CloseInset), new Vector2(CloseSize, CloseSize));
        close.AddComponent(new UiImage { Sprite = art.Circle, Color = SceneData.QuietButtonColour });
        // The keyboard starts on the close button: a rating is the player's own choice, never the key they
        // happened to press for something else.
        close.AddComponent(new UiButton { PreferredFocus = true });
        var icon = Rect(engine, close, "Icon", Centre, Vector2.Zero, new Vector2(CloseSize * 0.46f, CloseSize * 0.46f));
        icon.AddComponent(new UiImage { Sprite = art.IconClose, PreserveAspect = true, RaycastTarget = false });
        Clickable(close, popup.CloseBtn);
    }

    private static void Clickable(Node node, Action action) => node.AddComponent(new OnClickCanvasButton()).onClick.Add(action);
}
