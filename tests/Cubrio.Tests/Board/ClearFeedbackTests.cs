/*
 * Plays real drops on a headless game and checks what ClearFeedback shows for them: praise word,
 * combo line, flying chips and camera shake. Each scenario builds a GameHarness, waits for the
 * deal, fills rows up to a gap, puts a chosen piece on the tray and drags it into the gap. The
 * frames allowed to settle after a drop are part of each check, since the effects fade within a
 * short time. Other tests cover reduced motion, which must change the show but not the score, and
 * what the burst allocates.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;

namespace Cubrio.Tests.Board;

public class ClearFeedbackTests
{
    /// <summary>Rows 0 to n - 1 full but for column 0, and a bar of n standing in the tray's first slot.</summary>
    private static void SetUpClear(GameHarness h, int lines)
    {
        // The holes form a column at the left edge, one per row, so a single upright bar completes
        // all the rows in one drop.
        h.FillExcept(Enumerable.Range(0, lines), Enumerable.Range(0, lines).Select(r => (r, 0)).ToArray());
        var bar = lines switch { 1 => Types.O0, 2 => Types.I0, 3 => Types.I1, _ => Types.I2 };
        h.PutPiece(0, bar);
    }

    private static void Clear(GameHarness h, int lines, int settleFrames = 2)
    {
        SetUpClear(h, lines);
        // Used only to see which way the bar lies. TurnUpright replaces the slot's blocks, so the
        // drop below reads the list again.
        var piece = h.Tray.listView[0].listBlock;
        // Two blocks in the same row mean that the bar lies flat and would not fit the column of
        // gaps. A single block has no direction to correct.
        if (piece.Count > 1 && piece[0].indexRow == piece[1].indexRow) TurnUpright(h);
        // The first block of an upright bar is its top one.
        h.DragTo(0, h.Tray.listView[0].listBlock.Count == 1 ? 0 : lines - 1, 0, settleFrames);
    }

    /// <summary>
    /// Rebuilds the slot's piece in its turned orientation. The kind is read before the slot is
    /// emptied, and the wait lets the piece reach its resting place before it is dragged.
    /// </summary>
    private static void TurnUpright(GameHarness h, int slot = 0)
    {
        var view = h.Tray.listView[slot];
        var kind = view.myType;
        view.SetAllBlock();
        view.SetPattemAndRotate(h.Root.pattemCreater.Create(kind, view.SlotPosition, view.scale), kind);
        view.state = Cubrio_NextViewer.State.Show;
        h.Host.RunUntil(() => !view.isMoving);
    }

    /// <summary>
    /// One line earns no word, and each line after the first moves one word up: 2 is Good, 3 is
    /// Great, 4 is Excellent.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "Good")]
    [InlineData(3, "Great")]
    [InlineData(4, "Excellent")]
    public void A_clear_of_two_lines_or_more_earns_its_praise_word_and_three_or_more_shake_the_view(int lines, string? word)
    {
        var h = new GameHarness();
        h.WaitForDeal();
        var feedback = h.FindComponent<ClearFeedback>()!;
        // The camera's place before the drop; the shake must leave it and later return to exactly
        // this point.
        var rest = h.Engine.Camera.Position;

        Clear(h, lines);
        h.Host.RunFrames(10);

        Assert.Equal(lines, h.App.Counters.LinesCleared);
        Assert.Equal(word, feedback.PraiseShown);
        Assert.Equal(word is not null, feedback.praise.IsDrawn);
        Assert.True(feedback.ChipsFlying > 0, "the cleared blocks burst");
        Assert.Equal(lines >= 3, feedback.Shaking);
        // The flag alone is not enough: the camera must really be off its resting place at this
        // moment.
        if (lines >= 3) Assert.NotEqual(rest, h.Engine.Camera.Position);

        // By now all effects must have ended by themselves, with no drift left in the camera.
        h.Host.RunSeconds(1.5);
        Assert.Null(feedback.PraiseShown);
        Assert.Equal(0, feedback.ChipsFlying);
        Assert.False(feedback.Shaking);
        Assert.Equal(rest, h.Engine.Camera.Position);
    }

    /// <summary>Clears row 0 with a single block dropped from <paramref name="slot"/> into its last free cell.</summary>
    private static void ClearRowZero(GameHarness h, int slot)
    {
        // Leaves only column 7 open, so the single block completes the row. The ten settle frames
        // end while the praise is still up, which the callers rely on.
        h.FillExcept([0], (0, 7));
        h.PutPiece(slot, Types.O0);
        h.DragTo(slot, 0, 7, settleFrames: 10);
    }

    /// <summary>A drawn text's box: centred on its node, a line high, about as wide as its letters.</summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Box(Cubrio.Platform.Graphics.WorldText t)
    {
        var s = t.Node.LocalScale.X;
        // Half the width and height, taking a letter as 0.6 of the font size wide: four letters at
        // size 1 and scale 1 give a box 2.4 by 1.
        var half = new System.Numerics.Vector2(t.Text.Length * t.FontSize * s * 0.3f, t.FontSize * s * 0.5f);
        var at = new System.Numerics.Vector2(t.Node.Position.X, t.Node.Position.Y);
        return (at - half, at + half);
    }

    /// <summary>Runs the praise's life out, checking every frame that the rising points never run into the praise or the combo's line.</summary>
    private static void PointsStayClearOfThePraise(GameHarness h, ClearFeedback feedback)
    {
        // The list is taken once, from texts that start with a plus at this moment, so this has to
        // be called soon after the drop, when the points exist.
        var points = h.Engine.World.Renderers.OfType<Cubrio.Platform.Graphics.WorldText>().Where(t => t.Text.ToString().StartsWith('+')).ToList();
        // Ends when the praise is gone, and after 90 frames at the latest, so a praise that never
        // ends can't hang the test.
        for (var i = 0; i < 90 && feedback.PraiseShown is not null; i++)
        {
            foreach (var p in points.Where(p => p.IsDrawn))
            {
                foreach (var word in new[] { feedback.praise, feedback.comboText }.Where(w => w.IsDrawn))
                {
                    var (a, b) = (Box(p), Box(word));
                    // Boxes overlap only if they do so on both axes; edges that merely touch do
                    // not count.
                    var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                    Assert.False(overlap, $"frame {i}: {p.Text} at {a} runs into {word.Text} at {b}");
                }
            }
            h.Host.Frame();
        }
    }

    [Fact]
    public void Clearing_drops_in_a_row_build_a_combo_that_is_shown_and_raises_the_praise_while_the_score_stays_per_drop()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        var feedback = h.FindComponent<ClearFeedback>()!;

        ClearRowZero(h, 0);
        Assert.Equal(1, feedback.Combo);
        Assert.Null(feedback.PraiseShown);
        Assert.Null(feedback.ComboShown);
        h.Settle();
        // Read after Settle because the shown score counts up over several frames.
        Assert.Equal(11, h.Hud.scoreInt);

        ClearRowZero(h, 1);
        Assert.Equal(2, feedback.Combo);
        // One line gives no step, but being second in the run gives one, which is the first word.
        Assert.Equal("Good", feedback.PraiseShown);
        Assert.Equal("COMBO \u00D72", feedback.ComboShown);
        // Taken ten frames after the drop, as the later comparison is, so both praises are
        // measured at the same age.
        var second = feedback.praise.Node.LocalScale.X;
        PointsStayClearOfThePraise(h, feedback);
        h.Settle();
        // The second drop adds the same 11 as the first, so the combo itself earns no points.
        Assert.Equal(22, h.Hud.scoreInt);

        // Two lines on the third clearing drop in a row: one step for the second line, two for the run.
        h.FillExcept([0, 1], (0, 7), (1, 7));
        h.PutPiece(2, Types.I0);
        var bar = h.Tray.listView[2].listBlock;
        // The gaps are one above the other in column 7, so a bar lying flat has to be turned
        // first.
        if (bar[0].indexRow == bar[1].indexRow) TurnUpright(h, 2);
        // The upright bar's first block is its top one; putting it at row 1 lets the other fill
        // row 0.
        h.DragTo(2, 1, 7, settleFrames: 10);
        Assert.Equal(3, feedback.Combo);
        // Three steps in all reach the third word, although only two lines were cleared.
        Assert.Equal("Excellent", feedback.PraiseShown);
        Assert.Equal("COMBO \u00D73", feedback.ComboShown);
        Assert.True(feedback.praise.Node.LocalScale.X > second, "the praise grows with the run");
        PointsStayClearOfThePraise(h, feedback);
        h.Settle();
        // The two-line drop adds 32, which makes 54, again with nothing extra for the run of
        // three.
        Assert.Equal(22 + 30 + 2, h.Hud.scoreInt);

        // A drop that clears nothing ends the run; the next clear starts a new one.
        h.WaitForDeal();
        // All three slots have been played, which is why a new deal is awaited first. Row 5 was
        // never filled, so this block can't complete a line.
        h.PutPiece(0, Types.O0);
        h.DragTo(0, 5, 3);
        Assert.Equal(0, feedback.Combo);
        ClearRowZero(h, 1);
        Assert.Equal(1, feedback.Combo);
        Assert.Null(feedback.ComboShown);
    }

    [Fact]
    public void A_new_game_starts_its_combo_from_nothing()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        var feedback = h.FindComponent<ClearFeedback>()!;
        ClearRowZero(h, 0);
        ClearRowZero(h, 1);
        Assert.Equal(2, feedback.Combo);

        h.Press(Cubrio.Platform.Input.Key.P, settleFrames: 30);
        // Restarts through the pause panel as a player would; the long settle gives the scene time
        // to begin again before the next deal is awaited.
        h.Click(GameHarness.Find(h.Pause.group.Node, "Restart"), settleFrames: 120);
        h.WaitForDeal();

        // The same component is read as before the restart, so this shows its count is reset and
        // not just that a new object starts at zero.
        Assert.Equal(0, feedback.Combo);
        ClearRowZero(h, 0);
        // A count carried over would make this clear the third in a row and bring up a praise
        // word.
        Assert.Equal(1, feedback.Combo);
        Assert.Null(feedback.PraiseShown);
    }

    [Fact]
    public void Reduced_motion_keeps_the_praise_standing_still_and_turns_the_rest_off()
    {
        // Stored before the game starts, so the option is already set when the scene is built.
        var h = new GameHarness(beforeStart: p => p.SetInt(PlayerOptions.ReducedMotionKey, 1));
        h.WaitForDeal();
        var feedback = h.FindComponent<ClearFeedback>()!;
        var rest = h.Engine.Camera.Position;

        // Only one frame is left to settle, so that the record below begins almost at the moment
        // the praise appears.
        Clear(h, 4, settleFrames: 1);
        var looks = new List<(string? Word, System.Numerics.Vector3 At, float Scale, float Alpha)>();
        for (var i = 0; i < 600 && feedback.PraiseShown is not null; i++)
        {
            looks.Add((feedback.PraiseShown, feedback.praise.Node.Position, feedback.praise.Node.LocalScale.X, feedback.praise.Color.A));
            Assert.Equal(0, feedback.ChipsFlying);
            Assert.Equal(rest, h.Engine.Camera.Position);
            h.Host.Frame();
        }

        // Also guards the next check, which an empty list would pass. Thirty frames are the least
        // time the word has to stay readable.
        Assert.True(looks.Count >= 30, $"the praise stood for {looks.Count} frames");
        // Tuples compare by value, so word, position, scale and alpha must all be identical in
        // every frame: no rise, growth or fade.
        Assert.All(looks, l => Assert.Equal(looks[0], l));
        Assert.Equal("Excellent", looks[0].Word);
        Assert.Equal(1f, looks[0].Alpha);
        Assert.False(feedback.praise.IsDrawn);
    }

    [Fact]
    public void Reduced_motion_from_the_pause_panel_stops_the_burst_and_shake_is_stored_and_leaves_the_score_alone()
    {
        // Plays one game with a four-line clear and returns its score. The reduced case sets the
        // option through the panel, so the stored value and the running effects are both tested.
        int Play(bool reduced)
        {
            var h = new GameHarness();
            h.WaitForDeal();
            if (reduced)
            {
                h.Press(Cubrio.Platform.Input.Key.P, settleFrames: 30);
                h.Click(GameHarness.Find(h.Pause.group.Node, "Motion"));
                Assert.Equal(1, h.Prefs.GetInt(PlayerOptions.ReducedMotionKey));
                // The switch says whether motion is on, so it reads off when the stored
                // reduced-motion value is 1.
                Assert.False(GameHarness.Find(h.Pause.group.Node, "Motion").GetComponent<ToggleView>()!.IsOn);
                h.Click(GameHarness.Find(h.Pause.group.Node, "Resume"), settleFrames: 30);
            }
            var feedback = h.FindComponent<ClearFeedback>()!;
            var rest = h.Engine.Camera.Position;
            Clear(h, 4);
            var moved = false;
            for (var i = 0; i < 30; i++)
            {
                h.Host.Frame();
                // Collects over 30 frames whether anything moved even once, as a shaking camera
                // may pass through its resting place in a single frame.
                moved |= h.Engine.Camera.Position != rest || feedback.ChipsFlying > 0;
            }
            Assert.Equal(!reduced, moved);
            h.Settle();
            return h.Hud.scoreInt;
        }

        // Both games make the same drop, so any difference in score would come from the option.
        Assert.Equal(Play(reduced: false), Play(reduced: true));
    }

    [Fact]
    public void The_burst_allocates_nothing_per_frame()
    {
        long Allocated(bool reduced)
        {
            var h = new GameHarness(beforeStart: p => p.SetInt(PlayerOptions.ReducedMotionKey, reduced ? 1 : 0));
            h.WaitForDeal();
            // A first clear warms every path up.
            Clear(h, 4, settleFrames: 120);
            // This second clear is the one measured; one settle frame puts the count at the start
            // of the burst.
            Clear(h, 4, settleFrames: 1);
            // Counts only what this thread allocates, so work done on other threads is not
            // included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.RunFrames(25);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var quiet = Allocated(reduced: true);
        var lively = Allocated(reduced: false);
        // The game's frames may allocate for other reasons, so the limit is the same clear with
        // reduced motion, not zero: the burst must add nothing to it.
        Assert.True(lively <= quiet, $"with the burst {lively} bytes, without {quiet}");
    }
}
