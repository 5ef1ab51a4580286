/*
 * Runs a tray slot from the deal of a piece to its return to the pool. A deal turns and centres
 * the blocks, records their offsets from the resting point and starts the slide; from then on
 * SetBlockPos moves the whole piece through those offsets. A touch hands the block list to the
 * drag view and parks the slot's blocks, which stay listed so that ShowAllBlock can bring them
 * back. CheckImpossible asks the grid whether the piece fits and switches between Show and Hide;
 * only Show accepts a touch.
 */
using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;

namespace Cubrio.Game.Board;

/// <summary>
/// One tray slot: holds its piece's blocks centred on the slot, slides them in, starts a drag when
/// touched, and dims the piece while it fits nowhere.
/// </summary>
public sealed class Cubrio_NextViewer : Component
{
    /// <summary>
    /// This class only switches between Show and Hide. Dealing or emptying a slot leaves its state
    /// as it was, and CheckImpossible skips Null, so the caller has to set Show on a slot that is
    /// at Null.
    /// </summary>
    public enum State
    {
        Null = 0,
        Show = 1,
        Hide = 2,
    }

    /// <summary>Added to the waypoints' height when the slot begins (their height is given relative to it).</summary>
    private const float WaypointLift = 2.11f;

    public int index;
    public float scale = 0.55f;
    public float durationLight = 0.15f;
    public float duration = 0.12f;
    public float durationIn = 0.22f;
    public Types myType;
    public List<Cubrio_CubeUnit> listBlock = new(9);
    public Vector2[] listBlockLocalPos = [];
    public CoroutineHandle? ScaleUpAnim;
    public State state = State.Null;
    public Vector2 normalPos;
    public Vector2 startPos1;
    public Vector2 startPos2;
    public AnimationCurve ac1 = AnimationCurve.FromEase(Ease.OutCubic);
    public AnimationCurve ac2 = AnimationCurve.FromEase(Ease.InOutQuad);
    public bool isMoving;
    public HitArea touchArea = null!;

    /// <summary>Where a dealt piece's quarter turns are drawn from; null for the engine's own source.</summary>
    public RandomSource? turnRandom;

    private CoroutineHandle? _light;

    public Vector2 SlotPosition => new(Node.Position.X, Node.Position.Y);

    protected override void Awake()
    {
        normalPos = SlotPosition;
        touchArea = Node.GetComponent<HitArea>() ?? Node.AddComponent<HitArea>();
        touchArea.PointerDown += OnTouchDown;
    }

    protected override void Start()
    {
        var localY = Node.LocalPosition.Y;
        startPos1.Y += localY + WaypointLift;
        startPos2.Y += localY + WaypointLift;
    }

    /// <summary>The slot was moved by the layout (a resize): rest there from now on.</summary>
    public void Relayout()
    {
        var old = normalPos;
        normalPos = SlotPosition;
        var shift = normalPos - old;
        startPos1 += shift;
        startPos2 += shift;
        // A running slide reads the new resting point by itself, and blocks parked at y = -100
        // fail the -50 test, so a piece that was picked up is not pulled back onto the tray.
        if (!isMoving && state != State.Null && listBlock.Count > 0 && listBlock[0].position.Y > -50f) ShowAllBlock();
    }

    /// <summary>Draws this slot's pieces at another size from now on, the one on it included.</summary>
    public void Rescale(float newScale)
    {
        if (newScale <= 0f || newScale == scale) return;
        // From 0.55 to 0.66, k is 1.2 and an offset of 0.275 becomes 0.33, so the spacing grows
        // with the blocks.
        var k = newScale / scale;
        scale = newScale;
        for (var i = 0; i < listBlockLocalPos.Length; i++) listBlockLocalPos[i] *= k;
        foreach (var u in listBlock) u.SetScale(newScale);
        if (!isMoving && state != State.Null && listBlock.Count > 0 && listBlock[0].position.Y > -50f) ShowAllBlock();
    }

    public void SetPattem(List<Cubrio_CubeUnit> listUnit, Types type, bool isRotate)
    {
        // O0, O1 and I3 are not turned here and use up no random draw; other types get zero, one
        // or two quarter turns, as the upper bound 3 is exclusive.
        var turns = isRotate && type is not (Types.O0 or Types.O1 or Types.I3) ? (turnRandom ?? Engine.Random).Range(0, 3) : 0;
        TakePiece(listUnit, type, turns);
    }

    /// <summary>Takes the piece turned exactly one quarter (the tutorial's boards are built for that).</summary>
    public void SetPattemAndRotate(List<Cubrio_CubeUnit> listUnit, Types type) => TakePiece(listUnit, type, 1);

    private void TakePiece(List<Cubrio_CubeUnit> listUnit, Types type, int turns)
    {
        myType = type;
        // The slot keeps the caller's own list, and SetAllBlock later empties that same list.
        listBlock = listUnit;
        for (var n = 0; n < turns; n++)
        {
            foreach (var u in listBlock) u.RotateUnit();
        }
        // Comes after the turns, so the centre is averaged over the turned piece, and before the
        // loop below, which reads the positions it sets.
        FixCenterPos();
        if (listBlockLocalPos.Length != listBlock.Count) listBlockLocalPos = new Vector2[listBlock.Count];
        for (var i = 0; i < listBlock.Count; i++)
        {
            var p = listBlock[i].position;
            listBlockLocalPos[i] = new Vector2(p.X, p.Y) - normalPos;
        }
        ScaleUpAnim?.Stop();
        ScaleUpAnim = StartCoroutine(MoveBlocks());
    }

    public void FixCenterPos()
    {
        if (listBlock.Count == 0) return;
        float cx = 0, cy = 0;
        foreach (var u in listBlock)
        {
            cx += u.indexCol;
            cy += u.indexRow;
        }
        // The mean of the cells, not the middle of the bounding box: columns 0, 0, 0, 1 give 0.25,
        // not 0.5.
        var center = new Vector2(cx / listBlock.Count, cy / listBlock.Count);
        foreach (var u in listBlock) u.MoveCenterPos(SlotPosition, center);
    }

    public void SetBlockPos(Vector2 pos)
    {
        for (var i = 0; i < listBlock.Count && i < listBlockLocalPos.Length; i++)
        {
            var p = pos + listBlockLocalPos[i];
            listBlock[i].position = new Vector3(p.X, p.Y, 0f);
        }
    }

    private IEnumerator MoveBlocks()
    {
        isMoving = true;
        var timer = 0f;
        while (timer < durationIn)
        {
            timer += DeltaTime;
            var c = Math.Clamp(ac1.Evaluate(timer / durationIn), 0f, 1f);
            SetBlockPos(startPos1 + (startPos2 - startPos1) * c);
            yield return null;
        }
        timer = 0f;
        while (timer < duration)
        {
            timer += DeltaTime;
            var c = Math.Clamp(ac2.Evaluate(timer / duration), 0f, 1f);
            SetBlockPos(startPos2 + (normalPos - startPos2) * c);
            yield return null;
        }
        SetBlockPos(normalPos);
        isMoving = false;
    }

    private void OnTouchDown()
    {
        if (state != State.Show || Cubrio_MainState.state != Board.State.Ingame) return;
        if (listBlock.Count == 0) return;
        var root = Cubrio_MainObjControl.Instant;
        root.planeViewCrt.SetPattem(listBlock, SlotPosition, listBlock[0].myData, index, scale);
        MainAudio.Main.PlaySound(TypeAudio.SellectPattem);
        HideAllBlock();
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial) root.tutorial?.StopFinger();
    }

    /// <summary>Presses the slot as a finger would (the auto player, tests).</summary>
    public void Touch() => OnTouchDown();

    public void HideAllBlock()
    {
        // Stopped first, or the slide would lift the blocks out of the park on its next frame;
        // isMoving is cleared by hand because a stopped slide never reaches its last line.
        ScaleUpAnim?.Stop();
        isMoving = false;
        foreach (var u in listBlock) u.position = Cubrio_PattemCreater.ParkPosition;
    }

    public void ShowAllBlock()
    {
        SetBlockPos(normalPos);
    }

    public void SetAllBlock()
    {
        ScaleUpAnim?.Stop();
        isMoving = false;
        // A fade left running would go on to tint the next piece, since it works on whatever
        // listBlock holds at the time.
        _light?.Stop();
        var pool = Cubrio_MainObjControl.Instant.pattemCreater;
        foreach (var u in listBlock) pool.SetCube(u);
        listBlock.Clear();
    }

    public void CheckImpossible()
    {
        if (state == State.Null || listBlock.Count == 0) return;
        var fits = !Cubrio_MainObjControl.Instant.grid.InvalidPlacePattem(listBlock);
        // The state remembers the last answer, so a fade starts only when the answer changes and
        // repeated calls leave a running one alone.
        if (!fits && state == State.Show)
        {
            StartSetLight(GameDefine.pattemLightAlpha, GameDefine.pattemDarkAlpha);
            state = State.Hide;
        }
        else if (fits && state == State.Hide)
        {
            StartSetLight(GameDefine.pattemDarkAlpha, GameDefine.pattemLightAlpha);
            state = State.Show;
        }
    }

    public void StartSetLight(float fromAlpha, float toAlpha)
    {
        // Two fades at once would overwrite each other's alpha; the new one starts at fromAlpha
        // even if the old one stopped halfway.
        _light?.Stop();
        _light = StartCoroutine(Fade(fromAlpha, toAlpha));
    }

    private IEnumerator Fade(float from, float to)
    {
        var timer = 0f;
        while (timer < durationLight)
        {
            timer += DeltaTime;
            SetLight(from + (to - from) * Math.Clamp(timer / durationLight, 0f, 1f));
            yield return null;
        }
        SetLight(to);
    }

    public void SetLight(float alpha)
    {
        foreach (var u in listBlock) u.SetAlpha(alpha);
    }

    public bool ValidMoreThanOne() => Cubrio_MainObjControl.Instant.grid.ValidPlaceMoreThanOne(listBlock);

    /// <summary>
    /// The anchor cell of the piece's first block, not its centre; (0, 0) is also the answer when
    /// nothing fits.
    /// </summary>
    public Vector2 PosValid() => Cubrio_MainObjControl.Instant.grid.PosValidPattem(listBlock);
}
