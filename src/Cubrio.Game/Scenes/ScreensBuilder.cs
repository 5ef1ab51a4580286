/*
 * Assembles the play scene's screens in code: the HUD, game-over and pause panels, fader, notice
 * line and blur. A screen's method makes the visible parts first, then adds the script component
 * that is handed references to them, and wires the buttons last, because their click handlers are
 * methods of that script. Screens that must not show at once are switched inactive before they are
 * returned. ToggleRow and Switch work on a finished pause row and find its icon as child 0 and its
 * label as child 1, so the order of a button's children matters here.
 */
using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Game.Screens.Effects;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;

namespace Cubrio.Game.Scenes;

/// <summary>Builds the game-over panel, the pause panel and the fader of the main canvas.</summary>
internal static class ScreensBuilder
{
    /// <summary>The in-game panel: best score with its crown, the running score, the pause button.</summary>
    public static Cubrio_InGameScript Hud(GameEngine engine, GameArt art, Node canvas)
    {
        var root = FullScreen(engine, canvas, "Hud");
        var group = Group(root);
        var bar = Rect(engine, root, "TopBar", Top, new Vector2(0f, SceneData.TopBarY), new Vector2(1080f, SceneData.TopBarHeight));
        var score = Text(engine, bar, "Score", "0", SceneData.ScoreFontSize, Color.White, Centre, new Vector2(0f, -10f), new Vector2(700f, 180f));
        var left = new Vector2(0f, 0.5f);
        Image(engine, bar, "Crown", art.Crown, SceneData.BestColour, left, new Vector2(110f, 110f), new Vector2(72f, 72f));
        var best = Text(engine, bar, "Best", "0", SceneData.BestFontSize, SceneData.BestColour, left, new Vector2(160f, 110f), new Vector2(260f, 80f), TextAlign.Left);
        // With the pivot on the left edge, x = 160 is where the number begins, just right of the
        // crown, which ends at 110 + 36 = 146. A centred pivot would start the 260 wide box at 30,
        // across the crown.
        best.Node.GetComponent<UiRect>()!.Pivot = left;
        var pause = Button(engine, bar, "PauseButton", art.Circle, SceneData.HudButtonColour, new Vector2(1f, 0.5f), new Vector2(-120f, 110f), new Vector2(120f, 120f), icon: art.IconPause);
        var hud = root.AddComponent(new Cubrio_InGameScript
        {
            rec = bar.GetComponent<UiRect>()!,
            scoreTxt = score,
            bestTxt = best,
            group = group,
        });
        // Wired after the script exists, since the handler is one of its methods.
        Clickable(pause, hud.Pause);
        // The button gets a group of its own, apart from the root's, so it can be dimmed without
        // dimming the scores.
        pause.Node.AddComponent(new DimmedInTutorial { group = Group(pause.Node) });
        return hud;
    }

    /// <summary>
    /// Builds the result screen hidden. Heights on the card are measured down from its top edge, so
    /// moving or resizing the card through SceneData carries the trophy, scores and buttons along;
    /// the reason line and the promoted strip are placed independently of it.
    /// </summary>
    public static Cubrio_LostScript GameOver(GameEngine engine, GameArt art, Node canvas)
    {
        var root = FullScreen(engine, canvas, "GameOver");
        var group = Group(root);
        // Dense enough that nothing of the tray reads through; the gray board has had its moment before this fades in.
        Backdrop(engine, root, SceneData.GameOverBackdropColour);

        // Everything of the result stands on one card; the trophy sits on its top edge.
        var cardY = SceneData.GameOverCardY;
        Card(engine, art, root, "Card", new Vector2(0f, cardY), SceneData.GameOverCardSize);
        // Top edge of the card's face: 50 + 1240 / 2 = 670. The trophy's centre then lies at 600
        // and its 290 units reach from 455 to 745, across the edge.
        var top = cardY + SceneData.GameOverCardSize.Y * 0.5f;
        var glow = Image(engine, root, "TrophyGlow", art.Glow, SceneData.TrophyGlow, Centre, new Vector2(0f, top - 70f), new Vector2(520f, 520f));
        glow.Node.AddComponent(new UILightRepeat { uiImage = glow, duration = 0.8f, delayStart = 0.2f, waitDelay = 0.4f, fromAlpha = 0.25f, toAlpha = 0.6f });
        var trophy = Image(engine, root, "Trophy", art.Trophy, Color.White, Centre, new Vector2(0f, top - 70f), new Vector2(290f, 290f));
        var shaker = trophy.Node.AddComponent(new CupShaker
        {
            duration = 0.45f,
            delay = 0.08f,
            fromAngle = -12f,
            toAngle = 12f,
            timeShake = 2,
            durationMove = 0.25f,
            distanceMove = 60f,
            waitMoveDown = 0.15f,
            scale = 1.18f,
        });

        // The badge is a node of its own, with pill, label and shaker together, so the script can
        // show or hide it as a whole through newObj.
        var newBest = Rect(engine, root, "NewBest", Centre, new Vector2(0f, top - 300f), new Vector2(480f, 92f));
        newBest.AddComponent(new UiImage { Sprite = art.Button, Color = SceneData.BestColour });
        Text(engine, newBest, "Label", "NEW BEST!", 54f, SceneData.Background, Centre, Vector2.Zero, new Vector2(480f, 92f));
        newBest.AddComponent(new UIShaker { duration = 0.9f, delay = 0.6f, fromAngle = -4f, toAngle = 4f });

        Text(engine, root, "ScoreLabel", "SCORE", 50f, SceneData.MutedText, Centre, new Vector2(0f, top - 410f), new Vector2(600f, 70f));
        var score = Text(engine, root, "Score", "0", 200f, Color.White, Centre, new Vector2(0f, top - 556f), new Vector2(820f, 200f));
        // Crown, label and number as one row: the number grows to the right, away from the label.
        var bestY = top - 700f;
        // The row is packed by hand: the crown spans -224 to -156, the label -155 to 15, and the
        // number starts at 30. Widening one of them means moving its neighbours.
        Image(engine, root, "Crown", art.Crown, SceneData.BestColour, Centre, new Vector2(-190f, bestY + 4f), new Vector2(68f, 68f));
        Text(engine, root, "BestLabel", "BEST", 54f, SceneData.BestColour, Centre, new Vector2(-70f, bestY), new Vector2(170f, 80f));
        var best = Text(engine, root, "Best", "0", 58f, SceneData.BestColour, Centre, new Vector2(30f, bestY), new Vector2(320f, 80f), TextAlign.Left);
        // Makes x = 30 the number's left edge, so extra digits extend to the right and leave the
        // label alone.
        best.Node.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);

        // At 800 the line stands above the card, whose face ends at 670, and is a child of the
        // root rather than of the card.
        var reason = Text(engine, root, "Reason", "No more room", 54f, SceneData.ReasonColour, Centre, new Vector2(0f, SceneData.GameOverReasonY), new Vector2(1000f, 70f));
        var again = Button(engine, root, "TryAgain", art.Button, SceneData.PlayColour, Centre, new Vector2(0f, top - 900f), new Vector2(620f, 160f), "PLAY AGAIN", art.IconRestart, 64f);
        var rate = Button(engine, root, "Rate", art.Button, SceneData.QuietButtonColour, Centre, new Vector2(0f, top - 1080f), new Vector2(420f, 110f), "RATE US", art.IconStar, 48f);
        // An empty holder handed to the script. It hangs from the canvas bottom, unlike the card,
        // which is centred; on the 1920 high reference it spans -880 to -660 and so stays below
        // the card's lower edge at -570.
        var promoted = Rect(engine, root, "PromotedApps", Bottom, new Vector2(0f, 190f), new Vector2(1000f, 220f));

        var lost = root.AddComponent(new Cubrio_LostScript
        {
            scoreText = score,
            bestText = best,
            group = group,
            cupShaker = shaker,
            newObj = newBest,
            moreAppListPannel = promoted,
            starEffecrt = glow.Node,
            reasonText = reason,
        });
        // Marks the button that keyboard focus should prefer on this screen.
        again.PreferredFocus = true;
        Clickable(again, lost.TryAgainButton);
        Clickable(rate, lost.RateClick);
        // Hidden last, once the parts, script and clicks are in place.
        root.SetActive(false);
        return lost;
    }

    /// <param name="showSymbols">Puts the colour symbols on the blocks or takes them off.</param>
    /// <param name="playMusic">Starts or stops the music loop.</param>
    /// <param name="openStatistics">Opens the statistics panel.</param>
    public static Cubrio_PauseScript Pause(GameEngine engine, GameArt art, Node canvas, Action<bool>? showSymbols = null, Action<bool>? playMusic = null,
        Action? openStatistics = null)
    {
        // The three callbacks are optional. The music and symbols ones go to their switches, which
        // carry them as the action to run on a change; the statistics one becomes the click of its
        // row.
        var root = FullScreen(engine, canvas, "Pause");
        var group = Group(root);
        Backdrop(engine, root, SceneData.BackdropColour);
        var panel = Card(engine, art, root, "Panel", Vector2.Zero, new Vector2(820f, SceneData.PausePanelHeight));
        // Card returns its outer node, the parent of the face and of the rows added below, so the
        // fitting component sits on the node that holds the whole panel.
        panel.AddComponent(new FitInCanvas { margin = 30f, aboveBanner = true });
        Text(engine, panel, "Title", "PAUSED", 96f, Color.White, Top, new Vector2(0f, -110f), new Vector2(700f, 120f));

        var size = new Vector2(620f, SceneData.PauseRowHeight);
        // Shared by the Row calls below: a call takes the next position down, so their order in
        // the code is the order on screen. The first row is at -260, the second at -400 and the
        // ninth at -260 - 8 * 140 = -1380, whose lower edge is -1439 on a panel about 1510 high. A
        // tenth row would need a taller panel or a smaller step.
        var row = 0;
        UiButton Row(string name, Color colour, string label, Sprite icon) =>
            Button(engine, panel, name, art.Button, colour, Top, new Vector2(0f, SceneData.PauseFirstRowY - SceneData.PauseRowStep * row++), size, label, icon, SceneData.PauseFontSize);
        var resume = Row("Resume", SceneData.PlayColour, "RESUME", art.IconPlay);
        var restart = Row("Restart", SceneData.RestartColour, "RESTART", art.IconRestart);
        var statistics = Row("Statistics", SceneData.QuietButtonColour, "STATISTICS", art.IconChart);
        var sound = Row("Sound", SceneData.QuietButtonColour, "SOUND", art.IconSoundOn);
        var music = Row("Music", SceneData.QuietButtonColour, "MUSIC", art.IconMusic);
        var symbols = Row("Symbols", SceneData.QuietButtonColour, "SYMBOLS", art.IconSymbols);
        var motion = Row("Motion", SceneData.QuietButtonColour, "MOTION", art.IconMotion);
        var privacy = Row("Privacy", SceneData.QuietButtonColour, "PRIVACY", art.IconPrivacy);
        var quit = Row("Quit", SceneData.QuitColour, "QUIT", art.IconQuit);
        // Sound gets the toggle's look but no OptionSwitch: the pause script owns this row,
        // receives the toggle below and handles the click in SoundClick.
        var soundToggle = ToggleRow(engine, art, sound);
        // ToggleRow runs first, as an argument, and appends the toggle behind the icon and label,
        // so Switch still finds those two at 0 and 1. Switch also wires the click, which is why
        // music, symbols and motion are missing from the Clickable calls below.
        Switch(ToggleRow(engine, art, music), music, "MUSIC", () => PlayerOptions.Music, v => PlayerOptions.Music = v, playMusic);
        Switch(ToggleRow(engine, art, symbols), symbols, "SYMBOLS", () => PlayerOptions.ColourPatterns, v => PlayerOptions.ColourPatterns = v, showSymbols);
        // Named the way round a player reads it: MOTION switched off is the reduced motion.
        Switch(ToggleRow(engine, art, motion), motion, "MOTION", () => !PlayerOptions.ReducedMotion, v => PlayerOptions.ReducedMotion = !v, null);

        // The sound row's icon and label are picked by child index, which relies on Button
        // creating the icon before the label.
        var pause = root.AddComponent(new Cubrio_PauseScript
        {
            group = group,
            soundIgame = sound.Node.Children[0].GetComponent<UiImage>()!,
            soundOn = art.IconSoundOn,
            soundOff = art.IconSoundOff,
            soundLabel = sound.Node.Children[1].GetComponent<UiText>(),
            soundToggle = soundToggle,
        });
        resume.PreferredFocus = true;
        Clickable(resume, pause.UnPause);
        Clickable(restart, pause.Restart);
        // Without a callback the row is still built and keeps its place, but gets no click action.
        if (openStatistics is not null) Clickable(statistics, openStatistics);
        Clickable(sound, pause.SoundClick);
        Clickable(privacy, pause.PrivacyPolicy);
        Clickable(quit, pause.Exit);
        root.SetActive(false);
        return pause;
    }

    /// <summary>A panel of the game's navy glass: a lighter rim round a deep card, so it stands off the dimmed board.</summary>
    public static Node Card(GameEngine engine, GameArt art, Node parent, string name, Vector2 position, Vector2 size)
    {
        var rim = SceneData.CardRim;
        // The rim is added on both sides: a face of 860 x 1240 gets an outer node of 872 x 1252,
        // and the centred face leaves 6 units showing all round.
        var node = Rect(engine, parent, name, Centre, position, size + new Vector2(rim * 2f, rim * 2f));
        node.AddComponent(new UiImage { Sprite = art.Panel, Color = SceneData.CardRimColour, RaycastTarget = true });
        var card = Rect(engine, node, "Face", Centre, Vector2.Zero, size);
        card.AddComponent(new UiImage { Sprite = art.Panel, Color = SceneData.PanelColour });
        // The outer node is returned, so children anchored to its top are measured from the rim's
        // edge, 6 units above the face.
        return node;
    }

    /// <summary>
    /// The control sits on the canvas node and not on the cover, so it stays active while the cover
    /// is switched off. The cover starts fully transparent and inactive; as a raycast target it can
    /// take presses once it is active.
    /// </summary>
    public static FaderControl Fader(GameEngine engine)
    {
        var node = engine.CreateNode("FaderCanvas");
        node.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution, SortOrder = 100 });
        var cover = FullScreen(engine, node, "Cover");
        var image = cover.AddComponent(new UiImage { Color = SceneData.FaderColour.WithAlpha(0f), RaycastTarget = true });
        cover.SetActive(false);
        return node.AddComponent(new FaderControl { image = image, durationFade = SceneData.FadeHalf, durationSwich = SceneData.PanelSwitch });
    }

    /// <summary>The notice line, on a canvas of its own above the fader so no screen hides it.</summary>
    public static ToastMessage Toast(GameEngine engine, GameArt art)
    {
        var node = engine.CreateNode("ToastCanvas");
        node.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution, SortOrder = 110 });
        var pill = Rect(engine, node, "Toast", Centre, new Vector2(0f, SceneData.ToastY), SceneData.ToastSize);
        pill.AddComponent(new UiImage { Sprite = art.Button, Color = SceneData.ToastColour, RaycastTarget = false });
        var text = Text(engine, pill, "Message", "", SceneData.ToastFontSize, Color.White, Centre, Vector2.Zero, SceneData.ToastSize - new Vector2(60f, 0f));
        // As with the fader, the component lives on the canvas node, so hiding the pill does not
        // deactivate it. The group is the pill's, so background and text fade as one.
        var toast = node.AddComponent(new ToastMessage { group = Group(pill), text = text, holdSeconds = SceneData.ToastHold, fadeSeconds = SceneData.ToastFade });
        pill.SetActive(false);
        return toast;
    }

    /// <summary>
    /// Returns the image of a full-screen black layer that starts transparent and inactive. It is
    /// no raycast target, so it does not take presses meant for what lies beneath.
    /// </summary>
    public static UiImage Blur(GameEngine engine, Node canvas)
    {
        var node = FullScreen(engine, canvas, "Blur");
        var image = node.AddComponent(new UiImage { Color = Color.Black.WithAlpha(0f), RaycastTarget = false });
        node.SetActive(false);
        return image;
    }

    /// <summary>
    /// Turns a pause row into a switch's row: the label moves left beside its icon and names the thing, and a
    /// toggle on the right shows whether it is on.
    /// </summary>
    public static ToggleView ToggleRow(GameEngine engine, GameArt art, UiButton row)
    {
        // Needs a row made with both icon and label, since the label is read as child 1. The
        // measures below derive from the row's size, so a row of another height keeps its
        // proportions.
        var node = row.Node;
        var size = node.GetComponent<UiRect>()!.SizeDelta;
        var label = node.Children[1].GetComponent<UiText>()!;
        label.Align = TextAlign.Left;
        var labelRect = label.Node.GetComponent<UiRect>()!;
        // One row height is kept free on the left for the icon. In a 620 x 118 row that gives -310
        // + 118 = -192; the label's position then adds half its width, because it is set by its
        // centre.
        var left = -size.X * 0.5f + size.Y * 1.0f;
        labelRect.SizeDelta = new Vector2(size.X * 0.55f, size.Y);
        labelRect.AnchoredPosition = new Vector2(left + labelRect.SizeDelta.X * 0.5f, 0f);

        var trackSize = new Vector2(size.Y * 1.3f, size.Y * 0.62f);
        // Leaves 0.3 of the row height between the track and the right edge. For 620 x 118 the
        // track is 153.4 wide and its centre lands at 310 - 35.4 - 76.7 = 197.9.
        var trackX = size.X * 0.5f - size.Y * 0.3f - trackSize.X * 0.5f;
        var track = Image(engine, node, "Toggle", art.Button, SceneData.ToggleOffColour, Centre, new Vector2(trackX, 0f), trackSize);
        var knobSize = trackSize.Y * 0.78f;
        var knob = Image(engine, track.Node, "Knob", art.Circle, SceneData.ToggleKnobOff, Centre, Vector2.Zero, new Vector2(knobSize, knobSize));
        // The travel is how far the knob moves from the middle to either side: (153.4 - 73.16) / 2
        // = 40.12. That puts its centre half a track height from the end, so the gap at the end
        // equals the gaps above and below. Track and knob were created in their off colours.
        return node.AddComponent(new ToggleView
        {
            track = track,
            knob = knob.Node.GetComponent<UiRect>()!,
            knobImage = knob,
            onColour = SceneData.PlayColour,
            offColour = SceneData.ToggleOffColour,
            knobOn = Color.White,
            knobOff = SceneData.ToggleKnobOff,
            travel = (trackSize.X - trackSize.Y) * 0.5f,
        });
    }

    /// <summary>Makes a row the switch of one of the player's options.</summary>
    public static OptionSwitch Switch(ToggleView toggle, UiButton button, string name, Func<bool> read, Action<bool> write, Action<bool>? changed)
    {
        var node = button.Node;
        // The switch gets functions to read and write the option instead of a value, so the
        // setting itself stays with PlayerOptions. A null changed means that there is no one to
        // inform.
        var option = node.AddComponent(new OptionSwitch
        {
            name = name,
            toggle = toggle,
            label = node.Children[1].GetComponent<UiText>()!,
            icon = node.Children[0].GetComponent<UiImage>(),
            read = read,
            write = write,
            changed = changed,
        });
        Clickable(button, option.Toggle);
        return option;
    }

    /// <summary>Gives a button the press feedback, its click sound and its action.</summary>
    public static void Clickable(UiButton button, Action action)
    {
        // Adds a new component on each call, so a button should be passed here once; a second call
        // would give it a second one rather than replace the action.
        var feedback = button.Node.AddComponent(new OnClickCanvasButton());
        feedback.onClick.Add(action);
    }
}
