/*
 * Plays set-up boards, a game over and a daily puzzle, then opens the statistics panel from pause
 * and compares its texts with the store and with figures worked out by hand. Clears are made by
 * filling lines up to a gap and dropping the missing piece, with the board emptied between steps
 * so that each drop counts only its own lines. The other tests reach the panel by keyboard and
 * start a game on damaged stored figures. The date is fixed, so the streak and the week's marks
 * come out the same on each run.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Input;

namespace Cubrio.Tests.Screens;

/// <summary>The statistics panel, opened from pause after games played through the real scene.</summary>
public class StatisticsPanelTests
{
    /// <summary>
    /// This day is a Sunday, which the check for SU on the week's last label relies on.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 3, 14);

    /// <summary>
    /// The key at index n counts the drops that cleared n + 1 lines, except the last, which takes
    /// four lines or more. The panel's clears list is compared in the same order.
    /// </summary>
    private static readonly string[] ClearKeys = ["stats_clears_1", "stats_clears_2", "stats_clears_3", "stats_clears_4plus"];

    /// <summary>Drops a single block into a cell of an otherwise set-up board and returns the lines it cleared.</summary>
    private static int DropSingle(GameHarness h, int row, int col)
    {
        // Stays -1 when no drop is reported, so a piece that never landed differs from one that
        // landed and cleared nothing, which gives 0.
        var lines = -1;
        void Count(int n, System.Numerics.Vector2 _) => lines = n;
        h.Grid.Dropped += Count;
        h.PutPiece(0, Types.O0);
        h.DragTo(0, row, col);
        // The handler comes off again so that later drops no longer write to this call's variable.
        h.Grid.Dropped -= Count;
        return lines;
    }

    /// <summary>
    /// Settles first, so the last drop has run its course before the blocks are taken back and the
    /// next step starts on an empty board.
    /// </summary>
    private static void ClearBoard(GameHarness h)
    {
        h.Settle();
        h.Grid.ReturnAllBlocks();
    }

    [Fact]
    public void The_panel_shows_what_the_store_holds_after_a_normal_game_and_a_daily_puzzle()
    {
        var h = new GameHarness(dailyDate: Day);
        h.WaitForDeal();
        // A drag aims at a cell of the grid, so the grid must have stopped moving before the first
        // drop.
        Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));

        // Two clears in a row, a drop that clears nothing, then a row and a column at once.
        h.FillExcept([0], (0, 0));
        // Row 0 is full but for column 0, so the single block completes exactly one line.
        Assert.Equal(1, DropSingle(h, 0, 0));
        ClearBoard(h);
        h.FillExcept([0], (0, 3));
        Assert.Equal(1, DropSingle(h, 0, 3));
        ClearBoard(h);
        // This miss ends the first run of two clearing drops. The two clearing drops after it make
        // a second run of two, so the longest combo is 2; without the miss it would be 4.
        Assert.Equal(0, DropSingle(h, 5, 5));
        ClearBoard(h);
        h.FillExcept([2], (2, 7));
        for (var r = 0; r < 8; r++)
        {
            // Row 2 is already filled up to its gap at column 7. Filling column 7 in the other
            // rows leaves that one cell missing from both lines, so one block clears two.
            if (r != 2) h.Fill(r, 7);
        }
        Assert.Equal(2, DropSingle(h, 2, 7));
        ClearBoard(h);
        // A 2 x 2 square into the crossing of two full rows and two full columns: four lines.
        h.FillExcept([3, 4], (3, 3), (3, 4), (4, 3), (4, 4));
        for (var r = 0; r < 8; r++)
        {
            // Rows 3 and 4 were filled above with their 2 x 2 gap; filling them here would close
            // the gap the square needs.
            if (r is 3 or 4) continue;
            h.Fill(r, 3);
            h.Fill(r, 4);
        }
        h.PutPiece(1, Types.O1);
        h.DragTo(1, 3, 3);
        // The four lines hold all the blocks on the board, so an empty grid shows that each of
        // them cleared.
        Assert.Equal(0, h.Grid.CountBlocks());
        ClearBoard(h);
        h.PutPiece(0, Types.O0);
        h.PutPiece(1, Types.O0);
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        // Kept now because the daily puzzle's game over will overwrite the score on the same
        // panel.
        var normalScore = h.Lost.score;

        // The day's puzzle, ended at once; its score is no normal best.
        h.Press(Key.D, settleFrames: 60);
        Assert.True(h.FindComponent<DailyPuzzle>()!.Active);
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        var dailyScore = h.Lost.score;
        h.Click(GameHarness.Find(h.Lost.Node, "TryAgain"), settleFrames: 60);
        h.WaitForDeal();

        h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
        h.Click(GameHarness.Find(h.Pause.Node, "Statistics"), settleFrames: 30);
        var panel = h.FindComponent<StatisticsPanel>()!;
        Assert.True(panel.IsOpen);

        var store = h.Prefs;
        // The same texts are compared twice: with the store, which shows that the panel reads it
        // rightly, and with the expected counts, which shows that the games wrote it rightly.
        // Either check alone would miss a fault on the other side.
        var shown = new Dictionary<string, string>
        {
            ["games"] = panel.games.Text.ToString(),
            ["best"] = panel.best.Text.ToString(),
            ["average"] = panel.average.Text.ToString(),
            ["combo"] = panel.combo.Text.ToString(),
            ["clears"] = string.Join(" ", panel.clears.Select(t => t.Text.ToString())),
            ["daily"] = panel.dailyPlayed.Text.ToString(),
            ["streak"] = panel.streak.Text.ToString(),
        };
        var stored = new Dictionary<string, string>
        {
            ["games"] = store.GetInt("POST_SCORE_NUMBER_KEY").ToString(),
            ["best"] = store.GetInt("best").ToString(),
            ["average"] = ((int)Math.Round(store.GetString("stats_last_scores").Split(',').Select(int.Parse).Average(), MidpointRounding.AwayFromZero)).ToString(),
            ["combo"] = store.GetInt("stats_longest_combo").ToString(),
            ["clears"] = string.Join(" ", ClearKeys.Select(k => store.GetInt(k).ToString())),
            ["daily"] = store.GetInt("daily_played").ToString(),
            ["streak"] = store.GetInt("daily_streak") + " DAY",
        };
        // Clears read 2 1 0 1: two drops of one line, one of two, none of three and one of four.
        // The average adds 1 before the whole-number division to round halves up, as the rounding
        // away from zero does above: scores of 10 and 13 give 24 / 2 = 12, not 11.
        var counted = new Dictionary<string, string>
        {
            ["games"] = "2",
            ["best"] = normalScore.ToString(),
            ["average"] = ((normalScore + dailyScore + 1) / 2).ToString(),
            ["combo"] = "2",
            ["clears"] = "2 1 0 1",
            ["daily"] = "1",
            ["streak"] = "1 DAY",
        };
        Assert.Equal(stored, shown);
        Assert.Equal(counted, shown);
        // Scores are appended, so the normal game stands before the daily one.
        Assert.Equal($"{normalScore},{dailyScore}", store.GetString("stats_last_scores"));
        // Today, the last of the week's days, is marked played; the day before is not.
        Assert.Equal(panel.playedColour, panel.dayDiscs[^1].Color);
        Assert.True(panel.dayTicks[^1].ActiveSelf);
        Assert.False(panel.dayTicks[^2].ActiveSelf);
        Assert.Equal("SU", panel.dayNames[^1].Text.ToString());

        // The back key closes it and leaves the game paused; resume from pause takes it along too.
        h.Host.PressBack();
        h.Host.RunFrames(30);
        Assert.False(panel.IsOpen);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        h.Click(GameHarness.Find(h.Pause.Node, "Statistics"), settleFrames: 30);
        h.Press(Key.P, settleFrames: 30);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void The_keyboard_reaches_the_panel_from_pause_and_lands_on_its_back_button()
    {
        var h = new GameHarness(dailyDate: Day);
        h.WaitForDeal();
        h.Press(Key.P, settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
        // The key that paused shows the focus on resume; down twice is the statistics row, under restart.
        h.Press(Key.Down, Key.Down);
        Assert.Equal("Statistics", h.Menus.Focus.Focused!.Node.Name);
        h.Press(Key.Enter, settleFrames: 30);
        var panel = h.FindComponent<StatisticsPanel>()!;
        Assert.True(panel.IsOpen);

        h.Press(Key.Down);
        Assert.Equal("Back", h.Menus.Focus.Focused!.Node.Name);
        h.Press(Key.Enter, settleFrames: 30);
        Assert.False(panel.IsOpen);
        Assert.Equal(State.Pause, Cubrio_MainState.state);
    }

    [Fact]
    public void Damaged_figures_in_the_store_are_read_past_with_a_log_line_and_mended_by_the_next_game()
    {
        var h = new GameHarness(dailyDate: Day, beforeStart: p =>
        {
            // Only 12 and 30 count as scores: the word, the empty entry and the negative number
            // are passed over, which gives (12 + 30) / 2 = 21. Were -5 let in, the average would
            // be about 12.
            p.SetString("stats_last_scores", "12,abc,,30,-5");
            p.SetString("daily_last_day", "yesterday");
            p.SetInt("daily_streak", -4);
            p.SetInt("stats_clears_2", -7);
        });
        h.WaitForDeal();
        h.Press(Key.P, settleFrames: 30);
        h.Click(GameHarness.Find(h.Pause.Node, "Statistics"), settleFrames: 30);
        var panel = h.FindComponent<StatisticsPanel>()!;

        Assert.Equal("21", panel.average.Text.ToString());
        Assert.Equal("0 DAYS", panel.streak.Text.ToString());
        // Index 1 is the two-line count, stored as -7 and shown as 0.
        Assert.Equal("0", panel.clears[1].Text.ToString());
        Assert.Contains(h.Log.Recent, l => l.Contains("stats_last_scores holds 'abc', not a score", StringComparison.Ordinal));
        Assert.Contains(h.Log.Recent, l => l.Contains("daily_last_day holds 'yesterday', not a day", StringComparison.Ordinal));

        // The day's puzzle starts the streak afresh, and its game over writes the scores back clean.
        h.Press(Key.D, settleFrames: 60);
        // The streak and its day are written when the puzzle starts, before any game over.
        Assert.Equal((1, "2027-03-14"), (h.Prefs.GetInt("daily_streak"), h.Prefs.GetString("daily_last_day")));
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        // The normal game left behind for the puzzle adds no score: only the puzzle's own follows
        // the two that were kept.
        Assert.Equal($"12,30,{h.Lost.score}", h.Prefs.GetString("stats_last_scores"));
    }
}
