/*
 * Keeps the three tray slots supplied and judges their pieces against the grid. After a drop,
 * UpdatePattems deals anew if each slot's state is Null, and otherwise checks whether a remaining
 * piece still fits. A deal is drawn, built and tested in a loop, so the grid must be up to date
 * and the used slot set to Null before the call. A deal sets the slots to Show, and using or
 * emptying a slot sets it to Null.
 */
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// The tray of three: deals a playable set whenever all slots are used, tests for game over after a
/// drop, dims pieces that fit nowhere, and shows the hint for a last piece with a single place.
/// </summary>
public sealed class Cubrio_NextViewerControl : Component
{
    /// <summary>
    /// Redraws of one deal before giving up on the table's draw. Past it the deal is three one-block
    /// pieces, which always fit because no row is ever left full.
    /// </summary>
    public const int MaxDealAttempts = 64;

    public Cubrio_PattemTableObj pattemTableObj = null!;
    /// <summary>
    /// Needs at least three slots before a deal, which indexes 0 to 2.
    /// </summary>
    public Cubrio_NextViewer[] listView = [];
    public Types type0;
    public Types type1;
    public Types type2;
    /// <summary>
    /// These three lists own blocks only while GetNewPattems is looping; afterwards the blocks
    /// belong to the slots.
    /// </summary>
    public List<Cubrio_CubeUnit> listUnit0 = [];
    public List<Cubrio_CubeUnit> listUnit1 = [];
    public List<Cubrio_CubeUnit> listUnit2 = [];

    /// <summary>Deals that hit <see cref="MaxDealAttempts"/>; for diagnostics.</summary>
    public int FallbackDeals { get; private set; }

    public void Preload()
    {
        listUnit0 = [];
        listUnit1 = [];
        listUnit2 = [];
    }

    public void GetNewPattems()
    {
        var creator = Cubrio_MainObjControl.Instant.pattemCreater;
        var attempts = 0;
        do
        {
            var score = Cubrio_MainCanvasUI.Main.inGameScript.scoreInt;
            // Blocks of a rejected deal go back first, so the next Create can reuse them; on the
            // first pass the lists are normally empty.
            ReturnToPool(listUnit0);
            ReturnToPool(listUnit1);
            ReturnToPool(listUnit2);
            attempts++;
            // Passes 1 to 64 draw from the table. If all are rejected, pass 65 deals three O0
            // pieces, and the loop ends because 65 <= 64 is false.
            if (attempts > MaxDealAttempts)
            {
                type0 = type1 = type2 = Types.O0;
                FallbackDeals++;
                Cubrio_Settings.Log.Warn($"tray: no playable deal in {MaxDealAttempts} draws; dealing three single blocks");
            }
            else
            {
                // Each call also advances the table's static draw count, so rejected deals move
                // its exception window too.
                type0 = pattemTableObj.GetFixedRandomType(score);
                type1 = pattemTableObj.GetFixedRandomType(score);
                type2 = pattemTableObj.GetFixedRandomType(score);
            }
            listUnit0 = creator.Create(type0, listView[0].SlotPosition, listView[0].scale);
            listUnit1 = creator.Create(type1, listView[1].SlotPosition, listView[1].scale);
            listUnit2 = creator.Create(type2, listView[2].SlotPosition, listView[2].scale);
            listView[0].SetPattem(listUnit0, type0, true);
            listView[1].SetPattem(listUnit1, type1, true);
            listView[2].SetPattem(listUnit2, type2, true);
        }
        while (attempts <= MaxDealAttempts && (InvalidAllPattem() || NumberPattemO2(type0, type1, type2) == 3));

        // New lists rather than Clear, which would empty the very lists just handed to SetPattem.
        // Without this, the next deal would pool blocks from here again.
        listUnit0 = [];
        listUnit1 = [];
        listUnit2 = [];
        foreach (var view in listView) view.state = Cubrio_NextViewer.State.Show;
        CheckImpossiblePattem();
    }

    private static void ReturnToPool(List<Cubrio_CubeUnit> list)
    {
        if (list.Count == 0) return;
        var pool = Cubrio_MainObjControl.Instant.pattemCreater;
        foreach (var u in list) pool.SetCube(u);
        // Emptied so that a second call cannot pool blocks that have since been handed to another
        // piece.
        list.Clear();
    }

    /// <summary>
    /// A fresh deal needs no game-over check, since its loop has already tested the fit.
    /// </summary>
    public void UpdatePattems()
    {
        if (IsEmptyAll()) GetNewPattems();
        else CheckGameOver();
    }

    public void CheckGameOver()
    {
        if (IsGameOver()) Cubrio_MainCanvasUI.Main.lostScript.GameOver(true);
    }

    /// <summary>
    /// One playable piece that fits is enough to go on. With all slots Null the result is true,
    /// which is why UpdatePattems tests IsEmptyAll first.
    /// </summary>
    public bool IsGameOver()
    {
        var grid = Cubrio_MainObjControl.Instant.grid;
        foreach (var view in listView)
        {
            if (view.state != Cubrio_NextViewer.State.Null && view.listBlock.Count > 0 && !grid.InvalidPlacePattem(view.listBlock)) return false;
        }
        return true;
    }

    public void CheckImpossiblePattem()
    {
        foreach (var view in listView) view.CheckImpossible();
    }

    public void CheckHelp()
    {
        var help = Cubrio_MainObjControl.Instant.helpCtr;
        Cubrio_NextViewer? critical = null;
        foreach (var view in listView)
        {
            if (view.state == Cubrio_NextViewer.State.Show && !view.ValidMoreThanOne())
            {
                critical = view;
                break;
            }
        }
        if (critical is null)
        {
            help.HideAllBlock();
            return;
        }
        // The hint is for a last piece only, so another slot still in Show ends the method with
        // the help blocks untouched.
        foreach (var view in listView)
        {
            if (!ReferenceEquals(view, critical) && view.state == Cubrio_NextViewer.State.Show) return;
        }
        help.ShowHelp(critical.listBlock, critical.PosValid());
    }

    public bool IsEmptyAll()
    {
        foreach (var view in listView)
        {
            if (view.state != Cubrio_NextViewer.State.Null) return false;
        }
        return true;
    }

    /// <summary>
    /// Ignores the slots' state, unlike IsGameOver, because the deal loop calls this before setting
    /// them to Show.
    /// </summary>
    public bool InvalidAllPattem()
    {
        var grid = Cubrio_MainObjControl.Instant.grid;
        foreach (var view in listView)
        {
            if (view.listBlock.Count > 0 && !grid.InvalidPlacePattem(view.listBlock)) return false;
        }
        return true;
    }

    public static int NumberPattemO2(Types t0, Types t1, Types t2) =>
        (t0 == Types.O2 ? 1 : 0) + (t1 == Types.O2 ? 1 : 0) + (t2 == Types.O2 ? 1 : 0);

    /// <summary>
    /// Leaves each slot Null, so the next UpdatePattems deals a new tray.
    /// </summary>
    public void SetAllBlock()
    {
        foreach (var view in listView)
        {
            view.SetAllBlock();
            view.state = Cubrio_NextViewer.State.Null;
        }
    }

    public static void SetAllBlockFromList(List<Cubrio_CubeUnit> listBlock) => ReturnToPool(listBlock);
}
