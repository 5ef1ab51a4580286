/*
 * Runs the scripted boards as a small state machine and drives the finger that demonstrates the
 * first two. Show opens board 1; after that, each accepted drop calls Next from Cubrio_PlaneView,
 * which schedules the following board. Opening a board fills the shared grid, puts one piece in
 * the tutorial slot, and then starts or stops the finger coroutine. The finger's start and target
 * are remembered, so a rejected drop can restart the same showing through StartFinger. Preload
 * needs the play type to be Tutorial already.
 */
using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// The scripted first game: three prepared boards, each solved by one piece at one place, with a finger
/// showing the first two moves. The finger carries a see-through copy of the piece from the tray and sets it
/// down in the gap, its tip on the gap's middle, so the move it shows is the move to make. After the second board
/// the game switches to normal play.
/// </summary>
public sealed class Cubrio_Tutorial : Component
{
    /// <summary>
    /// Step1 to Step3 name the board last opened or already scheduled, so the state runs ahead of
    /// the screen during the pause between boards.
    /// </summary>
    public enum State
    {
        Step0 = 0,
        Step1 = 1,
        Step2 = 2,
        Step3 = 3,
    }

    private const int TutorialSlot = 1;
    private const float BoardPause = 1.4f;

    public Node finger = null!;
    public float durationMoveUp = 0.7f;
    public float durationMoveDown = 0.35f;
    public float durationScale = 0.15f;
    public float durationMoveShort = 0.25f;
    public State state = State.Step0;
    public Cubrio_Grid grid = null!;
    public CoroutineHandle? FingerMove;
    public Vector3 normalScale = new(0.8f, 0.8f, 1f);
    public Vector3 smallScale = new(0.66f, 0.66f, 1f);

    /// <summary>The carried copy: one picture per block, placed round the fingertip.</summary>
    public Node ghost = null!;
    public Cubrio.Platform.Graphics.SpriteRenderer[] ghostBlocks = [];
    public float ghostAlpha = 0.85f;

    /// <summary>Where the finger waits between two showings, from the tray piece: beside it, clear of the caption.</summary>
    public Vector2 restOffset = new(1.4f, 0.55f);

    /// <summary>A board of the script was set up (1, 2 or 3), for the caption that explains it.</summary>
    public event Action<int>? BoardOpened;

    /// <summary>
    /// Ends of the current showing, kept after StopFinger so that StartFinger can replay it; they
    /// count only while _hasFinger is true.
    /// </summary>
    private Vector2 _fingerStart;
    private Vector2 _fingerTarget;
    private bool _hasFinger;
    private bool _carrying;

    public void Preload()
    {
        if (Cubrio_MainState.typePlay != TypePlay.Tutorial) return;
        grid = Cubrio_MainObjControl.Instant.grid;
        finger.SetActive(false);
        Carry(false);
        normalScale = new Vector3(0.8f, 0.8f, 1f);
        smallScale = new Vector3(0.66f, 0.66f, 1f);
    }

    /// <summary>
    /// Rewinds to Step0 first, because Next opens board 1 only from there, and does so without a
    /// pause.
    /// </summary>
    public void Show()
    {
        state = State.Step0;
        finger.SetActive(false);
        Carry(false);
        Next();
    }

    /// <summary>
    /// Expects one call per accepted drop: the state advances at once although the board opens
    /// later, so a second call during the pause would schedule another board. In Step3 it does
    /// nothing.
    /// </summary>
    public void Next()
    {
        switch (state)
        {
            case State.Step0:
                OpenMap1();
                state = State.Step1;
                break;
            case State.Step1:
                Engine.Tweens.DelayedCall(BoardPause, OpenMap2);
                state = State.Step2;
                break;
            case State.Step2:
                Engine.Tweens.DelayedCall(BoardPause, OpenMap3);
                state = State.Step3;
                // Switches before board 3 appears, so the drop on that board follows the normal
                // path with tray refill and saving. The drop being handled now read the play type
                // earlier and still counts as a tutorial move.
                Cubrio_MainState.typePlay = TypePlay.Normal;
                break;
        }
    }

    private static Cubrio_NextViewer Slot => Cubrio_MainObjControl.Instant.nextViewerCtr.listView[TutorialSlot];

    public void OpenMap1()
    {
        LoadMap1();
        var slot = Slot;
        var piece = Cubrio_MainObjControl.Instant.pattemCreater.Create(Types.I1, slot.SlotPosition, slot.scale);
        slot.SetPattem(piece, Types.I1, false);
        slot.state = Cubrio_NextViewer.State.Show;
        // The target is (column, row): the gap covers columns 2 to 4 of row 3, so its middle is
        // (3, 3).
        FingerMove = StartMoveFinger(slot.SlotPosition, new Vector2(3f, 3f));
        BoardOpened?.Invoke(1);
    }

    public void OpenMap2()
    {
        LoadMap2();
        var slot = Slot;
        var piece = Cubrio_MainObjControl.Instant.pattemCreater.Create(Types.I1, slot.SlotPosition, slot.scale);
        // The gap now runs down a column, so the same piece type goes in through the rotating
        // call.
        slot.SetPattemAndRotate(piece, Types.I1);
        slot.state = Cubrio_NextViewer.State.Show;
        // Middle of the gap at column 2, rows 3 to 5, which is x = 2, y = 4.
        FingerMove = StartMoveFinger(slot.SlotPosition, new Vector2(2f, 4f));
        BoardOpened?.Invoke(2);
    }

    public void OpenMap3()
    {
        LoadMap3();
        var hud = Cubrio_MainCanvasUI.Main.inGameScript;
        // Score and stored best go back to zero here, so points from the practice boards don't
        // carry into the normal game.
        hud.ResetScore();
        hud.bestInt = 0;
        hud.bestTxt.SetNumber(0);
        Cubrio_Settings.SetBest(0);
        var slot = Slot;
        var piece = Cubrio_MainObjControl.Instant.pattemCreater.Create(Types.O1, slot.SlotPosition, slot.scale);
        slot.SetPattem(piece, Types.O1, false);
        slot.state = Cubrio_NextViewer.State.Show;
        StopFinger();
        FingerMove = null;
        // With no showing remembered, a later StartFinger returns early and the finger stays
        // hidden.
        _hasFinger = false;
        BoardOpened?.Invoke(3);
    }

    /// <summary>
    /// Columns 2 to 4 are full except in row 3, so each block of a three-wide drop there finishes
    /// its own column, as AcceptsInTutorial demands. Colour goes by row: (5, 2) gives 2, (0, 4)
    /// gives 1, (0, 3) gives 5.
    /// </summary>
    public void LoadMap1() => FillBoard(static (r, c) => c is >= 2 and <= 4 && r != 3 ? r switch
    {
        4 or 5 or 6 => 2,
        7 => 3,
        0 or 1 when c == 4 => 1,
        _ => 5,
    } : -1);

    public void LoadMap2() => FillBoard(static (r, c) => r is >= 3 and <= 5 && c != 2 ? (r == 3 ? 5 : 2) : -1);

    /// <summary>
    /// A cross two cells wide with its 2 by 2 centre left open; each centre cell is the last gap in
    /// both its row and its column.
    /// </summary>
    public void LoadMap3() => FillBoard(static (r, c) =>
    {
        var inCross = r is 3 or 4 || c is 3 or 4;
        var centre = r is 3 or 4 && c is 3 or 4;
        if (!inCross || centre) return -1;
        return r switch
        {
            5 or 6 or 4 => 2,
            7 => 3,
            0 or 1 when c == 4 => 1,
            _ => 5,
        };
    });

    /// <summary>Fills every cell whose rule gives a palette index (−1 leaves it empty).</summary>
    private void FillBoard(Func<int, int, int> colourAt)
    {
        grid = Cubrio_MainObjControl.Instant.grid;
        var palette = Cubrio_MainObjControl.Instant.colorControl;
        var pool = Cubrio_MainObjControl.Instant.pattemCreater;
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                var k = colourAt(r, c);
                // A skipped cell is not cleared, so the board must already be empty where the rule
                // gives −1.
                if (k < 0) continue;
                var block = pool.CreateABlock(new Vector2(c, r), 1f);
                grid.grid[r, c] = block;
                block.SetSprite(palette.GetSpriteData(k));
                block.row = r;
                block.col = c;
            }
        }
    }

    public void StartFinger()
    {
        if (!_hasFinger) return;
        FingerMove?.Stop();
        // The stopped loop may have been in mid-carry, which would leave the copy showing.
        Carry(false);
        finger.SetActive(true);
        FingerMove = StartCoroutine(FingerLoop(_fingerStart, _fingerTarget));
    }

    public void StopFinger()
    {
        // Comes before the null check so the copy is hidden even if no showing has ever started.
        Carry(false);
        if (FingerMove is null) return;
        FingerMove.Stop();
        finger.SetActive(false);
    }

    /// <summary>Whether the copy of the piece is shown.</summary>
    public bool Carrying => _carrying;

    /// <summary>Shows the copy of the tray piece round the fingertip, or hides it.</summary>
    private void Carry(bool on)
    {
        _carrying = on;
        if (ghost is null) return;
        if (!on)
        {
            ghost.SetActive(false);
            return;
        }
        var blocks = Slot.listBlock;
        var centre = Vector2.Zero;
        foreach (var b in blocks) centre += new Vector2(b.indexCol, b.indexRow);
        // The mean index puts the piece's middle on the fingertip: columns 0, 1, 2 give centre 1
        // and offsets −1, 0, 1. The Max avoids dividing by zero for an empty slot.
        centre /= Math.Max(1, blocks.Count);
        for (var i = 0; i < ghostBlocks.Length; i++)
        {
            var shown = i < blocks.Count;
            var r = ghostBlocks[i];
            r.Visible = shown;
            if (!shown) continue;
            r.Sprite = blocks[i].myData.sprite;
            r.Color = Cubrio.Platform.Graphics.Color.White.WithAlpha(ghostAlpha);
            r.Node.LocalPosition = new Vector3(blocks[i].indexCol - centre.X, blocks[i].indexRow - centre.Y, 0f);
        }
        ghost.Position = finger.Position;
        ghost.SetActive(true);
    }

    public CoroutineHandle StartMoveFinger(Vector2 startPos, Vector2 targetPos)
    {
        FingerMove?.Stop();
        Carry(false);
        _fingerStart = startPos;
        _fingerTarget = targetPos;
        _hasFinger = true;
        finger.SetActive(true);
        return StartCoroutine(FingerLoop(startPos, targetPos));
    }

    /// <summary>
    /// Repeats until its handle is stopped. With the default timings a round takes about 2.45
    /// seconds, plus frame rounding.
    /// </summary>
    private IEnumerator FingerLoop(Vector2 startPos, Vector2 targetPos)
    {
        var rest = startPos + restOffset;
        var tenth = new WaitForSeconds(0.1f);
        var pause = new WaitForSeconds(0.3f);
        var hold = new WaitForSeconds(0.25f);
        while (true)
        {
            // Starts from wherever the finger is: the rest point on later rounds, any position
            // after a restart.
            yield return Move(Here(), startPos, durationMoveShort);
            yield return tenth;
            yield return Scale(normalScale, smallScale);
            Carry(true);
            yield return tenth;
            yield return Move(startPos, targetPos, durationMoveUp);
            yield return hold;
            yield return Scale(smallScale, normalScale);
            Carry(false);
            yield return tenth;
            yield return Move(targetPos, rest, durationMoveDown);
            yield return pause;
        }
    }

    private Vector2 Here() => new(finger.Position.X, finger.Position.Y);

    private IEnumerator Move(Vector2 from, Vector2 to, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += DeltaTime;
            var p = Vector2.Lerp(from, to, Math.Clamp(t / duration, 0f, 1f));
            finger.Position = new Vector3(p, 0f);
            if (_carrying) ghost.Position = finger.Position;
            yield return null;
        }
        // Lands exactly on the end point; with a zero duration the loop is skipped and this is the
        // whole move.
        finger.Position = new Vector3(to, 0f);
        if (_carrying) ghost.Position = finger.Position;
    }

    private IEnumerator Scale(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (t < durationScale)
        {
            t += DeltaTime;
            finger.LocalScale = Vector3.Lerp(from, to, Math.Clamp(t / durationScale, 0f, 1f));
            yield return null;
        }
        finger.LocalScale = to;
    }
}
