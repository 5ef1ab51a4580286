using System.Text.Json;
using StbImageSharp;

namespace Cubrio.Desktop.Tests;

/// <summary>The built program in a real window on a virtual X screen: it runs, draws, saves its last frame and quits cleanly.</summary>
public sealed class WindowSmokeTests
{
    [XvfbFact]
    public void The_game_opens_a_window_draws_and_quits_cleanly()
    {
        using var dir = new TempFolder();
        using var home = TempFolder.HomeWithNullSound();
        var shot = dir.File("shot.png");
        var statsFile = dir.File("stats.json");
        var run = RunProgram(home.Path, "--data-dir", dir.Path, "--seed", "1", "--autoplay", "--quit-after-seconds", "3",
            "--screenshot", shot, "--stats", statsFile);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot\n{run.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = DistinctColours(image);
        Assert.True(colours >= 16, $"the last frame looks blank: {colours} distinct colours");

        using var stats = JsonDocument.Parse(File.ReadAllBytes(statsFile));
        Assert.Equal(0, stats.RootElement.GetProperty("exceptions").GetInt32());
        Assert.True(stats.RootElement.GetProperty("gameSeconds").GetDouble() >= 3.0 - 1e-6);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("first frame after", log);
        Assert.DoesNotContain("no sound device", log);
    }

    [XvfbFact]
    public void A_game_played_to_game_over_in_the_window_shows_the_game_over_panel()
    {
        using var dir = new TempFolder();
        using var home = TempFolder.HomeWithNullSound();
        // An interrupted game whose board leaves room for single blocks only: the self-player's first drop
        // (the single block, at the lowest free cell) ends it, and the two squares left fit nowhere.
        var cells = new List<string>();
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                var free = r == c || (r, c) == (0, 4) || (r, c) == (4, 0);
                cells.Add(free ? "0" : ((r + c) % 6 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        var saved = string.Join("-", cells) + "-+40+O0+O1+O1";
        var prefs = new Dictionary<string, object>
        {
            ["int"] = new Dictionary<string, int> { ["timeplay"] = 3, ["continue"] = 1, ["is_first_startup_app"] = 1, ["best"] = 7 },
            ["float"] = new Dictionary<string, float>(),
            ["string"] = new Dictionary<string, string> { ["continuedata"] = saved },
        };
        File.WriteAllText(dir.File("prefs.json"), JsonSerializer.Serialize(prefs));
        var shot = dir.File("over.png");
        var statsFile = dir.File("stats.json");

        // Loading 2.4 s, the drop about 2 s later, the panel from about 4 s after that until try-again.
        // No ads: the test ads at start and at game over would cover the panel this test looks for.
        var run = RunProgram(home.Path, "--data-dir", dir.Path, "--seed", "3", "--autoplay", "--time-scale", "1", "--no-ads",
            "--quit-after-seconds", "11", "--screenshot", shot, "--stats", statsFile);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        using var stats = JsonDocument.Parse(File.ReadAllBytes(statsFile));
        var root = stats.RootElement;
        Assert.Equal(1, root.GetProperty("gameOvers").GetInt32());
        Assert.Equal(41, root.GetProperty("scores")[0].GetInt32());
        Assert.Equal("GameOver", root.GetProperty("finalState").GetString());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        var stored = JsonDocument.Parse(File.ReadAllBytes(dir.File("prefs.json"))).RootElement.GetProperty("int");
        Assert.Equal(41, stored.GetProperty("best").GetInt32());
        Assert.Equal(0, stored.GetProperty("continue").GetInt32());

        // The panel's green try-again button sits in the lower middle of the screen.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var greens = 0;
        for (var y = image.Height * 55 / 100; y < image.Height * 75 / 100; y++)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i + 1] > 150 && image.Data[i] < 110 && image.Data[i + 2] < 140) greens++;
            }
        }
        Assert.True(greens > 2000, $"no try-again button on the last frame ({greens} green pixels)");
    }

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        var d = image.Data;
        for (var i = 0; i + 2 < d.Length; i += 3) seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        return seen.Count;
    }

    private sealed record Run(int ExitCode, string Output);

    private static Run RunProgram(string home, params string[] args)
    {
        using var screen = VirtualScreen.Start("1280x2400x24");
        using var game = GameProcess.Start(screen.Display, home, args);
        var exitCode = game.WaitForExit();
        return new Run(exitCode, game.Output);
    }
}
