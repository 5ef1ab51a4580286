/*
 * Checks that a game in progress survives the end of the app. The game is held in two preferences,
 * "continue" as a flag and "continuedata" as text, written on a pause and after each drop and read
 * at the next start. A restart is played by handing the same PreferenceStore to a second
 * GameHarness and running it for 1.5 seconds, after which board, score and tray are compared.
 * Other tests cover text that cannot be read, the score limit and the moments when nothing may be
 * saved.
 */
using Cubrio.Game.Board;
using Cubrio.Platform.Storage;

namespace Cubrio.Tests.Board;

public class SavedGameTests
{
    /// <summary>
    /// The text has the 64 cells row by row, each followed by '-', then the score and the three
    /// tray slots, each after a '+'. A cell holds 0 when empty and otherwise the sprite number plus
    /// one, so sprite 2 at (0, 0) is written as 3. An empty slot leaves nothing between its two '+'
    /// signs.
    /// </summary>
    private static string Example() => "3-0-0-" + string.Concat(Enumerable.Repeat("0-", 61)) + "+37+I1++O2";

    [Fact]
    public void The_saved_text_is_written_exactly_when_the_app_goes_away_during_play()
    {
        var h = new GameHarness();
        // The deal has to be over before the tray is arranged, or it would still be filling the
        // slots.
        h.WaitForDeal();
        h.Fill(0, 0, 2);
        h.Hud.SetScoreContinue(37);
        h.PutPiece(0, Types.I1);
        h.EmptySlot(1);
        h.PutPiece(2, Types.O2);

        h.Engine.SetPaused(true);

        Assert.Equal(Example(), h.Prefs.GetString("continuedata"));
        Assert.Equal(1, h.Prefs.GetInt("continue"));
    }

    [Fact]
    public void A_saved_game_comes_back_at_the_next_start_without_intro_or_deal()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("timeplay", 4);
        prefs.SetInt("continue", 1);
        prefs.SetString("continuedata", Example());

        var h = new GameHarness(prefs: prefs);
        h.Host.RunSeconds(1.5);

        Assert.Equal(1, h.Grid.CountBlocks());
        // The 3 in the text comes back as sprite 2.
        Assert.Equal(2, h.Grid.grid[0, 0]!.GetSpriteID);
        Assert.Equal(37, h.Hud.scoreInt);
        Assert.Equal([Types.I1, Types.O2], h.Tray.listView.Where(v => v.state != Cubrio_NextViewer.State.Null).Select(v => v.myType));
        Assert.Equal(Cubrio_NextViewer.State.Null, h.Tray.listView[1].state);
        // The restored game is stored again as the game in progress, not left emptied by the load.
        Assert.Equal(1, prefs.GetInt("continue"));
        Assert.Equal(Example(), prefs.GetString("continuedata"));
    }

    [Fact]
    public void Every_drop_saves_the_game_so_a_crash_at_any_later_moment_costs_at_most_one_move()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        // A bar of three on an empty board clears nothing and scores one point a block, hence the
        // score of 3 expected after each restart.
        h.PutPiece(0, Types.I1);
        h.DragTo(0, 2, 3);

        Assert.Equal(1, h.Prefs.GetInt("continue"));
        // No pause has happened yet, so this text can only come from the drop.
        Assert.Equal(h.Grid.BuildSaveString(), h.Prefs.GetString("continuedata"));
        var board = Snapshot(h);
        var kinds = h.Tray.listView.Where(v => v.state != Cubrio_NextViewer.State.Null).Select(v => v.myType).ToArray();

        // Killed without a pause: the next start finds the game as it stood after the drop, and so does
        // a start after a second kill before any move of the continued game.
        var prefs = h.Prefs;
        for (var start = 0; start < 2; start++)
        {
            // The seeds differ from the first game's, so equal trays come from the saved text and
            // not from repeated draws.
            var next = new GameHarness(prefs: prefs, seed: 20 + start);
            next.Host.RunSeconds(1.5);
            Assert.Equal(board, Snapshot(next));
            Assert.Equal(3, next.Hud.scoreInt);
            Assert.Equal(kinds, next.Tray.listView.Where(v => v.state != Cubrio_NextViewer.State.Null).Select(v => v.myType).ToArray());
        }
    }

    [Fact]
    public void Each_drop_reaches_the_disk_at_once_so_a_kill_after_two_quick_drops_keeps_both()
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-drop-save-").FullName;
        var path = Path.Combine(dir, "prefs.json");
        // This store is backed by a real file, unlike the in-memory ones of the other tests.
        var store = new PreferenceStore(path, Cubrio.Platform.Systems.Logger.Null);
        try
        {
            var h = new GameHarness(prefs: store);
            h.WaitForDeal();
            h.PutPiece(0, Types.I1);
            h.PutPiece(1, Types.I1);
            h.DragTo(0, 2, 3);
            h.DragTo(1, 5, 3);
            var afterBoth = h.Grid.BuildSaveString();

            // Killed now, well within the store's usual second: the file on disk must already hold the second drop.
            Assert.True(SpinWait.SpinUntil(() => StoredGame(path) == afterBoth, TimeSpan.FromSeconds(10)), $"on disk: {StoredGame(path)}");
        }
        finally
        {
            // Saving comes before the delete because the store's file lies in that directory.
            store.Save();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Opens a new store on each call, so it sees what is on disk and not what the running store
    /// holds in memory. A read that fails with an IOException gives null, which differs from the
    /// expected text, so the caller's wait simply tries again.
    /// </summary>
    private static string? StoredGame(string path)
    {
        try
        {
            return new PreferenceStore(path, Cubrio.Platform.Systems.Logger.Null).GetString("continuedata", "");
        }
        catch (IOException)
        {
            return null;
        }
    }

    [Fact]
    public void A_score_at_the_int_limit_stays_there_through_save_restart_and_game_over()
    {
        // Row 0 lacks only (0, 0); a single block there clears it and is worth 11 more than the limit allows.
        const int nearLimit = int.MaxValue - 5;
        // The cleared line gives 10 points and the block 1. Only 5 are left below the limit, so a
        // plain int addition would wrap to a negative score instead of stopping at int.MaxValue.
        var prefs = new PreferenceStore();
        prefs.SetInt("timeplay", 4);
        prefs.SetInt("continue", 1);
        // One empty cell, seven cells of sprite 0 and 56 empty cells make the 64, with the single
        // block in the first tray slot.
        prefs.SetString("continuedata", "0-" + string.Concat(Enumerable.Repeat("1-", 7)) + string.Concat(Enumerable.Repeat("0-", 56)) + $"+{nearLimit}+O0++");
        var h = new GameHarness(prefs: prefs);
        h.Host.RunSeconds(1.5);
        Assert.Equal(nearLimit, h.Hud.scoreInt);

        h.DragTo(0, 0, 0, settleFrames: 60);
        h.Host.RunSeconds(3);

        Assert.Equal(int.MaxValue, h.Hud.scoreInt);
        Assert.Equal(int.MaxValue, h.Hud.bestInt);
        Assert.Equal(int.MaxValue, prefs.GetInt("best"));
        // Part 0 of the split is the board and part 1 the score.
        Assert.Equal(Digits(int.MaxValue), prefs.GetString("continuedata").Split('+')[1]);

        var next = new GameHarness(prefs: prefs, seed: 3);
        next.Host.RunSeconds(1.5);
        Assert.Equal(int.MaxValue, next.Hud.scoreInt);
        // The largest score must also be accepted on reading, or the restart would throw the game
        // away.
        Assert.DoesNotContain(next.Log.Recent, l => l.Contains("saved game discarded", StringComparison.Ordinal));

        // The game-over count-up reaches the score and the screen settles.
        next.PlayToGameOver();
        Assert.True(next.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver), "the game-over screen never settled");
        Assert.Equal(Digits(int.MaxValue), next.Lost.scoreText.Text.ToString());
        Assert.Equal(int.MaxValue, prefs.GetInt("best"));
    }

    [Fact]
    public void The_drop_that_ends_the_game_and_the_tutorial_drops_leave_no_game_to_continue()
    {
        var h = new GameHarness();
        // Set by hand so that the 0 at the end shows that losing the game cleared it.
        h.Prefs.SetInt("continue", 1);
        h.PlayToGameOver();
        h.Host.RunSeconds(1);
        Assert.Equal(0, h.Prefs.GetInt("continue"));

        var tutorial = new GameHarness(firstLaunch: true);
        tutorial.Host.RunSeconds(1.2);
        // This drop solves the first tutorial board. It would save in normal play, but here both
        // preferences must stay as they were.
        tutorial.DragTo(1, 3, 2, settleFrames: 60);
        Assert.Equal(0, tutorial.Grid.CountBlocks());
        Assert.Equal("", tutorial.Prefs.GetString("continuedata"));
        Assert.Equal(0, tutorial.Prefs.GetInt("continue"));
    }

    [Fact]
    public void A_random_mid_game_board_survives_a_save_and_a_restart()
    {
        var h = new GameHarness(seed: 11);
        h.WaitForDeal();
        var random = new Random(5);
        // The free diagonal cell leaves a gap in each column as well. A full row would not do for
        // this test, since the load refuses a board that has one.
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // Never a full line: every row keeps its diagonal cell free.
                if (c != r && random.Next(3) > 0) h.Fill(r, c, random.Next(8));
            }
        }
        h.Hud.SetScoreContinue(4321);
        var board = Snapshot(h);
        var kinds = h.Tray.listView.Select(v => v.myType).ToArray();
        h.Engine.SetPaused(true);

        var next = new GameHarness(prefs: h.Prefs, seed: 12);
        next.Host.RunSeconds(1.5);

        Assert.Equal(board, Snapshot(next));
        Assert.Equal(4321, next.Hud.scoreInt);
        Assert.Equal(kinds, next.Tray.listView.Select(v => v.myType).ToArray());
    }

    /// <summary>
    /// The invariant culture keeps the digits free of the machine's regional settings, like the
    /// saved text they are compared with.
    /// </summary>
    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Lists the sprite of each cell row by row, so that two boards compare as plain arrays: index
    /// 19 is row 2, column 3. Empty cells become -1 because 0 is a valid sprite.
    /// </summary>
    private static int[] Snapshot(GameHarness h) =>
        Enumerable.Range(0, 64).Select(i => h.Grid.grid[i / 8, i % 8]?.GetSpriteID ?? -1).ToArray();

    /// <summary>
    /// Each text breaks one rule, and the log must give the reason. Cells are split at '-', so the
    /// trailing dash in "1-2-3-" yields a fourth cell, and a leading "-1" yields an empty first
    /// cell rather than a negative number.
    /// </summary>
    [Theory]
    [InlineData("garbage", "found 1 parts")]
    [InlineData("1-2-3-+5+I1++", "the board has 4 cells")]
    [InlineData("x-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+5+I1++", "board cell 0 holds 'x'")]
    [InlineData("99-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+5+I1++", "board cell 0 holds '99'")]
    [InlineData("-1-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+5+I1++", "board cell 0 holds ''")]
    [InlineData("0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+lots+I1++", "the score 'lots'")]
    [InlineData("0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+5+++", "the tray is empty")]
    [InlineData("1-1-1-1-1-1-1-1-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-0-+5+I1++", "row 0 is full")]
    public void A_saved_text_that_does_not_parse_is_discarded_and_a_clean_new_game_starts(string text, string reason)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("timeplay", 4);
        prefs.SetInt("continue", 1);
        prefs.SetString("continuedata", text);

        var h = new GameHarness(prefs: prefs);
        h.WaitForDeal();

        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal(0, h.Hud.scoreInt);
        // Three shown pieces mean that the normal deal ran, so the bad text did not stop the
        // start.
        Assert.All(h.Tray.listView, v => Assert.Equal(Cubrio_NextViewer.State.Show, v.state));
        Assert.Equal(0, prefs.GetInt("continue"));
        // Single also demands that the discard is logged just once.
        var line = h.Log.Recent.Single(l => l.Contains("saved game discarded: ", StringComparison.Ordinal));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Nothing_is_saved_from_the_home_screen_or_with_an_empty_tray()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("timeplay", 4);
        // The marker text shows whether a pause wrote anything: it must still be there after both
        // pauses.
        prefs.SetString("continuedata", "old");
        var h = new GameHarness(prefs: prefs);
        h.Engine.SetPaused(true);
        Assert.Equal("old", prefs.GetString("continuedata"));
        h.Engine.SetPaused(false);

        h.WaitForDeal();
        // With no piece in the tray there is no game worth restoring, and the load would refuse it
        // as "the tray is empty".
        for (var i = 0; i < 3; i++) h.EmptySlot(i);
        h.Engine.SetPaused(true);
        Assert.Equal("old", prefs.GetString("continuedata"));
        Assert.True(h.Log.Contains("dont save"));
    }
}
