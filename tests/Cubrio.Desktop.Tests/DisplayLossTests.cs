/*
 * Both tests start the built program as a child process on a private virtual screen and judge it
 * from outside: by its exit code, its output, its log and the files in its data folder. One kills
 * the X server during self-play, the other offers a server without GLX. Exit code 1 is expected
 * each time. The game is declared last, so it is disposed before the screen it draws on.
 */
using System.Text.Json;

namespace Cubrio.Desktop.Tests;

/// <summary>The X display failing under the program: it says so, saves, and exits with the failure code instead of dying in native code.</summary>
public sealed class DisplayLossTests
{
    [XvfbFact]
    public void A_display_that_goes_away_mid_game_is_logged_and_the_game_saved()
    {
        using var dir = new TempFolder();
        using var home = TempFolder.HomeWithNullSound();
        using var screen = VirtualScreen.Start();
        // The quit limit lies far beyond the test's length, so only the lost display can end this
        // run.
        using var game = GameProcess.Start(screen.Display, home.Path, "--data-dir", dir.Path, "--seed", "1", "--autoplay",
            "--quit-after-seconds", "100000");
        game.WaitForText(dir.File("log.txt"), "first frame after");
        // Past the loading screen, so a game is under way.
        Thread.Sleep(4000);
        screen.Kill();

        // Waiting comes before the reads below: the log and prefs.json are complete only once the
        // process has ended.
        Assert.True(game.WaitForExit() == 1, game.Output);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("the connection to the X display was lost: saving and quitting", log);
        Assert.Contains("saved before quitting", log);
        Assert.False(File.Exists(dir.File("crash.log")), "a lost display is not a crash");
        var prefs = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json"))).RootElement;
        Assert.Equal(1, prefs.GetProperty("int").GetProperty("continue").GetInt32());
        Assert.False(string.IsNullOrEmpty(prefs.GetProperty("string").GetProperty("continuedata").GetString()), "the game under way was not saved");
    }

    [XvfbFact]
    public void A_display_without_OpenGL_is_reported_instead_of_a_native_crash()
    {
        using var dir = new TempFolder();
        // The extra arguments go to the X server and turn off its GLX extension, which an OpenGL
        // window needs.
        using var screen = VirtualScreen.Start("1024x1280x24", "-extension", "GLX");
        using var game = GameProcess.Start(screen.Display, null, "--data-dir", dir.Path, "--seed", "1", "--quit-after-frames", "10");

        Assert.True(game.WaitForExit() == 1, game.Output);
        Assert.Contains("no window can be opened", game.Output);
        Assert.Contains("no window can be opened", File.ReadAllText(dir.File("log.txt")));
    }
}
