/*
 * Plays the game by keyboard through a GameHarness and compares the outcome with the board, tray,
 * drag and score state. ChooseMove picks a slot and a cell, PlayByKeys turns them into key
 * presses, and WaitForTray lets the tray come to rest before the next choice; the long games
 * repeat these three in that order. The other tests set up a small board and press keys one by one
 * to pin down the edges, refused places, the mouse taking over, the menus and the tutorial.
 * Cubrio_MainState.state is static, and it tells the tests whether play, pause or game over is
 * current.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Input;
using Cubrio.Platform.Services;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Board;

public class KeyboardPlayTests
{
    private static KeyboardPlay Keyboard(GameHarness h) => h.Keyboard;

    /// <summary>The first slot with a playable piece and the first place it fits, as a simple player would choose.</summary>
    private static (int Slot, Vec2 Cell)? ChooseMove(GameHarness h)
    {
        for (var i = 0; i < 3; i++)
        {
            var view = h.Tray.listView[i];
            if (view.state != Cubrio_NextViewer.State.Show || view.listBlock.Count == 0) continue;
            // Asked before GetPlacePattem, so a cell is only looked up for a piece that has a
            // place on the board.
            if (h.Grid.InvalidPlacePattem(view.listBlock)) continue;
            return (i, h.Grid.GetPlacePattem(view.listBlock));
        }
        return null;
    }

    /// <summary>Picks the slot's piece with its number key, walks it to the cell with the arrows and drops it with Enter.</summary>
    private static void PlayByKeys(GameHarness h, int slot, Vec2 cell)
    {
        var keys = Keyboard(h);
        // Slots count from 0 and number keys from 1, so slot 2 is picked with Digit3.
        h.Press(Key.Digit1 + slot);
        // Walks the rows first and then the columns, rereading the cursor after each press.
        // Opposite corners of the 8 by 8 board are 14 steps apart, so 20 is enough, and a cursor
        // that gets stuck ends at the assertion below, not in an endless loop.
        for (var guard = 0; guard < 20 && keys.Cursor != cell; guard++)
        {
            var at = keys.Cursor;
            h.Press(at.R < cell.R ? Key.Up : at.R > cell.R ? Key.Down : at.C < cell.C ? Key.Right : Key.Left);
        }
        Assert.Equal(cell, keys.Cursor);
        h.Press(Key.Enter, settleFrames: 20);
    }

    /// <summary>
    /// Waits until play has ended, or until no piece is moving and at least one slot is filled. The
    /// second half matters after the last piece of a set, when three empty slots are also at rest.
    /// The result of RunUntil is dropped, so a timeout shows up in the caller's next step.
    /// </summary>
    private static void WaitForTray(GameHarness h) =>
        h.Host.RunUntil(() => Cubrio_MainState.state != State.Ingame
            || h.Tray.listView.All(v => !v.isMoving) && h.Tray.listView.Any(v => v.state != Cubrio_NextViewer.State.Null));

    [Fact]
    public void A_whole_game_is_played_to_game_over_and_started_again_with_keys_alone()
    {
        var h = new GameHarness(seed: 11);
        h.WaitForDeal();
        var drops = 0;
        // The cap of 400 drops keeps a game that does not end from running forever; the wait for
        // the game-over state then fails.
        while (Cubrio_MainState.state == State.Ingame && drops < 400)
        {
            var move = ChooseMove(h);
            // While the state is still Ingame some piece must fit, otherwise the game has missed
            // its own end.
            Assert.NotNull(move);
            PlayByKeys(h, move.Value.Slot, move.Value.Cell);
            drops++;
            WaitForTray(h);
        }

        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 20), "the game never reached its game-over screen");
        Assert.Equal(drops, h.App.Counters.Drops);
        Assert.Equal(1, h.App.Counters.GameOvers);
        Assert.True(h.Hud.scoreInt >= drops, "every drop scores at least its blocks");
        Assert.Equal([h.Hud.scoreInt], h.App.Counters.Scores);

        // The game-over screen's focus starts on its main button: Enter plays again.
        h.Press(Key.Enter, settleFrames: 60);
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame, 60 * 5));
        // The count is 2 because the opening game counts as well as the replay.
        Assert.Equal(2, h.App.Counters.GamesStarted);
        h.WaitForDeal();
        Assert.Equal(0, h.Grid.CountBlocks());
    }

    [Fact]
    public void Keys_and_a_mouse_playing_the_same_moves_score_the_same_and_send_the_same_events()
    {
        (List<int> Scores, string Board, List<string> Events, int Best) Play(bool byKeys)
        {
            var analytics = new FakeAnalyticsPlatform();
            var h = new GameHarness(seed: 5, loadingScreen: true, services: new PlatformServices { Analytics = analytics });
            h.WaitForDeal();
            var scores = new List<int>();
            for (var n = 0; n < 60 && Cubrio_MainState.state == State.Ingame; n++)
            {
                if (ChooseMove(h) is not { } move) break;
                if (byKeys) PlayByKeys(h, move.Slot, move.Cell);
                else h.DragTo(move.Slot, move.Cell.R, move.Cell.C, settleFrames: 20);
                // Recorded after every move, so a difference shows at the move that caused it and
                // not only in the final total.
                scores.Add(h.Hud.scoreInt);
                WaitForTray(h);
            }
            h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 20);
            // Flattens the board row by row into 64 characters: '.' for an empty cell, 'a' for
            // sprite id 0, 'b' for 1 and so on.
            var board = string.Join("", Enumerable.Range(0, 64).Select(i => h.Grid.grid[i / 8, i % 8] is { } b ? (char)('a' + b.GetSpriteID) : '.'));
            // What advertising and loading log depends on how long a move takes, not on what it does.
            var events = analytics.Events.Where(e => !e.Name.StartsWith("app_", StringComparison.Ordinal) && !e.Name.Contains("ad", StringComparison.Ordinal))
                .Select(e => e.Name + (e.Has("score") ? "=" + e.Integer("score") : "")).ToList();
            return (scores, board, events, h.Prefs.GetInt("best"));
        }

        var mouse = Play(byKeys: false);
        var keys = Play(byKeys: true);

        // Without this, two games that stopped at once would have equal, empty results and pass.
        Assert.True(mouse.Scores.Count > 10);
        Assert.Equal(mouse.Scores, keys.Scores);
        Assert.Equal(mouse.Board, keys.Board);
        Assert.Equal(mouse.Events, keys.Events);
        Assert.Equal(mouse.Best, keys.Best);
    }

    [Fact]
    public void The_arrows_move_the_held_piece_with_the_drags_shadow_and_line_preview_and_stop_at_the_edge()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // Row 2 is filled but for columns 0 to 2, so the three-block piece finishes it.
        h.FillExcept([2], (2, 0), (2, 1), (2, 2));
        h.PutPiece(0, Types.I1);
        var keys = Keyboard(h);

        h.Press(Key.Digit1, settleFrames: 15);
        Assert.True(h.Drag.IsKeyDrag);
        Assert.True(h.Drag.groundAcepted);
        var start = keys.Cursor;

        // Ten presses are more than the eight columns, so the cursor must stop at 0 and not wrap
        // round.
        for (var i = 0; i < 10; i++) h.Press(Key.Left, settleFrames: 3);
        Assert.Equal(0, keys.Cursor.C);
        // The two presses up reach row 2 only if the surplus presses down were discarded at row 0.
        for (var i = 0; i < 10; i++) h.Press(Key.Down, settleFrames: 3);
        for (var i = 0; i < 2; i++) h.Press(Key.Up, settleFrames: 3);
        h.Host.RunFrames(10);
        Assert.Equal(new Vec2(2, 0), keys.Cursor);
        Assert.NotEqual(start, keys.Cursor);

        // Over the gap in row 2: the drag's own shadow and the preview of the row it would finish.
        Assert.True(h.Drag.groundAcepted);
        Assert.Equal(new Vec2(2, 0), h.Drag.cellAcepted);
        var colour = h.Drag.listBlock[0].GetSpriteID;
        // The five blocks already in the row take on the held piece's colour as a preview, and
        // listFill holds those five.
        Assert.All(Enumerable.Range(3, 5), c => Assert.Equal(colour, h.Grid.grid[2, c]!.GetSpriteID));
        Assert.Equal(5, h.Grid.listFill.Count);
        // A cell is one unit wide, with X as the column and Y as the row, so positions can be read
        // as cells.
        var shadow = h.Root.groundView.listBlockRender.Take(3).Select(r => (r.Node.Position.X, r.Node.Position.Y));
        Assert.Equal([(0f, 2f), (1f, 2f), (2f, 2f)], shadow);
        // The held piece floats clear of most of its shadow, whose rims are drawn over it, and the shadow is dense
        // enough to keep its colour on the navy board.
        Assert.True(h.Drag.listBlock[0].position.Y - 2f >= 0.4f, $"the held piece floats {h.Drag.listBlock[0].position.Y - 2f} above its cell");
        foreach (var cell in h.Root.groundView.listBlockRender.Take(3))
        {
            Assert.True(cell.Color.A >= 0.6f, $"the shadow has opacity {cell.Color.A}");
            var rim = cell.Node.Children[0].GetComponent<Cubrio.Platform.Graphics.SpriteRenderer>()!;
            Assert.True(rim.IsDrawn && rim.SortingOrder > h.Drag.listBlock[0].render.SortingOrder);
        }

        h.Press(Key.Space, settleFrames: 40);
        // One finished row plus one point for each of the three blocks placed.
        Assert.Equal(GameDefine.GetScore(1) + 3, h.Hud.scoreInt);
        Assert.All(Enumerable.Range(0, 8), c => Assert.Null(h.Grid.grid[2, c]));
    }

    [Fact]
    public void A_place_that_is_taken_keeps_the_piece_in_hand_and_escape_puts_it_back_without_pausing()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.PutPiece(0, Types.O1);
        h.Fill(3, 3);
        var keys = Keyboard(h);

        h.Press(Key.Digit1, settleFrames: 15);
        // Walk onto the taken cell: the shadow goes, Enter does nothing, the piece stays held.
        while (keys.Cursor != new Vec2(3, 3))
            h.Press(keys.Cursor.R < 3 ? Key.Up : keys.Cursor.R > 3 ? Key.Down : keys.Cursor.C < 3 ? Key.Right : Key.Left, settleFrames: 6);
        h.Host.RunFrames(10);
        Assert.False(h.Drag.groundAcepted);
        // Over the taken cell the piece shows it cannot go there: the block under it shows through its tint.
        Assert.All(h.Drag.listBlock, b => Assert.True(b.render.Color.A < 0.8f && b.render.Color.G < b.render.Color.R, $"the held block is drawn {b.render.Color}"));
        h.Press(Key.Enter, settleFrames: 10);
        Assert.True(h.Drag.IsKeyDrag);
        // The one block is the one filled in beforehand: Enter has placed nothing.
        Assert.Equal(1, h.Grid.CountBlocks());
        h.Press(Key.Right, settleFrames: 6);
        h.Press(Key.Right, settleFrames: 6);
        Assert.True(h.Drag.groundAcepted);
        // White means no tint. The warning look has to be undone once the piece is over a free
        // place again.
        Assert.All(h.Drag.listBlock, b => Assert.Equal(Cubrio.Platform.Graphics.Color.White, b.render.Color));
        h.Press(Key.Left, settleFrames: 6);
        h.Press(Key.Left, settleFrames: 6);

        // While a piece is held, back only cancels the hold. The state stays Ingame, the piece is
        // shown in its slot again and no score is given.
        h.Host.PressBack();
        h.Host.RunFrames(30);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(h.Drag.IsKeyDrag);
        Assert.Equal(Cubrio_NextViewer.State.Show, h.Tray.listView[0].state);
        Assert.Empty(h.Drag.listBlock);
        Assert.Equal(0, h.Hud.scoreInt);

        // With nothing held, the back key is the game's again: it pauses.
        h.Host.PressBack();
        h.Host.RunFrames(2);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
    }

    [Fact]
    public void A_mouse_release_does_not_drop_a_piece_the_keyboard_holds_and_a_mouse_pickup_takes_over()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.PutPiece(0, Types.O0);
        h.PutPiece(1, Types.O0);

        h.Press(Key.Digit1, settleFrames: 15);
        // A full press and release over an open cell, with no tray piece under the pointer. It
        // must not count as the drop of the piece held by key.
        h.Host.SetPointer(h.PointerFor(0, 5, 5), true);
        h.Host.Frame();
        h.Host.SetPointer(h.PointerFor(0, 5, 5), false);
        h.Host.RunFrames(5);
        Assert.True(h.Drag.IsKeyDrag);
        Assert.Equal(0, h.Grid.CountBlocks());

        h.DragTo(1, 6, 6);
        Assert.NotNull(h.Grid.grid[6, 6]);
        // A score of 1 is the single block from slot 1. The piece held by key was returned to slot
        // 0, not dropped.
        Assert.Equal(1, h.Hud.scoreInt);
        Assert.Equal(Cubrio_NextViewer.State.Show, h.Tray.listView[0].state);
    }

    /// <summary>
    /// Slot 0 is dimmed, so the search forward from Tab, Enter or Right lands on 1, while Shift
    /// with Tab goes backward and lands on 2. Digit3 names slot 2 directly.
    /// </summary>
    [Theory]
    [InlineData(Key.Tab, false, 1)]
    [InlineData(Key.Tab, true, 2)]
    [InlineData(Key.Enter, false, 1)]
    [InlineData(Key.Right, false, 1)]
    [InlineData(Key.Digit3, false, 2)]
    public void Tab_enter_or_an_arrow_with_nothing_held_picks_a_playable_piece_and_skips_a_dimmed_one(Key key, bool shift, int expected)
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillAlmostFull();
        h.PutPiece(0, Types.O1);
        h.PutPiece(1, Types.O0);
        h.PutPiece(2, Types.O0);
        // Must follow the filling and the new pieces, since it judges what fits on the board as it
        // stands and dims slot 0.
        h.Tray.CheckImpossiblePattem();
        h.Host.RunFrames(15);
        Assert.Equal(Cubrio_NextViewer.State.Hide, h.Tray.listView[0].state);

        h.Press(key, settleFrames: 15, shift: shift);

        Assert.True(h.Drag.IsKeyDrag);
        Assert.Equal(expected, h.Drag.selected);
        Assert.True(h.Drag.groundAcepted, "the piece is picked up over a free place");
    }

    [Fact]
    public void P_pauses_and_resumes_and_the_pause_panel_is_worked_with_the_arrows_and_enter()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        var menus = h.Menus;

        h.Press(Key.P, settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        Assert.Equal("Resume", menus.Focus.Focused?.Node.Name);
        Assert.True(menus.ring.Node.ActiveInHierarchy, "the focus ring shows");

        h.Press(Key.Down, settleFrames: 2);
        Assert.Equal("Restart", menus.Focus.Focused?.Node.Name);
        h.Press(Key.Up, settleFrames: 2);
        // Shift with Tab and then Tab must cancel out, which brings the focus back to Resume.
        h.Press(Key.Tab, settleFrames: 2, shift: true);
        h.Press(Key.Tab, settleFrames: 2);
        Assert.Equal("Resume", menus.Focus.Focused?.Node.Name);

        h.Press(Key.Enter, settleFrames: 30);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(menus.ring.Node.ActiveInHierarchy, "no ring over the board in play");

        h.Press(Key.P, settleFrames: 30);
        // P closes the panel too, wherever the focus is, without going through the Resume button.
        h.Press(Key.P, settleFrames: 30);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);

        // The mouse takes over at its first press: the ring goes.
        h.Press(Key.P, settleFrames: 30);
        Assert.True(menus.ring.Node.ActiveInHierarchy);
        h.Host.SetPointer(new System.Numerics.Vector2(5, 5), true);
        h.Host.Frame();
        h.Host.SetPointer(new System.Numerics.Vector2(5, 5), false);
        h.Host.Frame();
        Assert.False(menus.ring.Node.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_tutorial_enter_at_a_place_the_rule_refuses_keeps_the_piece_and_the_right_place_clears_the_board()
    {
        var h = new GameHarness(firstLaunch: true);
        // Waits for the middle slot to show its piece at rest, as that is the one picked next with
        // Digit2.
        h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && h.Tray.listView[1].state == Cubrio_NextViewer.State.Show && !h.Tray.listView[1].isMoving);
        var keys = Keyboard(h);

        h.Press(Key.Digit2, settleFrames: 15);
        Assert.True(h.Drag.IsKeyDrag);
        // Row 3, column 3: free, but the bar would not finish column 5.
        while (keys.Cursor != new Vec2(3, 3)) h.Press(keys.Cursor.C > 3 ? Key.Left : keys.Cursor.C < 3 ? Key.Right : keys.Cursor.R > 3 ? Key.Down : Key.Up, settleFrames: 6);
        h.Press(Key.Enter, settleFrames: 10);
        // The cell is free, so only the tutorial's rule can refuse it. The piece stays in hand and
        // the score stays 0.
        Assert.True(h.Drag.IsKeyDrag);
        Assert.Equal(0, h.Hud.scoreInt);

        // One step left, to column 2, is the place the rule wants. The bar then finishes three
        // lines at once, which explains GetScore(3) plus its three blocks and leaves the board
        // empty.
        h.Press(Key.Left, settleFrames: 10);
        h.Press(Key.Enter, settleFrames: 60);
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(GameDefine.GetScore(3) + 3, h.Hud.scoreInt);
    }
}
