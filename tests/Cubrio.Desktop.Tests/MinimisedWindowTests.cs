using System.Globalization;
using System.Text.Json;

namespace Cubrio.Desktop.Tests;

/// <summary>The program's window minimised and ended as on a desktop, under a real window manager.</summary>
public sealed class MinimisedWindowTests
{
    [XvfbTheory(WindowManager = true)]
    [InlineData("SIGTERM")]
    [InlineData("close")]
    public void Minimising_pauses_and_saves_and_an_end_while_minimised_is_orderly(string end)
    {
        using var dir = new TempFolder();
        using var home = TempFolder.HomeWithNullSound();
        using var screen = VirtualScreen.Start("1280x1400x24");
        screen.StartWindowManager();
        using var game = GameProcess.Start(screen.Display, home.Path, "--data-dir", dir.Path, "--seed", "1", "--autoplay",
            "--quit-after-seconds", "100000", "--stats", dir.File("stats.json"));
        var log = dir.File("log.txt");
        game.WaitForText(log, "first frame after");
        // Past the loading screen (a second or two) and well before the first game ends (half a minute on).
        Thread.Sleep(4000);
        var window = FindWindow(screen);
        Assert.Equal(0, screen.Tool("xdotool", "windowminimize", window.ToString(CultureInfo.InvariantCulture)).ExitCode);

        game.WaitForText(log, "window minimised: the game is paused");
        var saved = Prefs(dir);
        Assert.Equal(1, saved.GetProperty("int").GetProperty("continue").GetInt32());
        var board = saved.GetProperty("string").GetProperty("continuedata").GetString();
        Assert.False(string.IsNullOrEmpty(board), "the game under way was not saved when the window was minimised");

        if (end == "close")
        {
            using var x = new XClient(screen.Display);
            x.RequestClose(window);
        }
        else
        {
            game.Signal(GameProcess.SigTerm);
        }
        Assert.True(game.WaitForExit() == 0, game.Output);
        var text = File.ReadAllText(log);
        Assert.Contains("run ended after", text);
        if (end == "SIGTERM") Assert.Contains("SIGTERM received", text);
        // Paused while minimised: the saved game is the one that was on the board when the window went away.
        Assert.Equal(board, Prefs(dir).GetProperty("string").GetProperty("continuedata").GetString());
        using var stats = JsonDocument.Parse(File.ReadAllBytes(dir.File("stats.json")));
        Assert.Equal("Ingame", stats.RootElement.GetProperty("finalState").GetString());
    }

    private static ulong FindWindow(VirtualScreen screen)
    {
        var (code, output) = screen.Tool("xdotool", "search", "--name", "^Cubrio$");
        Assert.True(code == 0, $"no Cubrio window: {output}");
        return ulong.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
    }

    private static JsonElement Prefs(TempFolder dir) => JsonDocument.Parse(GameProcess.ReadShared(dir.File("prefs.json"))).RootElement;
}
