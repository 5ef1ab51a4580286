using Cubrio.Desktop;
using Cubrio.Game.Board;

namespace Cubrio.Desktop.Tests;

[Collection(nameof(InProcessGame))]
public sealed class CommandLineTests
{
    public static TheoryData<string, Func<CommandLineOptions, bool>> GoodCases => new()
    {
        { "", o => o == new CommandLineOptions() },
        { "--data-dir /tmp/x --seed 42", o => o.DataDir == "/tmp/x" && o.Seed == 42 },
        { "--seed=0", o => o.Seed == 0 },
        { "--seed 2147483647", o => o.Seed == int.MaxValue },
        { "--headless --autoplay --offline", o => o.Headless && o.Autoplay && o.Offline },
        { "--time-scale 2.5", o => o.TimeScale == 2.5f },
        { "--time-scale 1e1", o => o.TimeScale == 10f },
        { "--time-scale 0.01", o => o.TimeScale == 0.01f },
        { "--time-scale 100", o => o.TimeScale == 100f },
        { "--quit-after-seconds 0.5 --quit-after-frames 600", o => o.QuitAfterSeconds == 0.5 && o.QuitAfterFrames == 600 },
        { "--screenshot shot.png --stats s.json", o => o.ScreenshotPath == "shot.png" && o.StatsPath == "s.json" },
        { "--window 1080x1920", o => o.WindowWidth == 1080 && o.WindowHeight == 1920 },
        { "--window 800X600", o => o.WindowWidth == 800 && o.WindowHeight == 600 },
        { "--window 8192x8192", o => o.WindowWidth == 8192 && o.WindowHeight == 8192 },
        { "--remote-config https://example.test/rc.json", o => o.RemoteConfigSource == "https://example.test/rc.json" },
        { "--headless --stats s.json --window 300x400", o => o.Headless && o.WindowWidth == 300 && o.StatsPath == "s.json" },
        { "--autoplay", o => o.Player == AutoPlayer.First && o.ReportPath is null },
        { "--autoplay --player smart", o => o.Player == AutoPlayer.Smart },
        { "--autoplay --player=first", o => o.Player == AutoPlayer.First },
        {
            "--headless --autoplay --quit-after-seconds 9 --report r.html --remote-config a.json --compare-config b.json",
            o => o.ReportPath == "r.html" && o.RemoteConfigSource == "a.json" && o.CompareConfigSource == "b.json"
        },
        { "--headless --autoplay --quit-after-frames 9 --report r.html", o => o.ReportPath == "r.html" && o.CompareConfigSource is null },
        { "--daily", o => o.Daily && o.Date is null },
        { "--daily --date 2027-01-31", o => o.Daily && o.Date == new DateOnly(2027, 1, 31) },
        { "--date=2028-02-29 --headless --autoplay", o => !o.Daily && o.Date == new DateOnly(2028, 2, 29) },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void Reads_good_arguments(string line, Func<CommandLineOptions, bool> check)
    {
        var result = CommandLine.Parse(Split(line));
        // The error comes first so that a rejected line fails by showing its message.
        Assert.Null(result.Error);
        Assert.False(result.ShowHelp);
        Assert.NotNull(result.Options);
        // The check is a bare lambda, so the message has to name the line and the options for a
        // failure to be readable.
        Assert.True(check(result.Options), $"options read from '{line}': {result.Options}");
    }

    /// <summary>
    /// Seed, time scale and data folder stay null when not given, which lets later code tell "not
    /// chosen" from a chosen value such as seed 0.
    /// </summary>
    [Fact]
    public void Defaults_are_a_portrait_window_with_no_choices_made()
    {
        var o = CommandLine.Parse([]).Options!;
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.TimeScale);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// Help counts wherever it stands on the line, also after other valid options.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--seed 3 --help")]
    [InlineData("-h")]
    public void Help_is_recognised(string line) => Assert.True(CommandLine.Parse(Split(line)).ShowHelp);

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed=", "--seed needs a value")]
    [InlineData("--data-dir --seed 1", "--data-dir needs a value")]
    [InlineData("--seed abc", "--seed must be a whole number")]
    [InlineData("--seed -1", "--seed must be a whole number")]
    [InlineData("--seed 2147483648", "--seed must be a whole number")]
    [InlineData("--seed 1.5", "--seed must be a whole number")]
    [InlineData("--time-scale 0", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale -2", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale NaN", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale 1e400", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale 1e-50", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale 0.009", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale 1e39", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--time-scale 101", "--time-scale must be a number from 0.01 to 100")]
    [InlineData("--quit-after-seconds 0", "--quit-after-seconds must be a positive number")]
    [InlineData("--quit-after-seconds x", "--quit-after-seconds must be a positive number")]
    [InlineData("--quit-after-frames 0", "--quit-after-frames must be a positive whole number")]
    [InlineData("--quit-after-frames 2.5", "--quit-after-frames must be a positive whole number")]
    [InlineData("--window 0x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 540x0", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 540", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 540x960x2", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window -540x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 99999x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 16384x16384", "--window must be WIDTHxHEIGHT with each side from 1 to 8192 pixels")]
    [InlineData("--window 540x8193", "--window must be WIDTHxHEIGHT")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--player smart", "--player chooses how --autoplay plays")]
    [InlineData("--autoplay --player best", "--player must be 'first' or 'smart'")]
    [InlineData("--autoplay --quit-after-seconds 9 --report r.html", "--report reports on self-played games and needs --headless and --autoplay")]
    [InlineData("--headless --quit-after-seconds 9 --report r.html", "--report reports on self-played games")]
    [InlineData("--headless --autoplay --report r.html", "--report needs an end to the run")]
    [InlineData("--headless --autoplay --quit-after-seconds 9 --compare-config b.json", "--compare-config needs --report")]
    [InlineData("--daily=yes", "--daily takes no value")]
    [InlineData("--date 2027-1-5", "--date must be a day written YYYY-MM-DD")]
    [InlineData("--date 2027-02-30", "--date must be a day written YYYY-MM-DD")]
    [InlineData("--date 05/01/2027", "--date must be a day written YYYY-MM-DD")]
    [InlineData("--date today", "--date must be a day written YYYY-MM-DD")]
    public void Rejects_bad_arguments_with_a_clear_message(string line, string expected)
    {
        var result = CommandLine.Parse(Split(line));
        // An error must come without options, so a caller cannot go on with half-read ones.
        Assert.Null(result.Options);
        Assert.NotNull(result.Error);
        // Only the start is compared; a row may give a short prefix, and the message may go on
        // with details such as the allowed window sizes.
        Assert.StartsWith(expected, result.Error);
    }

    /// <summary>
    /// Runs the same kinds of line through the launcher: bad usage exits with 2, help with 0.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option", 2, "unknown option")]
    [InlineData("--window 0x0", 2, "--window")]
    [InlineData("--help", 0, "")]
    public void The_program_exits_with_the_usage_code(string line, int exitCode, string stderrFragment)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(exitCode, Launcher.Run(Split(line), stdout, stderr));
        Assert.Contains(stderrFragment, stderr.ToString());
        // Help that was asked for is normal output and goes to stdout; one option name stands in
        // for the whole text. After a usage error stdout stays empty, so a script reading it never
        // mistakes the complaint for a result.
        if (exitCode == 0) Assert.Contains("--quit-after-seconds", stdout.ToString());
        else Assert.Equal("", stdout.ToString());
    }

    [Theory]
    [InlineData("--stats", "{file}/stats.json", "cannot be written")]
    [InlineData("--stats", "{dir}", "is a folder")]
    [InlineData("--stats", "{dir}/missing/deeper/stats.json", "its folder")]
    [InlineData("--screenshot", "{file}/shots/last.png", "cannot be written")]
    [InlineData("--screenshot", "{dir}", "is a folder")]
    public void An_output_file_that_cannot_be_written_is_refused_before_the_run(string option, string path, string expected)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        var dataDir = dir.File("data");
        // The program of its own, with no display: a screenshot needs window mode, and refused, it never opens one.
        var mode = option == "--screenshot" ? "--offline" : "--headless";
        using var game = GameProcess.Start(null, null, mode, "--quit-after-frames", "1", "--data-dir", dataDir,
            option, path.Replace("{file}", dir.File("file")).Replace("{dir}", dir.Path));

        Assert.True(game.WaitForExit() == 2, game.Output);
        Assert.Contains($"cubrio: {option} '", game.Output);
        Assert.Contains(expected, game.Output);
        Assert.False(Directory.Exists(dataDir), "nothing is started for a run that cannot write its results");
        Assert.False(Directory.Exists(dir.File("missing")), "no folder is made on the run's behalf");
    }

    /// <summary>
    /// Does no quoting, so an argument with a space cannot be written in these lines. Dropping
    /// empty entries makes the empty line an empty array, not one blank argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
