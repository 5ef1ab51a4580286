using System.Numerics;
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Bench;

/// <summary>
/// The real play scene on the headless host, built the way the game starts it. The game keeps static
/// state, so a process holds one of these at a time.
/// </summary>
internal sealed class HeadlessGame
{
    public const int Seed = 7;

    public HeadlessGame()
    {
        var log = new Logger(null, echo: false);
        var prefs = new PreferenceStore(log);
        // One game already played, so the board is the normal game and not the first-launch tutorial.
        prefs.SetInt("timeplay", 1);
        Engine = new GameEngine(new EngineOptions { Seed = Seed, Log = log, Prefs = prefs });
        Host = new HeadlessHost(Engine);
        App = GameApp.Start(Engine, new GameLaunchOptions { SkipLoading = true });
        Host.Frame();
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public GameApp App { get; }

    public static Cubrio_MainObjControl Root => Cubrio_MainObjControl.Instant;

    public static Cubrio_Grid Grid => Root.grid;

    public static Cubrio_NextViewerControl Tray => Root.nextViewerCtr;

    public static Cubrio_PlaneView Drag => Root.planeViewCrt;

    /// <summary>Runs until the first deal rests on the tray.</summary>
    public void WaitForDeal()
    {
        var dealt = Host.RunUntil(static () =>
        {
            if (Cubrio_MainState.state != State.Ingame) return false;
            foreach (var v in Tray.listView)
            {
                if (v.state == Cubrio_NextViewer.State.Null || v.isMoving) return false;
            }
            return true;
        });
        if (!dealt) throw new InvalidOperationException("no deal arrived on the tray");
    }

    /// <summary>Replaces a slot's piece by one of the given kind, unturned, so runs are comparable.</summary>
    public void PutPiece(int slot, Types kind)
    {
        var view = Tray.listView[slot];
        view.SetAllBlock();
        var blocks = Root.pattemCreater.Create(kind, view.SlotPosition, view.scale);
        view.SetPattem(blocks, kind, false);
        view.state = Cubrio_NextViewer.State.Show;
        if (!Host.RunUntil(() => !view.isMoving)) throw new InvalidOperationException("the slot never settled");
    }

    /// <summary>Puts a pooled block into a board cell.</summary>
    public static Cubrio_CubeUnit Fill(int row, int col, int colour = 0)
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

    /// <summary>Screen point that holds the dragged copy's first block over cell (row, col).</summary>
    public Vector2 PointerFor(int slot, int row, int col)
    {
        var view = Tray.listView[slot];
        var first = view.listBlock[0].position;
        var offset = (new Vector2(first.X, first.Y) - view.SlotPosition) / view.scale;
        var pointerWorld = new Vector2(col, row) - offset - new Vector2(0f, Drag.distanceTouch);
        return Engine.Camera.WorldToScreen(pointerWorld);
    }

    public Vector2 SlotScreen(int slot) => Engine.Camera.WorldToScreen(Tray.listView[slot].SlotPosition);

    /// <summary>Frames until no step sequence runs any more (vanish ripples, score texts, score count-up).</summary>
    public void Settle(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && Engine.Coroutines.Count > 0; i++) Host.Frame();
    }
}
