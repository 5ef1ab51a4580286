using System.Globalization;
using System.Text.Json;

namespace Cubrio.Desktop.Tests;

/// <summary>The program's window driven as a person does, by clicks and keys sent to the X server.</summary>
public sealed class WindowInputTests
{
    [XvfbFact(Tools = ["xdotool"])]
    public void Every_click_reaches_the_game_however_quick_and_a_quick_escape_pauses()
    {
        using var dir = new TempFolder();
        using var home = TempFolder.HomeWithNullSound();
        // A player past the tutorial, with no ads to cover the game.
        File.WriteAllText(dir.File("prefs.json"), """{"int":{"timeplay":3,"is_first_startup_app":1},"float":{},"string":{}}""");
        using var screen = VirtualScreen.Start("800x1100x24");
        using var game = GameProcess.Start(screen.Display, home.Path, "--data-dir", dir.Path, "--seed", "1", "--no-ads",
            "--quit-after-seconds", "100000", "--stats", dir.File("stats.json"));
        game.WaitForText(dir.File("log.txt"), "first frame after");
        var window = FindWindow(screen);
        // Over the middle of the empty board: a press there starts nothing.
        Tool(screen, "mousemove", "--window", window, "270", "520");
        Thread.Sleep(1500);

        // xdotool's own click sends the press and the release at once: both arrive between two frames.
        for (var i = 0; i < 10; i++) Click(screen, "click", "1");
        for (var i = 0; i < 10; i++) Click(screen, "mousedown", "1", "sleep", "0.005", "mouseup", "1");
        for (var i = 0; i < 10; i++) Click(screen, "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        // Escape sent the same way: down and up between two frames.
        Tool(screen, "key", "--window", window, "Escape");
        Thread.Sleep(800);

        game.Signal(GameProcess.SigTerm);
        Assert.True(game.WaitForExit() == 0, game.Output);
        using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
        Assert.Equal(30, stats.RootElement.GetProperty("pointerPresses").GetInt32());
        Assert.Equal("Pause", stats.RootElement.GetProperty("finalState").GetString());
        Assert.Equal(0, stats.RootElement.GetProperty("drops").GetInt32());
    }

    private static void Click(VirtualScreen screen, params string[] args)
    {
        Tool(screen, args);
        Thread.Sleep(120);
    }

    private static void Tool(VirtualScreen screen, params string[] args)
    {
        var (code, output) = screen.Tool("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
    }

    internal static string FindWindow(VirtualScreen screen)
    {
        var (code, output) = screen.Tool("xdotool", "search", "--name", "^Cubrio$");
        Assert.True(code == 0, $"no Cubrio window: {output}");
        return ulong.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
    }
}
