using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// Turns a touch on a tray piece into a drag: a full-size copy follows the finger, snaps to a cell,
/// previews its landing and its lines, and on release is placed or flies back to its slot.
/// </summary>
public sealed partial class Cubrio_PlaneView : Component
{
    public enum State
    {
        Free = 0,
        Drag = 1,
    }

    public float scale = 1f;
    public float scaleSmall = 0.55f;
    public float distanceTouch = 2.2f;
    public float duration = 0.14f;
    public readonly List<Cubrio_CubeUnit> listBlock = new(9);
    public Vector2[] listBlockLocalPos = new Vector2[25];
    public Vector3 startPos;
    public int selected;
    public Cubrio_GroundView groundView = null!;
    public Cubrio_Grid grid = null!;
    public Cubrio_NextViewerControl nextViewerCtr = null!;
    public Cubrio_PattemCreater pattemCreater = null!;
    public SpriteData thisData;
    public CoroutineHandle? ScaleUpAnim;
    public bool isScaling;
    public bool groundAcepted;
    public Vec2 cellAcepted;
    public Vec2? lastResetFillCel;
    public Vector2 faceMousePos;
    public bool isAuto;
    public State state = State.Free;
    public float speedMoveDrop = 45f;
    public float timeToSetAllBlock;

    /// <summary>Counts drags, so a delayed step of an earlier drag can tell it is stale.</summary>
    private int _dragGeneration;

    private readonly List<Cubrio_CubeUnit> _dropped = new(9);

    protected override void Start()
    {
        var root = Cubrio_MainObjControl.Instant;
        groundView = root.groundView;
        grid = root.grid;
        nextViewerCtr = root.nextViewerCtr;
        pattemCreater = root.pattemCreater;
    }

    protected override void Update()
    {
        Drag();
        if (!isAuto) CheckPlace();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) groundView.HideAllBlock();
    }

    public void SetPattem(List<Cubrio_CubeUnit> listBlock0, Vector2 pos, SpriteData data, int select, float viewScale)
    {
        _dragGeneration++;
        // A pickup by the pointer (or the auto player) ends a keyboard's hold on the drag.
        if (!_keyPicking) keyAim = null;
        startPos = new Vector3(pos, 0f);
        selected = select;
        thisData = data;
        state = State.Drag;
        groundAcepted = false;
        // The cell of the previous drag's preview: left set, a first cell equal to it would skip this drag's preview.
        lastResetFillCel = null;
        SetAllBlock();
        if (listBlockLocalPos.Length < listBlock0.Count) listBlockLocalPos = new Vector2[listBlock0.Count];
        // The tray blocks may be mid slide-in, or parked off screen while an earlier copy flies home:
        // the slot's resting layout, not where its blocks are drawn now, gives the piece's shape.
        var resting = nextViewerCtr.listView[select].listBlockLocalPos;
        for (var i = 0; i < listBlock0.Count; i++)
        {
            var tray = listBlock0[i];
            var trayPos = pos + resting[i];
            var copy = pattemCreater.CreateABlock(trayPos, scale);
            copy.indexRow = tray.indexRow;
            copy.indexCol = tray.indexCol;
            copy.SetSprite(thisData);
            copy.SetLayer(GameDefine.selectingLayer);
            listBlockLocalPos[i] = resting[i] / viewScale;
            copy.SetShadowEff(true);
            listBlock.Add(copy);
        }
        ScaleBlock(scaleSmall);
        ScaleUpAnim?.Stop();
        ScaleUpAnim = StartCoroutine(ScaleUpBlock());
        Cubrio_MainObjControl.Instant.helpCtr.HideAllBlock();
    }

    public void SetBlockPos(Vector2 pos, float newScale)
    {
        var m = Math.Min(newScale, scale);
        for (var i = 0; i < listBlock.Count; i++)
        {
            var o = listBlockLocalPos[i];
            listBlock[i].position = new Vector3(pos.X + o.X * m / scale, pos.Y + o.Y * m / scale, 0f);
        }
    }

    public void ScaleBlock(float newScale)
    {
        for (var i = 0; i < listBlock.Count; i++) listBlock[i].SetScale(newScale);
    }

    /// <summary>Every copy block back to the pool.</summary>
    public void SetAllBlock()
    {
        for (var i = 0; i < listBlock.Count; i++)
        {
            listBlock[i].SetLayer(GameDefine.freeLayer);
            pattemCreater.SetCube(listBlock[i]);
        }
        listBlock.Clear();
    }

    public Vector2 GetFixedMousePos()
    {
        if (isAuto) return faceMousePos;
        if (keyAim is { } aim) return aim;
        var world = Engine.Camera.ScreenToWorld(Engine.Input.PointerPosition);
        return new Vector2(world.X, world.Y + distanceTouch);
    }

    private Vector2 SelectedSlotPosition() => nextViewerCtr.listView[selected].SlotPosition;

    private IEnumerator ScaleUpBlock()
    {
        isScaling = true;
        var from = SelectedSlotPosition();
        var timer = 0f;
        while (timer < duration && listBlock.Count > 0)
        {
            timer += DeltaTime;
            var t = Math.Clamp(timer / duration, 0f, 1f);
            var size = scaleSmall + (scale - scaleSmall) * t;
            ScaleBlock(size);
            SetBlockPos(from + (GetFixedMousePos() - from) * t, size);
            yield return null;
        }
        SetBlockPos(GetFixedMousePos(), scale);
        isScaling = false;
    }

    private IEnumerator ScaleDownBlock()
    {
        isScaling = true;
        var to = SelectedSlotPosition();
        var span = duration * 0.5f;
        var timer = 0f;
        while (timer < span && listBlock.Count > 0)
        {
            timer += DeltaTime;
            var t = Math.Clamp(timer / span, 0f, 1f);
            var size = scale + (scaleSmall - scale) * t;
            ScaleBlock(size);
            SetBlockPos(GetFixedMousePos() + (to - GetFixedMousePos()) * t, size);
            yield return null;
        }
        SetBlockPos(to, scaleSmall);
        isScaling = false;
    }

    public void Drag()
    {
        if (state != State.Drag || listBlock.Count == 0 || isScaling) return;
        SetBlockPos(GetFixedMousePos(), scale);
        CheckGround();
    }

    public void CheckGround()
    {
        var p = listBlock[0].position;
        cellAcepted = new Vec2((int)MathF.Round(p.Y, MidpointRounding.ToEven), (int)MathF.Round(p.X, MidpointRounding.ToEven));
        groundAcepted = IsInvalidGrid();
        // The tutorial takes only its solving drop: a shadow or a line preview elsewhere would promise a clear it then refuses.
        if (!groundAcepted || !CheckPlaceInTuto())
        {
            grid.TurnOffAllFillLine();
            groundView.HideAllBlock();
            lastResetFillCel = null;
            return;
        }
        groundView.SetPattem(listBlock, cellAcepted.R, cellAcepted.C, listBlock[0].myData);
        if (lastResetFillCel == cellAcepted) return;
        grid.TurnOffAllFillLine();
        grid.CheckGridFillTest(listBlock, cellAcepted.R, cellAcepted.C, listBlock[0].myData);
        lastResetFillCel = cellAcepted;
    }

    /// <summary>True when the copy's current cell is a valid anchor.</summary>
    public bool IsInvalidGrid() => !grid.InvalidPoint(listBlock, cellAcepted.R, cellAcepted.C);

    private void CheckPlace()
    {
        // Only the release that ends a drag places; a tap while a rejected copy flies back does nothing.
        // A piece the keyboard holds is dropped by its own key, not by a release of the mouse.
        if (state != State.Drag || !Engine.Input.PointerReleased || listBlock.Count == 0 || keyAim is not null) return;
        PlacePattemGround();
        Cubrio_MainCanvasUI.Main.HideBlurOnRelease();
    }

    public void PlacePattemGround()
    {
        CheckSelectedBlock();
        if (timeToSetAllBlock <= 0f) SetAllBlock();
        else StartCoroutine(ReturnCopyLater(timeToSetAllBlock, _dragGeneration));
        groundView.HideAllBlock();
        nextViewerCtr.CheckHelp();
        state = State.Free;
    }

    /// <summary>The copy of a rejected drop goes back to the pool once it has flown home, unless a newer drag took its place.</summary>
    private IEnumerator ReturnCopyLater(float seconds, int generation)
    {
        yield return new WaitForSeconds(seconds);
        if (generation == _dragGeneration) SetAllBlock();
    }

    /// <summary>The slot shows its own blocks again, unless a newer drag has taken that very piece again.</summary>
    private IEnumerator ShowSlotLater(float seconds, Cubrio_NextViewer slot, int generation)
    {
        yield return new WaitForSeconds(seconds);
        if (generation != _dragGeneration && state == State.Drag && selected == slot.index) yield break;
        if (slot.state != Cubrio_NextViewer.State.Null) slot.ShowAllBlock();
    }

    public void CheckSelectedBlock()
    {
        var tutorial = Cubrio_MainState.typePlay == TypePlay.Tutorial;
        if (!groundAcepted || isScaling || !CheckPlaceInTuto())
        {
            timeToSetAllBlock = duration * 0.5f;
            ScaleUpAnim?.Stop();
            ScaleUpAnim = StartCoroutine(ScaleDownBlock());
            StartCoroutine(ShowSlotLater(timeToSetAllBlock, nextViewerCtr.listView[selected], _dragGeneration));
            if (tutorial)
            {
                Cubrio_MainObjControl.Instant.tutorial?.StartFinger();
                grid.TurnOffAllFillLine();
            }
            return;
        }

        timeToSetAllBlock = 0f;
        var (r, c) = (cellAcepted.R, cellAcepted.C);
        var first = listBlock[0];
        var fp = first.position;
        var glide = Vector2.Distance(new Vector2(fp.X, fp.Y), new Vector2(c, r)) / speedMoveDrop;
        _dropped.Clear();
        for (var i = 0; i < listBlock.Count; i++)
        {
            var copy = listBlock[i];
            var tr = r + copy.indexRow - first.indexRow;
            var tc = c + copy.indexCol - first.indexCol;
            var cp = copy.position;
            var block = pattemCreater.CreateABlock(new Vector2(cp.X, cp.Y), scale);
            grid.grid[tr, tc] = block;
            block.row = tr;
            block.col = tc;
            block.indexRow = copy.indexRow;
            block.indexCol = copy.indexCol;
            block.SetSprite(thisData);
            block.DropDown(cp, new Vector3(tc, tr, 0f), glide);
            block.SetShadowEff(false);
            _dropped.Add(block);
        }
        var isCollect = false;
        grid.CheckGrid(_dropped, ref isCollect);
        var source = nextViewerCtr.listView[selected];
        source.SetAllBlock();
        source.state = Cubrio_NextViewer.State.Null;
        if (tutorial)
        {
            Cubrio_MainObjControl.Instant.tutorial?.Next();
        }
        else
        {
            nextViewerCtr.UpdatePattems();
            nextViewerCtr.CheckImpossiblePattem();
            // A crash or kill then costs at most this move. A drop that ended the game is not saved:
            // game over has just discarded the saved game, and it must stay discarded.
            if (Cubrio_MainState.state == Board.State.Ingame) grid.SaveData();
            // To the disk now, off the frame loop: the store's usual second of delay could cost several quick moves.
            Cubrio_Settings.Store.SaveSoon();
        }
        MainAudio.Main.PlaySound(isCollect ? TypeAudio.SoundCollect : TypeAudio.SoundStop);
    }

    /// <summary>The tutorial accepts only drops whose every block finishes its row or its column.</summary>
    public bool CheckPlaceInTuto()
    {
        if (Cubrio_MainState.typePlay != TypePlay.Tutorial) return true;
        return AcceptsInTutorial(listBlock, cellAcepted.R, cellAcepted.C);
    }

    /// <summary>Whether every block of the piece at the anchor would finish its row or its column.</summary>
    public bool AcceptsInTutorial(List<Cubrio_CubeUnit> piece, int row, int col)
    {
        var first = piece[0];
        for (var i = 0; i < piece.Count; i++)
        {
            var u = piece[i];
            var r = row + u.indexRow - first.indexRow;
            var c = col + u.indexCol - first.indexCol;
            if (!grid.IsRowFillWith(r, c) && !grid.IsColFillWith(r, c)) return false;
        }
        return true;
    }
}
