using System.Text.RegularExpressions;

namespace Cubrio.Desktop.Tests;

/// <summary>What the program prints and what log.txt keeps, read from a real headless run in a child process.</summary>
public sealed partial class ConsoleAndLogTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (debug|info|warn|error): ")]
    private static partial Regex LinePrefix();

    private static (string Console, string[] Log) Run(TempFolder dir, params string[] extra)
    {
        using var game = GameProcess.Start(null, null,
            ["--headless", "--autoplay", "--seed", "3", "--quit-after-frames", "240", "--data-dir", dir.Path, .. extra]);
        Assert.Equal(0, game.WaitForExit());
        return (game.Output, File.ReadAllLines(dir.File("log.txt")));
    }

    [Fact]
    public void A_normal_run_prints_its_start_line_warnings_and_errors_and_the_log_keeps_every_line_whole()
    {
        using var dir = new TempFolder();
        // A remote key carrying a line end and a fake log line after it: its "is null; skipped" warning names it.
        var config = dir.File("remote.json");
        File.WriteAllText(config, """{ "forged\n2027-01-01T00:00:00.000Z error: forged\u001b[2J": null }""");

        var (console, log) = Run(dir, "--remote-config", config);

        var printed = console.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(LinePrefix(), printed[0]);
        Assert.Contains(" info: Cubrio starting: version ", printed[0], StringComparison.Ordinal);
        Assert.All(printed.Skip(1), l => Assert.Matches(@" (warn|error): ", l));
        Assert.Contains(printed, l => l.Contains(@"'forged\n2027-01-01T00:00:00.000Z error: forged\x1b[2J' in ", StringComparison.Ordinal));

        // Every line of the file is one whole entry with its UTC time; the kit's own lines are there at the debug level.
        Assert.All(log, l => Assert.Matches(LinePrefix(), l));
        Assert.Contains(log, l => l.EndsWith(" debug: zorvik Unknown", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith(" debug: Orvane Log: cmp_impression", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" info: analytics: recording events in ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains('\u001b'));
    }

    [Fact]
    public void With_verbose_the_console_shows_every_line()
    {
        using var dir = new TempFolder();
        var (console, log) = Run(dir, "--verbose");
        var printed = console.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(printed, l => l.EndsWith(" debug: zorvik Unknown", StringComparison.Ordinal));
        Assert.Contains(printed, l => l.Contains(" info: analytics: recording events in ", StringComparison.Ordinal));
        Assert.Equal(log.Length, printed.Length);
    }

    public static TheoryData<string, string, string> Addresses => new()
    {
        // Nothing listens on the discard port: the fetch fails and its line names the address.
        { "http://maker:hunter2@127.0.0.1:9/remote_config.json", "http://***@127.0.0.1:9/remote_config.json", "hunter2" },
        { "http://127.0.0.1:9/" + new string('a', 100_000), "http://127.0.0.1:9/aaaa", new string('a', 400) },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_in_the_log_shows_no_user_or_password_and_a_long_one_is_shortened(string address, string shown, string hidden)
    {
        using var dir = new TempFolder();
        var (console, log) = Run(dir, "--remote-config", address);
        var failed = Assert.Single(log, l => l.Contains("remote config: fetch failed", StringComparison.Ordinal));
        Assert.Contains(shown, failed, StringComparison.Ordinal);
        Assert.All(log, l => Assert.InRange(l.Length, 1, 10_000));
        Assert.DoesNotContain(hidden, string.Join('\n', log), StringComparison.Ordinal);
        Assert.DoesNotContain(hidden, console, StringComparison.Ordinal);
    }
}
