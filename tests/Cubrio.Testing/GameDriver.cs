using System.Numerics;
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Input;
using Cubrio.Platform.Services;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Testing;

/// <summary>
/// The real play scene on the headless host, built the way the game starts it, with helpers to set up
/// boards and drag pieces. Tests and benchmarks both drive the game through it. The game keeps static
/// state, so a process holds one of these at a time.
/// </summary>
public sealed class GameDriver
{
    /// <param name="firstLaunch">Start as a fresh install (the tutorial); otherwise one game was already played.</param>
    /// <param name="beforeFirstFrame">Runs once the first scene is built, before its first frame (to attach a test's own components).</param>
    /// <param name="dailyDate">The day the daily puzzle is played for (the command line's --date); null for today.</param>
    /// <param name="daily">The first game is the daily puzzle (the command line's --daily).</param>
    public GameDriver(int seed = 7, PreferenceStore? prefs = null, int width = 540, int height = 960,
        Action<PreferenceStore>? beforeStart = null, bool firstLaunch = false, bool autoplay = false, bool loadingScreen = false,
        ISystemServices? system = null, PlatformServices? services = null, string? dataDir = null,
        Action<GameEngine>? beforeFirstFrame = null, AutoPlayer player = AutoPlayer.First, DateOnly? dailyDate = null, bool daily = false)
    {
        Log = new Logger(null, echo: false);
        Prefs = prefs ?? new PreferenceStore(Log);
        if (!firstLaunch && !Prefs.HasKey("timeplay")) Prefs.SetInt("timeplay", 1);
        beforeStart?.Invoke(Prefs);
        Engine = new GameEngine(new EngineOptions { Seed = seed, Log = Log, Prefs = Prefs, System = system, Services = services, DataDir = dataDir });
        Host = new HeadlessHost(Engine, width, height);
        App = GameApp.Start(Engine, new GameLaunchOptions
        {
            LoadingScreen = loadingScreen,
            Autoplay = autoplay,
            Player = player,
            TimeScale = autoplay ? 20f : null,
            Daily = daily,
            DailyDate = dailyDate,
        });
        beforeFirstFrame?.Invoke(Engine);
        Host.Frame();
        Current = this;
    }

    /// <summary>The driver of the game this process runs now.</summary>
    public static GameDriver Current { get; private set; } = null!;

    public Logger Log { get; }

    public Cubrio_MainCanvasUI Canvas => Cubrio_MainCanvasUI.Main;

    public Cubrio_LostScript Lost => Canvas.lostScript;

    public Cubrio_PauseScript Pause => Canvas.pauseScript;

    /// <summary>Presses and releases the pointer over the middle of a UI node, then lets its action run.</summary>
    public void Click(Node node, int settleFrames = 12)
    {
        var rect = node.GetComponent<Cubrio.Platform.Ui.UiRect>()!;
        var canvas = FindCanvas(node);
        var centre = System.Numerics.Vector2.Transform(rect.Rect.Center, rect.ToCanvas);
        var screen = new Vector2(centre.X * canvas.ScaleFactor, Engine.Camera.ScreenHeight - centre.Y * canvas.ScaleFactor);
        Host.SetPointer(screen, true);
        Host.Frame();
        Host.SetPointer(screen, false);
        Host.Frame();
        Host.RunFrames(settleFrames);
    }

    private static Cubrio.Platform.Ui.Canvas FindCanvas(Node node) =>
        Cubrio.Platform.Ui.Canvas.Of(node) ?? throw new InvalidOperationException($"{node.Name} is not on a canvas");

    /// <summary>The first component of a kind in the scene, depth first from the roots; null when there is none.</summary>
    public T? FindComponent<T>() where T : Component
    {
        foreach (var root in Engine.World.Roots)
        {
            if (FindIn<T>(root) is { } found) return found;
        }
        return null;
    }

    private static T? FindIn<T>(Node node) where T : Component
    {
        if (node.GetComponent<T>() is { } here) return here;
        foreach (var child in node.Children)
        {
            if (FindIn<T>(child) is { } found) return found;
        }
        return null;
    }

    public KeyboardPlay Keyboard => FindComponent<KeyboardPlay>() ?? throw new InvalidOperationException("no keyboard play in the scene");

    public KeyboardMenus Menus => FindComponent<KeyboardMenus>() ?? throw new InvalidOperationException("no keyboard menus in the scene");

    /// <summary>Finds a node by name below a root, depth first.</summary>
    public static Node Find(Node root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
        {
            try
            {
                return Find(child, name);
            }
            catch (InvalidOperationException)
            {
            }
        }
        throw new InvalidOperationException($"no node named {name} below {root.Name}");
    }

    /// <summary>
    /// A board whose empty cells are the diagonal plus (0, 4) and (4, 0): no line is full, a single block
    /// fits, and after a block at (0, 4) no 2 x 2 square fits anywhere.
    /// </summary>
    public void FillAlmostFull()
    {
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (r == c || (r, c) == (0, 4) || (r, c) == (4, 0)) continue;
                Fill(r, c, (r + c) % 6);
            }
        }
    }

    /// <summary>Plays one drop that ends the game: a single block into (0, 4) with two squares left on the tray.</summary>
    public void PlayToGameOver()
    {
        WaitForDeal();
        FillAlmostFull();
        PutPiece(0, Types.O0);
        PutPiece(1, Types.O1);
        PutPiece(2, Types.O1);
        DragTo(0, 0, 4, settleFrames: 2);
    }

    public PreferenceStore Prefs { get; }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public GameApp App { get; }

    public Cubrio_MainObjControl Root => Cubrio_MainObjControl.Instant;

    public Cubrio_Grid Grid => Root.grid;

    public Cubrio_NextViewerControl Tray => Root.nextViewerCtr;

    public Cubrio_PlaneView Drag => Root.planeViewCrt;

    public Cubrio_InGameScript Hud => Cubrio_MainCanvasUI.Main.inGameScript;

    public AudioPlayer Sound(TypeAudio type) => MainAudio.Main.Player(type);

    /// <summary>Runs until the first deal is on the tray and its slide-in has ended.</summary>
    public void WaitForDeal()
    {
        var dealt = Host.RunUntil(() => Cubrio_MainState.state == State.Ingame
            && Tray.listView.All(v => v.state != Cubrio_NextViewer.State.Null && !v.isMoving));
        if (!dealt) throw new InvalidOperationException("no deal arrived on the tray");
    }

    /// <summary>Replaces a slot's piece by one of the given kind, in its footprint's orientation.</summary>
    public void PutPiece(int slot, Types kind)
    {
        var view = Tray.listView[slot];
        view.SetAllBlock();
        var blocks = Root.pattemCreater.Create(kind, view.SlotPosition, view.scale);
        view.SetPattem(blocks, kind, false);
        view.state = Cubrio_NextViewer.State.Show;
        Host.RunUntil(() => !view.isMoving);
    }

    public void EmptySlot(int slot)
    {
        var view = Tray.listView[slot];
        view.SetAllBlock();
        view.state = Cubrio_NextViewer.State.Null;
    }

    /// <summary>Puts a block of the palette colour into a cell.</summary>
    public Cubrio_CubeUnit Fill(int row, int col, int colour = 0)
    {
        var block = Root.pattemCreater.GetCube();
        block.SetSprite(Root.colorControl.GetSpriteData(colour));
        block.SetScale(1f);
        block.row = row;
        block.col = col;
        block.position = new Vector3(col, row, 0f);
        Grid.grid[row, col] = block;
        return block;
    }

    /// <summary>Fills whole rows except the listed cells.</summary>
    public void FillExcept(IEnumerable<int> rows, params (int Row, int Col)[] holes)
    {
        foreach (var r in rows)
        {
            for (var c = 0; c < Grid.numberCol; c++)
            {
                if (!holes.Contains((r, c)) && Grid.grid[r, c] is null) Fill(r, c, 1);
            }
        }
    }

    /// <summary>
    /// Screen point that holds the dragged copy's first block over cell (row, col). Taken from the slot's
    /// resting layout, so it holds while the piece still slides in.
    /// </summary>
    public Vector2 PointerFor(int slot, int row, int col)
    {
        var view = Tray.listView[slot];
        var offset = view.listBlockLocalPos[0] / view.scale;
        var pointerWorld = new Vector2(col, row) - offset - new Vector2(0f, Drag.distanceTouch);
        return Engine.Camera.WorldToScreen(pointerWorld);
    }

    public Vector2 SlotScreen(int slot) => Engine.Camera.WorldToScreen(Tray.listView[slot].SlotPosition);

    /// <summary>Drags the piece of a slot so its first block lands on (row, col), and lets the drop settle.</summary>
    public void DragTo(int slot, int row, int col, int settleFrames = 30)
    {
        Host.Drag(SlotScreen(slot), PointerFor(slot, row, col));
        Host.RunFrames(settleFrames);
    }

    /// <summary>Presses a key for one frame, then lets <paramref name="settleFrames"/> more frames run.</summary>
    public void Press(Key key, int settleFrames = 1, bool shift = false)
    {
        Host.PressKey(key, shift);
        Host.Frame();
        Host.RunFrames(settleFrames);
    }

    /// <summary>Presses the keys one after another, a frame or more apart.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var key in keys) Press(key);
    }

    /// <summary>Frames until no step sequence runs any more (vanish ripples, score texts, score count-up).</summary>
    public void Settle(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && Engine.Coroutines.Count > 0; i++) Host.Frame();
    }
}
