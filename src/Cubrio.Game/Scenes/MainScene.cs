/*
 * Builds the play scene in code: Build calls one private helper for each part, and each helper
 * creates nodes, adds configured components and returns what later steps need. References run
 * forward through that sequence, so the board, slots and canvas exist before the layout, and the
 * grid, drag, scores and tutorial before the main controller that is given them all. The class
 * holds no state of its own; the parts are joined through the objects passed between helpers and
 * through callbacks. Some of the Make helpers run inside such callbacks, so the component holding
 * the callback decides when and how many blocks, cells, shadows or texts come into being.
 */
using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;
using Canvas = Cubrio.Platform.Ui.Canvas;

namespace Cubrio.Game.Scenes;

/// <summary>Assembles the play scene: board, tray, drag, score texts, sounds and the heads-up display.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>
    /// Builds the scene step by step. The order is kept on purpose: components run in the order they are made,
    /// renderers of one sorting order draw in that order too, and the tray slots learn their resting place only
    /// after the layout has moved them.
    /// </summary>
    public static void Build(GameEngine engine, GameApp app)
    {
        var art = app.Art;
        // The background picture is placed at this same centre, so moving one without the other
        // would let them drift apart.
        engine.Camera.Position = SceneData.CameraCentre;
        engine.Camera.Background = SceneData.Background;

        // Made first and kept until the menus are built, because the pause screen is handed this
        // component's Apply method as a callback.
        var music = Sound(engine, app.Sounds);
        Background(engine, art);
        var (board, cells) = BoardFrame(engine, art);
        var (symbols, palette) = Palette(engine, art);
        var (shapes, levels) = PieceTable.LoadBuiltIn();
        // One table serves both the factory and the tray, so both work from the same shapes and
        // levels. It draws on the engine's random source instead of making its own.
        var table = new Cubrio_PattemTableObj(shapes, levels, engine.Random);
        var creator = PieceFactory(engine, art, table);
        var grid = Grid(engine, board);
        var slots = TraySlots(engine);
        // Has to come before the layout, which is given both the canvas and the top bar.
        var canvas = BuildCanvas(engine, art, out var hud, out var topBar);
        var screen = ScreenLayout(engine, art, cells, slots, topBar, canvas);
        var ground = DropShadow(engine, art);
        var help = Hint(engine, art);
        var scores = ScoreTexts(engine);
        var drag = Drag(engine);
        var tutorial = Tutorial(engine, art);
        Caption(engine);
        Feedback(engine, art);

        // Made before the main controller, which needs a reference to it, but still without its
        // views: listView is filled further down, so nothing may rely on the views until then.
        var tray = engine.CreateNode("Tray").AddComponent(new Cubrio_NextViewerControl { pattemTableObj = table });
        // The hub of the game. All the parts it works with are handed over here, so a new part for
        // it must be built above this point.
        engine.CreateNode("Root").AddComponent(new Cubrio_MainObjControl
        {
            colorControl = palette,
            pattemCreater = creator,
            nextViewerCtr = tray,
            grid = grid,
            planeViewCrt = drag,
            groundView = ground,
            scoreCtr = scores,
            helpCtr = help,
            screenCtr = screen,
            tutorial = tutorial,
            counters = app.Counters,
        });
        // The slots take their resting place after the layout above has moved them.
        tray.listView = TrayViews(slots);
        app.Attach(creator, scores);

        // The menus and the statistics panel need each other: the pause screen wants a way to open
        // the panel, and the panel attaches to the menus. The lambda captures the variable and not
        // its present value, so it finds the panel assigned on the next line but one; a call
        // before that does nothing, thanks to the null check.
        StatisticsPanel? statistics = null;
        var menus = MenuScreens(engine, art, canvas, hud, symbols, music, app.Options, () => statistics?.Open());
        statistics = PlayerRecords(engine, art, canvas, hud, grid, menus, app.Options);
        Keyboard(engine, art);
        Speed(engine, app.Options);
    }

    private static BackgroundMusic Sound(GameEngine engine, GameSounds sounds)
    {
        // The effects list takes its clips from the sounds object now, once.
        engine.CreateNode("Audio").AddComponent(new MainAudio { listInputAudio = AudioList(sounds) });
        // The music is passed as a function instead, so each call reads the Music property afresh
        // and picks up a clip that was set after the scene was built.
        return engine.CreateNode("Music").AddComponent(new BackgroundMusic { music = () => sounds.Music });
    }

    private static void Background(GameEngine engine, GameArt art)
    {
        var background = engine.CreateNode("Background");
        background.Position = new Vector3(SceneData.CameraCentre, 0f);
        // -100 is the lowest sorting order given in this class, which keeps the picture behind the
        // frame (-20), the cells (-10) and the rest.
        background.AddComponent(new SpriteRenderer { Sprite = art.Background, SortingOrder = -100 });
        background.AddComponent(new Screens.Effects.BgScale());
    }

    /// <summary>The board's node with its frame, and the node its cells are made under.</summary>
    private static (Node Board, Node Cells) BoardFrame(GameEngine engine, GameArt art)
    {
        var board = engine.CreateNode("Board");
        var frame = engine.CreateNode("BoardFrame", board);
        // Cells are one unit wide, so the board spans BoardSize units, and the padding is added on
        // both sides. With a size of 10 and a padding of 0.25 the frame would be 10.5 units
        // across.
        var frameSize = SceneData.BoardSize + SceneData.BoardFramePadding * 2f;
        // Cell centres run from 0 to BoardSize - 1, so the middle lies at half of that: for a size
        // of 10 it is 4.5, not 5.
        frame.Position = new Vector3((SceneData.BoardSize - 1) * 0.5f, (SceneData.BoardSize - 1) * 0.5f, 0f);
        var frameSprite = art.BoardFrame;
        // Dividing the wanted size by the picture's own world size makes the frame fit whatever
        // the picture's resolution. Each axis is scaled separately, so a picture that is not
        // square is stretched to a square.
        frame.LocalScale = new Vector3(frameSize / frameSprite.WorldSize.X, frameSize / frameSprite.WorldSize.Y, 1f);
        frame.AddComponent(new SpriteRenderer { Sprite = frameSprite, SortingOrder = -20 });
        // A child of the board, so cells made under it move and scale with the board.
        return (board, engine.CreateNode("Cells", board));
    }

    private static (ColourSymbols Symbols, Cubrio_ColorControl Palette) Palette(GameEngine engine, GameArt art)
    {
        // Ahead of the palette, whose gray-out pictures are made from the block pictures as they are at its start.
        var symbols = engine.CreateNode("ColourSymbols").AddComponent(new ColourSymbols { blocks = [.. art.BlockSprites] });
        // Each picture is paired with its position in art.BlockSprites, so the order of that list
        // sets the numbers; reordering it renumbers the pictures.
        var palette = engine.CreateNode("Palette").AddComponent(new Cubrio_ColorControl
        {
            sprites = art.BlockSprites.Select((s, i) => new SpriteData(s, i)).ToArray(),
            preload = SceneData.GrayLevels,
        });
        return (symbols, palette);
    }

    private static Cubrio_PattemCreater PieceFactory(GameEngine engine, GameArt art, Cubrio_PattemTableObj table)
    {
        // Made once and captured by the template below, so the blocks share one curve instead of
        // building one each.
        var vanish = AnimationCurve.FromEase(Ease.InBack);
        var creator = engine.CreateNode("PieceFactory").AddComponent(new Cubrio_PattemCreater
        {
            blockTemplate = pool => MakeBlock(engine, art, pool, vanish),
        });
        // The factory gets its table before it is returned, so callers receive it already
        // initialised.
        creator.Init(table);
        return creator;
    }

    /// <summary>The board's grid, then the screen-wide gray-out that runs beside it.</summary>
    private static Cubrio_Grid Grid(GameEngine engine, Node board)
    {
        // Sits on the board's own node and not on a new one, so the grid and the board frame share
        // one origin: cell (0, 0) is at the node's position.
        var grid = board.AddComponent(new Cubrio_Grid
        {
            numberRow = SceneData.BoardSize,
            numberCol = SceneData.BoardSize,
            waitDelete = SceneData.WaitDelete,
            waitPerUnit = SceneData.WaitPerUnit,
            durationGray = SceneData.GrayBlockDuration,
            nonGray = SceneData.GrayLight,
            halfGray = SceneData.GrayHalf,
            fullGray = SceneData.GrayFull,
            waitUnit = SceneData.GrayWaitUnit,
        });
        // Created after the grid so that it also runs after it. It is not returned, as no later
        // step of the build refers to it.
        engine.CreateNode("ScreenGray").AddComponent(new Cubrio_ColorController
        {
            durationGray = SceneData.ScreenGrayDuration,
            maxGray = SceneData.ScreenGrayMax,
        });
        return grid;
    }

    private static Node[] TraySlots(GameEngine engine)
    {
        // The count of three is repeated in TrayViews, and SlotX is read at 0, 1 and 2, so all of
        // these must change together.
        var slots = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            slots[i] = engine.CreateNode($"Slot{i}");
            // Only a starting place: the layout is given these nodes and moves them to suit the
            // screen.
            slots[i].Position = new Vector3(SceneData.SlotX[i], SceneData.DefaultPattemY, 0f);
        }
        return slots;
    }

    /// <summary>The layout that fits camera, board, tray and top bar to the screen, and grows the cells in.</summary>
    private static Cubrio_ScreenCtr ScreenLayout(GameEngine engine, GameArt art, Node cells, Node[] slots, UiRect topBar, Canvas canvas) =>
        engine.CreateNode("Screen").AddComponent(new Cubrio_ScreenCtr
        {
            BgUnit = _ => MakeCell(engine, art),
            parentCell = cells,
            cam = engine.Camera,
            orthographicSizeMin = SceneData.OrthographicSizeMin,
            distanceEdge = SceneData.DistanceEdge,
            listPattemTrans = slots,
            defaultPattemY = SceneData.DefaultPattemY,
            F = SceneData.TallScreenTrayShift,
            topRec = topBar,
            defaultPattemUIY = SceneData.TopBarY,
            FUI = SceneData.TallScreenTopBarShift,
            waitStep = SceneData.IntroWaitStep,
            durationScaleUp = SceneData.IntroCellGrowth,
            canvas = canvas,
            boardEdge = 0.5f + SceneData.BoardFramePadding,
            portraitCaption = SceneData.CaptionPosition,
        });

    /// <summary>
    /// The shadow component calls the template when it wants a cell. The argument it passes is
    /// ignored, since the new cell needs only the engine and the art.
    /// </summary>
    private static Cubrio_GroundView DropShadow(GameEngine engine, GameArt art) =>
        engine.CreateNode("DropShadow").AddComponent(new Cubrio_GroundView
        {
            shadowTemplate = g => MakeShadow(engine, art),
        });

    /// <summary>
    /// Works like the drop shadow, through the same overlay helper, but with order 2, so hints draw
    /// above the shadow cells at -5.
    /// </summary>
    private static ShowHelpCtr Hint(GameEngine engine, GameArt art) =>
        engine.CreateNode("Hint").AddComponent(new ShowHelpCtr
        {
            hintTemplate = h => MakeOverlay(engine, "HintBlock", art.HintOutline, SceneData.HintTint, 2),
        });

    /// <summary>
    /// The ceiling is the height at which a text centred there just touches the board's top edge.
    /// That edge is half a unit above the last cell centre: with a size of 10 and a text size of 1,
    /// the edge is 9.5 and the ceiling is 10 - 1 - 0.5 + 0.5 = 9.
    /// </summary>
    private static Cubrio_ScoreCtr ScoreTexts(GameEngine engine) =>
        engine.CreateNode("ScoreTexts").AddComponent(new Cubrio_ScoreCtr
        {
            textTemplate = s => MakeScoreText(engine),
            startColor = SceneData.ScoreStart,
            endColor = SceneData.ScoreEnd,
            speed0 = SceneData.ScoreSpeed0,
            G = SceneData.ScoreGravity,
            duration = SceneData.ScoreDuration,
            ceiling = SceneData.BoardSize - 1 - SceneData.ScoreTextSize * 0.5f + 0.5f,
        });

    /// <summary>
    /// The small scale is the same constant TrayViews gives the slots, so the drag and the tray
    /// agree on how large a resting piece is.
    /// </summary>
    private static Cubrio_PlaneView Drag(GameEngine engine) =>
        engine.CreateNode("Drag").AddComponent(new Cubrio_PlaneView
        {
            scale = SceneData.DragScale,
            scaleSmall = SceneData.TrayScale,
            distanceTouch = SceneData.DistanceTouch,
            duration = SceneData.PickUpDuration,
            speedMoveDrop = SceneData.DropSpeed,
        });

    /// <summary>The tutorial and its finger, hidden until a tutorial shows it.</summary>
    private static Cubrio_Tutorial Tutorial(GameEngine engine, GameArt art)
    {
        var finger = engine.CreateNode("Finger");
        // Half a unit right of and below the middle slot, index 1, using the default height and
        // not the one the layout may have chosen.
        finger.Position = new Vector3(SceneData.SlotX[1] + 0.5f, SceneData.DefaultPattemY - 0.5f, 0f);
        finger.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // The tutorial scales the finger node between its lifted and pressed sizes; the picture below it
        // sets how large the hand is against the board.
        var hand = engine.CreateNode("Hand", finger);
        hand.LocalScale = new Vector3(SceneData.FingerPictureScale, SceneData.FingerPictureScale, 1f);
        // Order 30 keeps the hand over the ghost blocks at 28 and the caption at 25.
        hand.AddComponent(new SpriteRenderer { Sprite = art.Finger, SortingOrder = 30 });
        finger.SetActive(false);
        // The piece the finger carries: at most four blocks in the tutorial's pieces, under the hand.
        var ghost = engine.CreateNode("TutorialGhost");
        // The tutorial receives this fixed array, so a tutorial piece with more than four blocks
        // would need a larger one.
        var ghostBlocks = new SpriteRenderer[4];
        for (var i = 0; i < ghostBlocks.Length; i++)
            ghostBlocks[i] = engine.CreateNode("GhostBlock", ghost).AddComponent(new SpriteRenderer { Sprite = art.BlockSprites[0], SortingOrder = 28 });
        // Hiding the parent hides all four blocks at once, so they need no switch of their own.
        ghost.SetActive(false);
        return engine.CreateNode("Tutorial").AddComponent(new Cubrio_Tutorial
        {
            finger = finger,
            ghost = ghost,
            ghostBlocks = ghostBlocks,
            durationMoveUp = SceneData.FingerDrag,
            durationMoveDown = SceneData.FingerReturn,
            durationScale = SceneData.FingerPress,
            durationMoveShort = SceneData.FingerApproach,
        });
    }

    /// <summary>Each tray slot's touch area and the view that shows its piece and slides it in.</summary>
    private static Cubrio_NextViewer[] TrayViews(Node[] slots)
    {
        // Views are stored in slot order and each is given the same index, so listView[i], slot i
        // and index i always mean the same place.
        var views = new Cubrio_NextViewer[3];
        for (var i = 0; i < 3; i++)
        {
            slots[i].AddComponent(new HitArea { Size = SceneData.SlotTouchSize });
            // The slide's two points are built from SlotX with a height of 0 plus an offset, so
            // they do not follow the layout; only the resting place comes from the slot as the
            // layout left it.
            views[i] = slots[i].AddComponent(new Cubrio_NextViewer
            {
                index = i,
                scale = SceneData.TrayScale,
                durationLight = SceneData.TrayLightDuration,
                durationIn = SceneData.SlideInFirstLeg,
                duration = SceneData.SlideInSecondLeg,
                startPos1 = new Vector2(SceneData.SlotX[i], 0f) + SceneData.SlideStartOffset,
                startPos2 = new Vector2(SceneData.SlotX[i], 0f) + SceneData.SlideOvershootOffset,
            });
        }
        return views;
    }

    /// <summary>The game-over, pause, rating and fade screens over the heads-up display, and the canvas that switches them.</summary>
    private static Cubrio_MainCanvasUI MenuScreens(GameEngine engine, GameArt art, Canvas canvas, Cubrio_InGameScript hud, ColourSymbols symbols,
        BackgroundMusic music, GameLaunchOptions options, Action openStatistics)
    {
        // Built first because the promoted apps go into its list panel and the rating popup needs
        // its node.
        var lost = ScreensBuilder.GameOver(engine, art, canvas.Node);
        // The null-forgiving mark relies on GameOver having set the list panel; the build depends
        // on that call coming first.
        lost.listAds = CrossPromotionBuilder.PromotedApps(engine, art, lost.moreAppListPannel!, canvas.Node);
        // The callbacks let the pause screen act on the symbols, the music and the statistics
        // without holding references to those components.
        var pause = ScreensBuilder.Pause(engine, art, canvas.Node, on => symbols.Show(on), music.Apply, openStatistics);
        var blur = ScreensBuilder.Blur(engine, canvas.Node);
        var popupRate = RatePopupBuilder.Build(engine, art, canvas.Node);
        // Gives the popup the game-over screen's node, which is why the popup can be finished only
        // after that screen exists.
        popupRate.gameOverPanel = lost.group.Node;
        // The fader and the toast are given no canvas node, unlike the screens above, so they do
        // not become children of the main canvas here.
        var fader = ScreensBuilder.Fader(engine);
        ScreensBuilder.Toast(engine, art);
        var timeCtr = canvas.Node.AddComponent(new Cubrio_TimeCtr());
        canvas.Node.AddComponent(new ListenBackButton());
        // Added last, as it takes the finished screens. It sits on the canvas node together with
        // the time control and the back-button listener.
        return canvas.Node.AddComponent(new Cubrio_MainCanvasUI
        {
            inGameScript = hud,
            lostScript = lost,
            pauseScript = pause,
            popupRate = popupRate,
            faderScript = fader,
            timeCtr = timeCtr,
            blur = blur,
            openOnDaily = options.Daily,
        });
    }

    /// <summary>
    /// The daily puzzle's button and the statistics panel (last on the canvas, so over the pause panel it is opened
    /// from), and the keeper of the statistics, each listening to the screens' game start and game over.
    /// </summary>
    private static StatisticsPanel PlayerRecords(GameEngine engine, GameArt art, Canvas canvas, Cubrio_InGameScript hud, Cubrio_Grid grid,
        Cubrio_MainCanvasUI menus, GameLaunchOptions options)
    {
        // Placed under the heads-up display's rectangle, so the daily button moves with the top
        // bar when the layout shifts it.
        var daily = DailyBuilder.Build(engine, art, hud.rec.Node, options);
        // Today is passed as a function, so the panel asks for the current value each time instead
        // of keeping the one from build time.
        var statistics = StatisticsBuilder.Build(engine, art, canvas.Node, () => daily.Today);
        // Attaching has to wait for the menus, which is why this whole step follows MenuScreens.
        daily.Attach(menus);
        statistics.Attach(menus);
        engine.CreateNode("PlayerStats").AddComponent(new PlayerStatsRecorder()).Attach(grid, menus);
        return statistics;
    }

    /// <summary>The self-playing mode, or a game clock speed of the player's choosing.</summary>
    private static void Speed(GameEngine engine, GameLaunchOptions options)
    {
        // Autoplay wins over a plain speed, so only one component is ever given the time scale.
        // Autoplay with a scale of 3 runs at 3, autoplay alone at AutoPlayTimeScale, a scale of 3
        // alone makes a GameSpeed, and with neither nothing is created.
        if (options.Autoplay)
        {
            engine.CreateNode("AutoPlay").AddComponent(new AutoPlay { timeScale = options.TimeScale ?? SceneData.AutoPlayTimeScale, player = options.Player });
        }
        else if (options.TimeScale is { } scale)
        {
            engine.CreateNode("TimeScale").AddComponent(new GameSpeed { timeScale = scale });
        }
    }

    /// <summary>The clear's chips, praise word and shake, with the chips' pool made up front.</summary>
    private static void Feedback(GameEngine engine, GameArt art)
    {
        var node = engine.CreateNode("ClearFeedback");
        var chips = new SpriteRenderer[SceneData.ChipPool];
        for (var i = 0; i < chips.Length; i++)
        {
            var chip = engine.CreateNode("Chip", node);
            // Chips start invisible and at order 15, under the score texts at 20 and the praise
            // and combo words at 22.
            chips[i] = chip.AddComponent(new SpriteRenderer { Sprite = art.Circle, SortingOrder = 15, Visible = false });
        }
        var word = engine.CreateNode("Praise", node).AddComponent(new WorldText
        {
            FontSize = SceneData.PraiseSize,
            OutlineColor = SceneData.PopOutline,
            OutlineWidth = SceneData.PopOutlineWidth,
            SortingOrder = 22,
            Visible = false,
        });
        // Shares order 22 with the praise word and is made after it, so where the two overlap the
        // combo text draws on top.
        var combo = engine.CreateNode("Combo", node).AddComponent(new WorldText
        {
            FontSize = SceneData.ComboSize,
            OutlineColor = SceneData.PopOutline,
            OutlineWidth = SceneData.PopOutlineWidth,
            SortingOrder = 22,
            Visible = false,
        });
        // Added once the pool and both texts exist, since it receives them as ready-made
        // references and the chip count is fixed by the array.
        node.AddComponent(new ClearFeedback { chips = chips, praise = word, comboText = combo, sparkle = art.Sparkle });
    }

    /// <summary>The tutorial's line under the board, with the keys under it.</summary>
    private static void Caption(GameEngine engine)
    {
        var node = engine.CreateNode("TutorialCaption");
        node.Position = new Vector3(SceneData.CaptionPosition, 0f);
        WorldText Line(string name, float y, float size, Color colour)
        {
            var n = engine.CreateNode(name, node);
            n.LocalPosition = new Vector3(0f, y, 0f);
            // Order 25 puts the caption over the praise words at 22 but under the tutorial's ghost
            // and hand. The half-transparent black outline keeps the text readable on a light
            // background.
            return n.AddComponent(new WorldText { FontSize = size, Color = colour, OutlineColor = new Color(0f, 0f, 0f, 0.5f), SortingOrder = 25 });
        }
        // Each colour is given twice, to the text and to the component, from the same constant;
        // change both together or the two will disagree.
        node.AddComponent(new TutorialCaption
        {
            line = Line("Line", 0f, SceneData.CaptionSize, SceneData.CaptionColour),
            keys = Line("Keys", 0f, SceneData.CaptionKeysSize, SceneData.MutedText),
            lineColour = SceneData.CaptionColour,
            keysColour = SceneData.MutedText,
        });
    }

    /// <summary>Keyboard play of the board, then of the screens, with the focus ring on a canvas above everything.</summary>
    private static void Keyboard(GameEngine engine, GameArt art)
    {
        // Kept in a variable because the menu part below is given it, which links board play and
        // screen play.
        var board = engine.CreateNode("KeyboardPlay").AddComponent(new KeyboardPlay());
        var ringCanvas = engine.CreateNode("FocusCanvas");
        // Uses the main canvas's reference resolution, so positions and sizes mean the same on
        // both canvases, while its own sort order places the ring above the screens.
        ringCanvas.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution, SortOrder = SceneData.FocusRingSortOrder });
        var ring = engine.CreateNode("FocusRing", ringCanvas);
        ring.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Not a raycast target, so the ring never takes a press meant for the button it surrounds.
        var image = ring.AddComponent(new UiImage { Sprite = art.FocusFrame, Color = SceneData.FocusRingColour, RaycastTarget = false });
        ringCanvas.AddComponent(new KeyboardMenus { board = board, ring = image, ringColour = SceneData.FocusRingColour });
    }

    /// <summary>
    /// One row per sound type, with its clip, a flag set only for the music, and its volume.
    /// SoundStop and SoundPutFall share the Drop clip, so replacing that clip changes both.
    /// </summary>
    private static InputAudio[] AudioList(GameSounds s) =>
    [
        new(TypeAudio.SoundBG, s.Music, true, SceneData.MusicVolume),
        new(TypeAudio.SoundScore, s.ScoreTick, false, SceneData.EffectVolume),
        new(TypeAudio.SoundClick, s.Click, false, SceneData.ClickVolume),
        new(TypeAudio.SoundLose, s.Lose, false, SceneData.EffectVolume),
        new(TypeAudio.SoundStop, s.Drop, false, SceneData.EffectVolume),
        new(TypeAudio.SoundCollect, s.Clear, false, SceneData.EffectVolume),
        new(TypeAudio.SoundPutFall, s.Drop, false, SceneData.EffectVolume),
        new(TypeAudio.SoundBoom, s.Boom, false, SceneData.EffectVolume),
        new(TypeAudio.SoundBop, s.Bop, false, SceneData.EffectVolume),
        new(TypeAudio.SoundPopup, s.Popup, false, SceneData.EffectVolume),
        new(TypeAudio.SoundFinishVideo, s.FinishVideo, false, SceneData.EffectVolume),
        new(TypeAudio.SellectPattem, s.PickUp, false, SceneData.EffectVolume),
        new(TypeAudio.StartGame, s.Start, false, SceneData.EffectVolume),
    ];

    /// <summary>
    /// The factory's template for one block. The block keeps a reference to the pool that asked for
    /// it, and waits at the park position until it is put to use.
    /// </summary>
    private static Cubrio_CubeUnit MakeBlock(GameEngine engine, GameArt art, Cubrio_PattemCreater pool, AnimationCurve vanish)
    {
        var node = engine.CreateNode("Block");
        node.Position = Cubrio_PattemCreater.ParkPosition;
        // The first picture is only a starting one, but the list must hold at least one entry or
        // the index fails.
        var render = node.AddComponent(new SpriteRenderer { Sprite = art.BlockSprites[0] });
        var shadow = engine.CreateNode("BlockShadow", node);
        shadow.LocalPosition = SceneData.BlockShadowOffset;
        // Order -1 keeps a block's shadow above the cells (-10) and the drop shadow (-5). As a
        // child node it follows the block, and it stays hidden until switched on.
        shadow.AddComponent(new SpriteRenderer { Sprite = art.BlockShadow, Color = SceneData.BlockShadowTint, SortingOrder = -1 });
        shadow.SetActive(false);
        return node.AddComponent(new Cubrio_CubeUnit
        {
            render = render,
            shadowEff = shadow,
            pool = pool,
            ac = vanish,
            durationScaleEffect = SceneData.VanishDuration,
            speedRotate = SceneData.VanishSpin,
        });
    }

    /// <summary>
    /// Returned without a parent or position, because the layout that calls this also holds the
    /// Cells node. Order -10 lies between the frame and the drop shadow.
    /// </summary>
    private static Node MakeCell(GameEngine engine, GameArt art)
    {
        var node = engine.CreateNode("Cell");
        node.AddComponent(new SpriteRenderer { Sprite = art.BoardCell, SortingOrder = -10 });
        return node;
    }

    /// <summary>A cell of the drop shadow: the piece's block see-through, ringed in white above the held piece.</summary>
    private static SpriteRenderer MakeShadow(GameEngine engine, GameArt art)
    {
        var shadow = MakeOverlay(engine, "ShadowBlock", art.BlockSprites[0], SceneData.GroundShadowTint, -5);
        // A child of the shadow cell, so it moves and is switched with it, yet has its own sorting
        // order because the shadow lies below the pieces and the rim must not.
        engine.CreateNode("Rim", shadow.Node).AddComponent(new SpriteRenderer { Sprite = art.LandingRim, Color = SceneData.LandingRimTint, SortingOrder = GameDefine.selectingLayer + 1 });
        return shadow;
    }

    /// <summary>
    /// Shared by hints and drop shadows. The overlay begins visible but parked where new blocks
    /// wait, so its owner has to move it into place.
    /// </summary>
    private static SpriteRenderer MakeOverlay(GameEngine engine, string name, Sprite sprite, Color tint, int order)
    {
        var node = engine.CreateNode(name);
        node.Position = Cubrio_PattemCreater.ParkPosition;
        return node.AddComponent(new SpriteRenderer { Sprite = sprite, Color = tint, SortingOrder = order });
    }

    private static WorldText MakeScoreText(GameEngine engine)
    {
        var node = engine.CreateNode("ScoreText");
        // Starts invisible, so a new text shows nothing before the score component fills and
        // places it. Order 20 puts it above the chips and below the praise word.
        return node.AddComponent(new WorldText
        {
            FontSize = SceneData.ScoreTextSize,
            SortingOrder = 20,
            OutlineColor = SceneData.PopOutline,
            OutlineWidth = SceneData.PopOutlineWidth,
            Visible = false,
        });
    }

    private static Canvas BuildCanvas(GameEngine engine, GameArt art, out Cubrio_InGameScript hud, out UiRect topBar)
    {
        var canvasNode = engine.CreateNode("MainCanvas");
        var canvas = canvasNode.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution });
        // First on the canvas, so the top bar and every panel draw over it.
        BannerBackdrop(engine, canvasNode);
        hud = ScreensBuilder.Hud(engine, art, canvasNode);
        // The same object as the heads-up display's rectangle and not a copy, so when the layout
        // moves the top bar the whole display moves.
        topBar = hud.rec;
        return canvas;
    }

    /// <summary>A dark strip across the bottom of the screen while a banner shows, reaching a little above it.</summary>
    private static void BannerBackdrop(GameEngine engine, Node canvas)
    {
        var node = engine.CreateNode("BannerBackdrop", canvas);
        // The outer node stays active and fills the canvas, while only the panel inside is hidden.
        // The component that shows the panel sits on this outer node, so hiding the panel does not
        // switch it off too.
        node.AddComponent<UiRect>().Stretch();
        var panel = engine.CreateNode("Panel", node);
        var rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        // Anchored along the bottom edge with its pivot there, so the strip is as wide as the
        // screen and any height it is given grows upwards: a height of 150 covers 0 to 150 units.
        // The zero size means full width and no height yet.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = Vector2.Zero;
        // Purely a picture: with RaycastTarget off, presses on the strip pass through to whatever
        // lies below.
        panel.AddComponent(new UiImage { Color = SceneData.BannerBackdropColour, RaycastTarget = false });
        // Hidden until the ads manager says a banner shows.
        panel.SetActive(false);
        node.AddComponent(new Cubrio.Kit.Ads.SyncToBanner { bannerUiBackground = panel, addHeight = SceneData.BannerBackdropMargin });
    }
}
