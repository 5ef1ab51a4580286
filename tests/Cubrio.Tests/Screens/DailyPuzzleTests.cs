/*
 * These tests run the daily puzzle through a full GameHarness scene and check the boards, the
 * saved preferences and the text on screen. PlayPuzzle plays a whole game by a fixed rule and
 * returns its boards, so that runs with different seeds and histories can be compared. The other
 * tests follow a normal game set aside for the puzzle, a key press refused during the tutorial,
 * and the streak over several dates. Each harness is given its date, so nothing depends on the
 * real day. Game state and remote switches are static, which is why Dispose resets them after each
 * test.
 */
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Platform.Input;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Screens;

/// <summary>Today's puzzle, started by its key, its button and the launch, and played through the real scene.</summary>
public sealed class DailyPuzzleTests : IDisposable
{
    /// <summary>
    /// The preference keys ending in 2027-03-14 below spell out this same date, so the two must be
    /// changed together.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 3, 14);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own folder and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("cubrio-daily-").FullName;

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        // The remote switches set below are process-wide: the next test starts from the defaults.
        GameProcessState.Reset();
    }

    private static DailyPuzzle Daily(GameHarness h) => h.FindComponent<DailyPuzzle>()!;

    /// <summary>The play of one data folder: the board, score and tray after each first-fit drop of the puzzle.</summary>
    private List<string> PlayPuzzle(string folder, int seed, DateOnly day, bool freshInstall)
    {
        var log = new Logger(null, echo: false);
        var prefs = new PreferenceStore(Path.Combine(_root, folder, "prefs.json"), log);
        if (!freshInstall)
        {
            // A play count and a best score give this player a history that the fresh one lacks;
            // equal boards then show that the puzzle ignores it.
            prefs.SetInt("timeplay", 40);
            prefs.SetInt("best", 900);
        }
        // The fresh install opens on the puzzle from the command line; the old one starts a normal game and presses D.
        var h = new GameHarness(seed: seed, prefs: prefs, firstLaunch: freshInstall, daily: freshInstall, dailyDate: day);
        // The piece exception, steered by each player's own play counters, is switched on remotely for everyone.
        FireBaseController2.is_get_pattern_exception_value = true;
        // Each call sets the same values again, so the plays being compared run under equal
        // switches.
        FireBaseController2.number_play_exception_value = 1;
        FireBaseController2.number_to_create_pattern_exception_value = 1;
        FireBaseController2.number_pattern_exception_value = 6;
        if (!freshInstall)
        {
            // The normal game must be dealt and at rest, with the puzzle inactive, before D is
            // pressed. Otherwise a later Active could not be credited to the key.
            h.WaitForDeal();
            Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));
            Assert.False(Daily(h).Active);
            h.Press(Key.D, settleFrames: 2);
        }
        var boards = new List<string>();
        // At most 24 drops are played; a game that ends sooner gives a shorter list.
        while (boards.Count < 24)
        {
            // The "or" belongs to the pattern, so the conditions after it apply to both states. A
            // null save string counts as not ready, as do a moving tray piece and a running fade.
            var ready = h.Host.RunUntil(() => Cubrio_MainState.state is State.Ingame or State.GameOver
                && h.Tray.listView.All(v => !v.isMoving) && !h.Canvas.faderScript.IsFading && h.Grid.BuildSaveString() is not null);
            Assert.True(ready);
            if (Cubrio_MainState.state == State.GameOver) break;
            Assert.True(Daily(h).Active);
            // The first shown piece that still fits is taken, and the grid names its cell. The
            // choice depends only on board and tray, so equal deals lead to equal drops. First
            // throws if nothing fits although the game has not ended.
            var slot = h.Tray.listView.First(v => v.state == Cubrio_NextViewer.State.Show && !h.Grid.InvalidPlacePattem(v.listBlock));
            var at = h.Grid.GetPlacePattem(slot.listBlock);
            h.DragTo(slot.index, at.R, at.C);
            // A null save string is recorded as well, which keeps one entry per drop and the two
            // lists aligned.
            boards.Add(h.Grid.BuildSaveString() ?? "");
        }
        prefs.Save();
        return boards;
    }

    [Fact]
    public void Todays_puzzle_deals_the_same_boards_in_two_data_folders_and_other_boards_the_next_day()
    {
        var fresh = PlayPuzzle("fresh", seed: 1, Day, freshInstall: true);
        // Seed, history and way of starting all differ from the fresh play, and only the day is
        // shared. The next-day play turns this round: it keeps seed 1 and changes only the date.
        var old = PlayPuzzle("old", seed: 987654, Day, freshInstall: false);
        var nextDay = PlayPuzzle("next-day", seed: 1, Day.AddDays(1), freshInstall: true);

        // Without a minimum, two games that broke off at once would compare equal, and fresh[0]
        // below could fail on an empty list.
        Assert.True(fresh.Count >= 6, $"only {fresh.Count} drops before the game ended");
        Assert.Equal(fresh, old);
        Assert.NotEqual(fresh[0], nextDay[0]);
    }

    [Fact]
    public void A_normal_game_in_progress_waits_through_the_puzzle_and_comes_back_after_it()
    {
        var h = new GameHarness(dailyDate: Day, beforeStart: p => p.SetInt("best", 500));
        h.WaitForDeal();
        Assert.True(h.Host.RunUntil(() => !h.Root.screenCtr.gridMoving));
        // A three-cell piece at a known place makes the normal game recognisable; its 3 points are
        // the score expected back at the end.
        h.PutPiece(0, Types.I1);
        h.DragTo(0, 2, 3);
        var kept = h.Grid.BuildSaveString();
        Assert.NotNull(kept);

        h.Click(GameHarness.Find(h.Hud.Node, "DailyButton"), settleFrames: 60);
        var daily = Daily(h);
        Assert.True(daily.Active);
        h.WaitForDeal();
        // The puzzle opens on an empty board with a best of its own, 0, although the normal best
        // is 500.
        Assert.Equal(0, h.Grid.CountBlocks());
        Assert.Equal((0, "0"), (h.Hud.bestInt, h.Hud.bestTxt.Text.ToString()));
        // ToArray takes the types now. A lazy query would read the views again after the restart
        // and compare them with themselves.
        var firstDeal = h.Tray.listView.Select(v => v.myType).ToArray();

        // A drop of the puzzle, then the key again: the puzzle is not started over.
        var slot = h.Tray.listView[0];
        var at = h.Grid.GetPlacePattem(slot.listBlock);
        h.DragTo(0, at.R, at.C);
        var blocks = h.Grid.CountBlocks();
        // The restart clears the score on screen, so the first try's points are kept here for the
        // day's best.
        var firstTry = h.Hud.scoreInt;
        h.Press(Key.D, settleFrames: 40);
        Assert.Equal(blocks, h.Grid.CountBlocks());

        // Restart from pause plays the day's puzzle again from its first deal.
        h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
        h.Click(GameHarness.Find(h.Pause.Node, "Restart"), settleFrames: 30);
        h.WaitForDeal();
        Assert.True(daily.Active);
        Assert.Equal(firstDeal, h.Tray.listView.Select(v => v.myType));
        // Neither the puzzle nor its restart may overwrite the save of the waiting normal game.
        Assert.Equal(1, h.Prefs.GetInt("continue"));
        Assert.Equal(kept, h.Prefs.GetString("continuedata"));

        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        var score = h.Lost.score;
        Assert.True(score > 0);
        // The puzzle's score goes to the day's own key and leaves the normal best at 500.
        Assert.Equal(500, h.Prefs.GetInt("best"));
        // The day's best is the better of its two tries.
        Assert.Equal(Math.Max(score, firstTry), h.Prefs.GetInt("daily_best_2027-03-14"));
        // Two tries on one day count as one day played and a streak of 1.
        Assert.Equal((1, 1, "2027-03-14"), (h.Prefs.GetInt("daily_played"), h.Prefs.GetInt("daily_streak"), h.Prefs.GetString("daily_last_day")));
        Assert.Equal(kept, h.Prefs.GetString("continuedata"));

        // After a puzzle this button leads back to the kept game, not to a new one.
        h.Click(GameHarness.Find(h.Lost.Node, "TryAgain"), settleFrames: 60);
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame && !h.Canvas.faderScript.IsFading));
        Assert.False(daily.Active);
        Assert.Equal(kept, h.Grid.BuildSaveString());
        Assert.Equal((3, 500), (h.Hud.scoreInt, h.Hud.bestInt));
    }

    [Fact]
    public void The_key_does_nothing_during_the_tutorial_but_say_why()
    {
        var h = new GameHarness(firstLaunch: true, dailyDate: Day);
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame));
        var blocks = h.Grid.CountBlocks();

        h.Press(Key.D, settleFrames: 40);

        Assert.False(Daily(h).Active);
        Assert.Equal(TypePlay.Tutorial, Cubrio_MainState.typePlay);
        Assert.Equal(blocks, h.Grid.CountBlocks());
        Assert.Equal("FINISH THE TUTORIAL FIRST", ToastMessage.Current!.text.Text.ToString());
        // A refused press must leave no record of the day behind.
        Assert.False(h.Prefs.HasKey("daily_best_2027-03-14"));
    }

    [Fact]
    public void Days_played_in_a_row_make_the_streak_and_each_day_gets_its_mark()
    {
        // One store passes through all the harnesses, as if the same player came back on each
        // date.
        var prefs = new PreferenceStore(new Logger(null, echo: false));
        (string Day, int Streak)[] plays = [("2027-03-01", 1), ("2027-03-02", 2), ("2027-03-02", 2), ("2027-03-04", 1), ("2027-03-05", 2)];
        // The streak goes 1, 2 on consecutive days and stays 2 when 2 March is played again. 3
        // March is skipped, so 4 March starts again at 1 and 5 March makes 2.
        foreach (var (text, streak) in plays)
        {
            Assert.True(DailyRecord.TryParse(text, out var day));
            var h = new GameHarness(prefs: prefs, daily: true, dailyDate: day);
            Assert.True(h.Host.RunUntil(() => Daily(h).Active));
            Assert.Equal(streak, prefs.GetInt("daily_streak"));
            Assert.True(GameHarness.Find(h.Hud.Node, "PlayedMark").ActiveSelf, $"{text} has no mark on the button");
        }

        var later = new GameHarness(prefs: prefs, dailyDate: new DateOnly(2027, 3, 8));
        Assert.False(GameHarness.Find(later.Hud.Node, "PlayedMark").ActiveSelf);
        // The last day played is 5 March. On the 6th the streak of 2 can still be continued, but
        // by the 8th two days were missed and it reads 0.
        Assert.Equal(0, DailyRecord.CurrentStreak(prefs, new DateOnly(2027, 3, 8)));
        Assert.Equal(2, DailyRecord.CurrentStreak(prefs, new DateOnly(2027, 3, 6)));
        foreach (var day in new[] { "2027-03-01", "2027-03-02", "2027-03-04", "2027-03-05" }) Assert.True(prefs.HasKey("daily_best_" + day));
        Assert.False(prefs.HasKey("daily_best_2027-03-03"));
    }
}
