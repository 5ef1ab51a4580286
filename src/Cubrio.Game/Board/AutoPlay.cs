using System.Collections;
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>How the self-player chooses its moves.</summary>
public enum AutoPlayer
{
    /// <summary>The first tray piece that fits, at the first place where it fits.</summary>
    First = 0,

    /// <summary>The best of every tray piece at every place, by <see cref="SmartPlacement"/>'s board score.</summary>
    Smart = 1,
}

/// <summary>
/// Plays the game by itself through the same operations as a finger: a tray piece picked up, dragged to
/// its place and dropped (which piece and where is the <see cref="player"/>'s choice), and try-again after
/// a game over.
/// </summary>
public sealed class AutoPlay : Component
{
    private const float Glide = 0.7f;

    public float timeScale = 2f;
    public AutoPlayer player = AutoPlayer.First;
    public Cubrio_Grid grid = null!;
    public Cubrio_NextViewerControl nextViewerCtr = null!;
    public Cubrio_PlaneView planeView = null!;

    private readonly List<Vector2> _offsets = new(9);
    private Vec2 _target;
    private SmartPlacement? _smart;

    protected override void Start()
    {
        Engine.Clock.TimeScale = timeScale;
        var root = Cubrio_MainObjControl.Instant;
        grid = root.grid;
        nextViewerCtr = root.nextViewerCtr;
        planeView = root.planeViewCrt;
        planeView.isAuto = true;
        Cubrio_MainCanvasUI.Main.lostScript.isAuto = true;
        if (player == AutoPlayer.Smart)
        {
            if (SmartPlacement.Supports(grid.numberRow, grid.numberCol)) _smart = new SmartPlacement(grid.numberRow, grid.numberCol);
            else Cubrio_Settings.Log.Warn($"autoplay: a {grid.numberRow}x{grid.numberCol} board is too large to judge; playing first fit");
        }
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
            var tutorial = Cubrio_MainState.typePlay == TypePlay.Tutorial;
            Vec2 chosen = default;
            var slot = !tutorial && _smart is not null && _smart.Choose(grid, nextViewerCtr.listView, out var best, out chosen)
                ? nextViewerCtr.listView[best]
                : PickSlot(out chosen);
            if (slot.listBlock.Count == 0)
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
            if (tutorial) Cubrio_MainObjControl.Instant.tutorial?.StopFinger();
            planeView.faceMousePos = slotPos + new Vector2(0f, planeView.distanceTouch);
            _target = tutorial ? FirstTutorialAnchor(slot.listBlock) : chosen;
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
        Cubrio_Settings.Log.Debug("Wait game over");
        yield return overWait;
        Cubrio_MainCanvasUI.Main.lostScript.TryAgainButton();
        yield return two;
    }

    /// <summary>The first-fit choice: the first of the first two slots whose piece fits, else the third; its first valid anchor.</summary>
    private Cubrio_NextViewer PickSlot(out Vec2 anchor)
    {
        var views = nextViewerCtr.listView;
        var pick = views[2];
        for (var i = 0; i < 2; i++)
        {
            var v = views[i];
            if (v.state != Cubrio_NextViewer.State.Show || v.listBlock.Count <= 0 || grid.InvalidPlacePattem(v.listBlock)) continue;
            pick = v;
            break;
        }
        anchor = pick.listBlock.Count > 0 ? grid.GetPlacePattem(pick.listBlock) : default;
        return pick;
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
