using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// Plays the game by itself through the same operations as a finger: the first tray piece that fits,
/// dragged to the first place where it fits, and try-again after a game over.
/// </summary>
public sealed class AutoPlay : Component
{
    private const float Glide = 0.7f;

    public float timeScale = 2f;
    public Cubrio_Grid grid = null!;
    public Cubrio_NextViewerControl nextViewerCtr = null!;
    public Cubrio_PlaneView planeView = null!;

    private readonly List<Vector2> _offsets = new(9);
    private Vec2 _target;

    protected override void Start()
    {
        Engine.Clock.TimeScale = timeScale;
        var root = Cubrio_MainObjControl.Instant;
        grid = root.grid;
        nextViewerCtr = root.nextViewerCtr;
        planeView = root.planeViewCrt;
        planeView.isAuto = true;
        Cubrio_MainCanvasUI.Main.lostScript.isAuto = true;
        StartCoroutine(PlayLoop());
    }

    private IEnumerator PlayLoop()
    {
        var one = new WaitForSeconds(1f);
        var settle = new WaitForSeconds(0.4f);
        var afterDrop = new WaitForSeconds(2.2f);
        var overWait = new WaitForSeconds(8.5f);
        var two = new WaitForSeconds(2f);
        yield return one;
        while (true)
        {
            var slot = PickSlot();
            if (slot is null || slot.listBlock.Count == 0)
            {
                // Nothing on the tray yet (a deal is on its way); look again next frame.
                yield return null;
                if (Cubrio_MainState.state == State.GameOver) yield return AfterGameOver(overWait, two);
                continue;
            }
            planeView.selected = slot.index;
            var slotPos = slot.SlotPosition;
            planeView.faceMousePos = slotPos + new Vector2(0f, planeView.distanceTouch);
            _offsets.Clear();
            // The resting layout, as the drag builds its copy from: the deal may still be sliding in.
            for (var i = 0; i < slot.listBlock.Count; i++) _offsets.Add(slot.listBlockLocalPos[i] / slot.scale);
            planeView.SetPattem(slot.listBlock, slotPos, slot.listBlock[0].myData, slot.index, slot.scale);
            slot.HideAllBlock();
            if (Cubrio_MainState.typePlay == TypePlay.Tutorial) Cubrio_MainObjControl.Instant.tutorial?.StopFinger();
            planeView.faceMousePos = slotPos + new Vector2(0f, planeView.distanceTouch);
            _target = Cubrio_MainState.typePlay == TypePlay.Tutorial ? FirstTutorialAnchor(slot.listBlock) : grid.GetPlacePattem(slot.listBlock);
            yield return settle;

            var start = planeView.faceMousePos;
            var end = new Vector2(_target.C, _target.R) - _offsets[0];
            var timer = 0f;
            while (timer < Glide)
            {
                timer += DeltaTime;
                planeView.faceMousePos = start + (end - start) * Math.Clamp(timer / Glide, 0f, 1f);
                yield return null;
            }
            planeView.faceMousePos = end;
            planeView.PlacePattemGround();
            yield return afterDrop;

            if (Cubrio_MainState.state == State.GameOver) yield return AfterGameOver(overWait, two);
            _offsets.Clear();
            _target = default;
            yield return one;
        }
    }

    private IEnumerator AfterGameOver(WaitForSeconds overWait, WaitForSeconds two)
    {
        Cubrio_Settings.Log.Info("Wait game over");
        yield return overWait;
        Cubrio_MainCanvasUI.Main.lostScript.TryAgainButton();
        yield return two;
    }

    private Cubrio_NextViewer? PickSlot()
    {
        var views = nextViewerCtr.listView;
        for (var i = 0; i < 2; i++)
        {
            var v = views[i];
            if (v.state == Cubrio_NextViewer.State.Show && v.listBlock.Count > 0 && !grid.InvalidPlacePattem(v.listBlock)) return v;
        }
        return views[2];
    }

    /// <summary>
    /// The first anchor the tutorial's drop rule accepts. The plain first valid anchor is usually one
    /// the rule rejects, and retrying it would repeat the same rejected drop for ever.
    /// </summary>
    private Vec2 FirstTutorialAnchor(List<Cubrio_CubeUnit> piece)
    {
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (!grid.InvalidPoint(piece, r, c) && planeView.AcceptsInTutorial(piece, r, c)) return new Vec2(r, c);
            }
        }
        return grid.GetPlacePattem(piece);
    }
}
