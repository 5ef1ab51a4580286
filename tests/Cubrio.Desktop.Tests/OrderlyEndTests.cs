using System.Text.Json;

namespace Cubrio.Desktop.Tests;

/// <summary>The program asked to end from outside (a plain kill, a closed terminal) ends like a closed window: paused, saved, summed up.</summary>
public sealed class OrderlyEndTests
{
    [Theory]
    [InlineData(GameProcess.SigTerm, "SIGTERM")]
    [InlineData(GameProcess.SigHup, "SIGHUP")]
    [InlineData(GameProcess.SigQuit, "SIGQUIT")]
    public void A_stop_signal_saves_the_game_and_ends_the_run_in_order(int signal, string name)
    {
        using var dir = new TempFolder();
        using var game = StartLongRun(dir, dir.File("stats.json"));
        // .NET keeps SIGINT and SIGQUIT ignored when the program inherits them ignored (a background job, some CI
        // runners), as a program started that way should: then there is nothing to test.
        Assert.SkipWhen(signal == GameProcess.SigQuit && game.IgnoresOrBlocks(signal),
            $"the program inherited {name} ignored or blocked from the test's own parent");
        // A finished game first, so there is a best score to save, and a little of the next one.
        game.WaitForText(dir.File("log.txt"), FirstGameOver);
        Thread.Sleep(200);
        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Output);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains($"{name} received", log);
        Assert.Contains("run ended after", log);
        Assert.False(File.Exists(dir.File("crash.log")), "an orderly end leaves no crash log");
        using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
        var final = stats.RootElement;
        var stored = Prefs(dir).GetProperty("int");
        // The stored best also counts the game under way, which the run's finished games do not.
        Assert.True(stored.GetProperty("best").GetInt32() >= final.GetProperty("bestScore").GetInt32());
        Assert.True(stored.GetProperty("best").GetInt32() > 0, "no score was saved");
        // The game under way is kept for the next start, unless the signal came while its tray was empty (between deals).
        if (final.GetProperty("finalState").GetString() == "Ingame" && !log.Contains("dont save", StringComparison.Ordinal))
        {
            Assert.Equal(1, stored.GetProperty("continue").GetInt32());
            Assert.NotEqual("", Prefs(dir).GetProperty("string").GetProperty("continuedata").GetString());
        }
    }

    [ProgramFact("script")]
    public void Closing_the_terminal_the_program_runs_in_ends_the_run_in_order()
    {
        using var dir = new TempFolder();
        using var terminal = GameProcess.StartInTerminal("--headless", "--autoplay", "--seed", "5", "--quit-after-seconds", "100000000",
            "--data-dir", dir.Path, "--stats", dir.File("stats.json"));
        var log = dir.File("log.txt");
        terminal.WaitForText(log, FirstGameOver);
        // The terminal goes away at once: the program is hung up on, and its console output has nowhere to go.
        terminal.Kill();

        terminal.WaitForTextOnly(log, "run ended after");
        terminal.WaitForTextOnly(log, "stats: ");
        Assert.Contains("SIGHUP received", File.ReadAllText(log));
        Assert.False(File.Exists(dir.File("crash.log")), "a closed terminal is not a crash");
        using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
        var finishedBest = stats.RootElement.GetProperty("bestScore").GetInt32();
        Assert.True(finishedBest > 0, "no game was counted");
        // The stored best also counts the game under way.
        Assert.True(Prefs(dir).GetProperty("int").GetProperty("best").GetInt32() >= finishedBest);
    }

    [Fact]
    public void A_stats_file_that_cannot_be_written_at_the_end_is_logged_after_the_save()
    {
        using var dir = new TempFolder();
        var statsFile = dir.File("stats.json");
        using var game = StartLongRun(dir, statsFile);
        // Checked and fine at the start; then a folder takes the file's own place (one in the temporary file's place
        // would only be set aside).
        Directory.CreateDirectory(statsFile);
        game.WaitForText(dir.File("log.txt"), FirstGameOver);
        game.Signal(GameProcess.SigTerm);

        Assert.True(game.WaitForExit() == 1, game.Output);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("stats: could not write", log);
        Assert.Contains("run ended after", log);
        Assert.False(File.Exists(dir.File("crash.log")), "an unwritable stats file is not a crash");
        Assert.True(Prefs(dir).GetProperty("int").TryGetProperty("best", out _), "the store was saved");
        Assert.DoesNotContain("crashed", game.Output);
    }

    /// <summary>The log line of a finished game; a loaded machine may take seconds to get there.</summary>
    private const string FirstGameOver = "info: game over: ";

    /// <summary>Self-play with no window and no end of its own, once it has started.</summary>
    private static GameProcess StartLongRun(TempFolder dir, string statsFile)
    {
        var game = GameProcess.Start(null, null, "--headless", "--autoplay", "--seed", "5", "--quit-after-seconds", "100000000",
            "--data-dir", dir.Path, "--stats", statsFile);
        game.WaitForText(dir.File("log.txt"), "Cubrio starting");
        return game;
    }

    private static JsonElement Prefs(TempFolder dir) => JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json"))).RootElement;
}
