using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Board;

/// <summary>
/// Plays the board from the keyboard through the operations a finger uses: 1, 2, 3 or Tab pick a tray piece up,
/// the arrows move it a cell at a time with the drag's shadow and line preview, Enter or Space drops it, Escape
/// puts it back and P pauses. It has the keys only while the board is in play and no screen covers it.
/// </summary>
public sealed class KeyboardPlay : Component, IBackKeyHandler
{
    /// <summary>How fast the held piece catches up with its cell, per second (a cell's glide takes about a tenth of a second).</summary>
    private const float FollowRate = 28f;

    /// <summary>
    /// The held piece floats this far above its cell (in cells), so the drop shadow under it shows where it
    /// will land, as it does under a finger's piece; too little to round to another cell.
    /// </summary>
    private const float Lift = 0.42f;

    private static readonly Vec2 BoardMiddle = new(3, 3);

    /// <summary>
    /// The held piece over a place it cannot go: see-through and reddened, so the blocks under it show and the
    /// refusal reads before Enter is pressed.
    /// </summary>
    private static readonly Color Refused = new(1f, 0.42f, 0.42f, 0.55f);

    public Cubrio_PlaneView drag = null!;
    public Cubrio_NextViewerControl tray = null!;
    public Cubrio_Grid grid = null!;

    private UiFocus _focus = null!;
    private Vec2 _cursor = BoardMiddle;
    private bool _dropQueued;

    /// <summary>The cell the held piece's first block is over (its anchor), as the arrows left it.</summary>
    public Vec2 Cursor => _cursor;

    protected override void Awake()
    {
        _focus = new UiFocus(Engine);
        Engine.World.Registry<IBackKeyHandler>().Add(this);
    }

    protected override void OnDestroy() => Engine.World.Registry<IBackKeyHandler>().Remove(this);

    protected override void Start()
    {
        var root = Cubrio_MainObjControl.Instant;
        drag = root.planeViewCrt;
        tray = root.nextViewerCtr;
        grid = root.grid;
    }

    /// <summary>The board takes the keys: play is on and no panel, popup or advertisement lies over the board.</summary>
    public bool HasKeys()
    {
        if (Cubrio_MainState.state != State.Ingame) return false;
        var middle = Engine.Camera.WorldToScreen(new Vector2((grid.numberCol - 1) * 0.5f, (grid.numberRow - 1) * 0.5f));
        return !_focus.CatchesPointerAt(middle);
    }

    protected override void Update()
    {
        if (!drag.IsKeyDrag) _dropQueued = false;
        var keys = Engine.Keys;
        if (keys.AnyPressed && HasKeys()) ReadKeys(keys);
        // A drop asked for while the piece was still growing out of the tray waits for it, as a finger would.
        if (_dropQueued && !drag.isScaling) Drop();
        Follow();
        MarkRefusal();
    }

    /// <summary>Tints the held piece while the place under it would refuse the drop (taken, or not the tutorial's).</summary>
    private void MarkRefusal()
    {
        if (!drag.IsKeyDrag) return;
        var refused = !drag.isScaling && (!drag.groundAcepted || !drag.CheckPlaceInTuto());
        Tint(refused ? Refused : Color.White);
    }

    private void Tint(Color colour)
    {
        var blocks = drag.listBlock;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].render.Color != colour) blocks[i].render.Color = colour;
        }
    }

    private void ReadKeys(KeyInput keys)
    {
        if (keys.Take(Key.P))
        {
            PutBack();
            Cubrio_MainCanvasUI.Main.inGameScript.Pause();
            return;
        }
        if (keys.Take(Key.Digit1)) Pick(0);
        if (keys.Take(Key.Digit2)) Pick(1);
        if (keys.Take(Key.Digit3)) Pick(2);
        if (keys.Take(Key.Tab)) PickNext(keys.Shift ? -1 : 1);
        if (keys.Take(Key.Left)) Nudge(0, -1);
        if (keys.Take(Key.Right)) Nudge(0, 1);
        if (keys.Take(Key.Up)) Nudge(1, 0);
        if (keys.Take(Key.Down)) Nudge(-1, 0);
        var enter = keys.Take(Key.Enter);
        if (keys.Take(Key.Space) || enter) Drop();
    }

    /// <summary>Escape while the keyboard holds a piece puts it back; otherwise the key goes on to the screens.</summary>
    public bool HandleBack()
    {
        if (!drag.IsKeyDrag || !HasKeys()) return false;
        PutBack();
        return true;
    }

    /// <summary>Picks up a slot's piece, over the free place nearest the cell the keys were last on.</summary>
    public void Pick(int slotIndex)
    {
        var slot = tray.listView[slotIndex];
        if (slot.state != Cubrio_NextViewer.State.Show || slot.listBlock.Count == 0) return;
        if (drag.IsKeyDrag && drag.selected == slotIndex) return;
        // A finger holding a piece keeps it; the keys do not snatch it away.
        if (drag.state == Cubrio_PlaneView.State.Drag && drag.keyAim is null && Engine.Input.PointerHeld) return;
        PutBack();
        _cursor = NearestFree(slot.listBlock, _cursor);
        var firstOffset = slot.listBlockLocalPos[0] / slot.scale;
        drag.KeyPickUp(slot, AimAt(_cursor, firstOffset));
    }

    /// <summary>The next slot round from the held one (or from the start) whose piece can be picked up.</summary>
    private void PickNext(int step)
    {
        var from = drag.IsKeyDrag ? drag.selected : step > 0 ? -1 : tray.listView.Length;
        for (var k = 1; k <= tray.listView.Length; k++)
        {
            var i = ((from + step * k) % tray.listView.Length + tray.listView.Length) % tray.listView.Length;
            var slot = tray.listView[i];
            if (slot.state != Cubrio_NextViewer.State.Show || slot.listBlock.Count == 0) continue;
            Pick(i);
            return;
        }
    }

    private void PickFirst() => PickNext(1);

    /// <summary>Moves the held piece a cell, as long as all of it stays on the board.</summary>
    private void Nudge(int rows, int cols)
    {
        if (!drag.IsKeyDrag)
        {
            PickFirst();
            return;
        }
        var next = new Vec2(_cursor.R + rows, _cursor.C + cols);
        if (OnBoard(drag.listBlock, next)) _cursor = next;
    }

    /// <summary>Drops the held piece where it stands; a place it cannot go keeps it in hand rather than sending it home.</summary>
    private void Drop()
    {
        if (!drag.IsKeyDrag)
        {
            PickFirst();
            return;
        }
        if (drag.isScaling)
        {
            _dropQueued = true;
            return;
        }
        _dropQueued = false;
        drag.keyAim = AimAt(_cursor, drag.listBlockLocalPos[0]);
        drag.Drag();
        if (!drag.groundAcepted) return;
        if (!drag.CheckPlaceInTuto())
        {
            // The tutorial's finger shows the one place that clears the lines.
            Cubrio_MainObjControl.Instant.tutorial?.StartFinger();
            return;
        }
        drag.PlacePattemGround();
        Cubrio_MainCanvasUI.Main.HideBlurOnRelease();
    }

    /// <summary>The held piece flies back to its slot, as a drop on no valid place sends it.</summary>
    public void PutBack()
    {
        _dropQueued = false;
        if (!drag.IsKeyDrag) return;
        Tint(Color.White);
        drag.groundAcepted = false;
        drag.PlacePattemGround();
    }

    /// <summary>Glides the held piece towards its cell; with reduced motion it stands there at once.</summary>
    private void Follow()
    {
        if (!drag.IsKeyDrag || drag.keyAim is not { } aim) return;
        var target = AimAt(_cursor, drag.listBlockLocalPos[0]);
        if (PlayerOptions.ReducedMotion || Vector2.DistanceSquared(aim, target) < 1e-4f)
        {
            drag.keyAim = target;
            return;
        }
        var k = 1f - MathF.Exp(-FollowRate * Engine.Clock.UnscaledDeltaTime);
        drag.keyAim = aim + (target - aim) * k;
    }

    /// <summary>The point to hold the drag at so the piece's first block stands on the cell.</summary>
    private static Vector2 AimAt(Vec2 cell, Vector2 firstOffset) => new Vector2(cell.C, cell.R + Lift) - firstOffset;

    private bool OnBoard(List<Cubrio_CubeUnit> piece, Vec2 anchor)
    {
        var first = piece[0];
        for (var i = 0; i < piece.Count; i++)
        {
            var r = anchor.R + piece[i].indexRow - first.indexRow;
            var c = anchor.C + piece[i].indexCol - first.indexCol;
            if (r < 0 || r >= grid.numberRow || c < 0 || c >= grid.numberCol) return false;
        }
        return true;
    }

    /// <summary>The valid anchor nearest a cell (ties to the lower row, then the left); the cell itself, kept on the board, when there is none.</summary>
    private Vec2 NearestFree(List<Cubrio_CubeUnit> piece, Vec2 near)
    {
        var best = near;
        var bestDistance = int.MaxValue;
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (grid.InvalidPoint(piece, r, c)) continue;
                var d = (r - near.R) * (r - near.R) + (c - near.C) * (c - near.C);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = new Vec2(r, c);
            }
        }
        if (bestDistance != int.MaxValue) return best;
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (OnBoard(piece, new Vec2(r, c))) return new Vec2(r, c);
            }
        }
        return near;
    }
}
