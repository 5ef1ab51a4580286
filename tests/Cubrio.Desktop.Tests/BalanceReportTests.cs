using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Cubrio.Desktop.Report;

namespace Cubrio.Desktop.Tests;

/// <summary>--report runs of the whole program in this process, checked through the numbers the page carries.</summary>
[Collection(nameof(InProcessGame))]
public sealed partial class BalanceReportTests
{
    /// <summary>
    /// The group is lazy, so it stops at the first closing tag, and Singleline lets it span line
    /// breaks. Building the pattern from ReportData.ElementId keeps it in step with the id the
    /// report code declares.
    /// </summary>
    [GeneratedRegex("<script type=\"application/json\" id=\"" + ReportData.ElementId + "\">(.*?)</script>", RegexOptions.Singleline)]
    private static partial Regex DataBlock();

    private static (string Html, JsonNode Data) ReadReport(string path)
    {
        var html = File.ReadAllText(path);
        var block = DataBlock().Match(html);
        // Checked before parsing, so a page without the block fails with this message and not with
        // a JSON error.
        Assert.True(block.Success, "the page carries no data block");
        return (html, JsonNode.Parse(block.Groups[1].Value)!);
    }

    /// <summary>
    /// Splits on spaces, so no path put into the arguments may contain one. Anything written to
    /// stderr fails the test and becomes its message, even when the exit code is 0; a run that is
    /// expected to complain must call Launcher.Run itself.
    /// </summary>
    private static int Run(string args)
    {
        var stderr = new StringWriter();
        var code = Launcher.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), TextWriter.Null, stderr);
        Assert.True(stderr.ToString() == "", stderr.ToString());
        return code;
    }

    /// <summary>
    /// Fails on a missing key or a null entry instead of treating it as empty, so two absent arrays
    /// cannot pass as equal.
    /// </summary>
    private static int[] Ints(JsonNode? node) => [.. node!.AsArray().Select(n => n!.GetValue<int>())];

    [Fact]
    public void The_report_has_the_stats_files_numbers_and_sets_a_changed_score_table_beside_them()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a.json"), "{\"score_line_1\": 10}");
        File.WriteAllText(dir.File("b.json"), "{\"score_line_1\": 200, \"score_line_2\": 500}");

        Assert.Equal(0, Run($"--headless --autoplay --player smart --seed 5 --time-scale 20 --quit-after-seconds 6000 --data-dir {dir.File("data")} "
            + $"--stats {dir.File("stats.json")} --report {dir.File("report.html")} --remote-config {dir.File("a.json")} --compare-config {dir.File("b.json")}"));

        var (html, data) = ReadReport(dir.File("report.html"));
        var stats = JsonNode.Parse(File.ReadAllText(dir.File("stats.json")))!;
        var (a, b) = (data["runs"]![0]!, data["runs"]![1]!);
        Assert.Equal((5, "smart"), (data["seed"]!.GetValue<int>(), data["player"]!.GetValue<string>()));
        Assert.True(JsonNode.DeepEquals(stats["scoreSummary"], a["scoreSummary"]), $"stats {stats["scoreSummary"]}, report {a["scoreSummary"]}");
        foreach (var key in new[] { "scores", "gameDrops", "clearsByLines" }) Assert.Equal(Ints(stats[key]), Ints(a[key]));
        foreach (var key in new[] { "drops", "linesCleared", "gameOvers" }) Assert.Equal(stats[key]!.GetValue<int>(), a[key]!.GetValue<int>());
        Assert.True(Ints(a["scores"]).Length >= 3, "too few games to say anything");

        foreach (var run in new[] { a, b })
        {
            var games = run["scoreSummary"]!["games"]!.GetValue<int>();
            Assert.Equal(games, Ints(run["scoreHistogram"]).Sum());
            Assert.Equal(games, Ints(run["dropsHistogram"]).Sum());
            Assert.Equal(run["drops"]!.GetValue<int>(), Ints(run["clearsByLines"]).Sum());
            Assert.Equal(55, run["remoteValues"]!.AsObject().Count);
            Assert.Equal("Loaded", run["config"]!.GetValue<string>());
        }
        Assert.Equal(("10", "200"), (a["remoteValues"]!["score_line_1"]!.GetValue<string>(), b["remoteValues"]!["score_line_1"]!.GetValue<string>()));
        Assert.Equal(("30", "500"), (a["remoteValues"]!["score_line_2"]!.GetValue<string>(), b["remoteValues"]!["score_line_2"]!.GetValue<string>()));
        Assert.True(b["scoreSummary"]!["mean"]!.GetValue<double>() > 2 * a["scoreSummary"]!["mean"]!.GetValue<double>(),
            $"a twentyfold line score left the mean at {b["scoreSummary"]!["mean"]} against {a["scoreSummary"]!["mean"]}");

        // The page shows the same figures, and asks for nothing from outside itself.
        var mean = a["scoreSummary"]!["mean"]!.GetValue<double>().ToString("#,0.#", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains($"<td>{mean}</td>", html, StringComparison.Ordinal);
        Assert.Equal(3, Regex.Count(html, "<svg "));
        foreach (var outside in new[] { " src=", " href=", "<link", "@import", "url(" }) Assert.DoesNotContain(outside, html, StringComparison.Ordinal);
    }

    [Fact]
    public void The_comparison_starts_from_the_store_as_the_first_run_found_it_and_leaves_the_data_folder_alone()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // Games played before: no tutorial, and a play count that steers the piece exceptions.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"timeplay\":4,\"PlayTimes\":4,\"best\":900}}");
        // The same file serves as both configs, so any difference between the two runs can only
        // come from what they started with.
        File.WriteAllText(dir.File("rc.json"), "{\"is_get_pattern_exception\": true, \"number_play_exception\": 2}");

        Assert.Equal(0, Run($"--headless --autoplay --seed 11 --time-scale 20 --quit-after-seconds 3000 --data-dir {data} "
            + $"--report {dir.File("report.html")} --remote-config {dir.File("rc.json")} --compare-config {dir.File("rc.json")}"));

        var (_, report) = ReadReport(dir.File("report.html"));
        var (a, b) = (report["runs"]![0]!, report["runs"]![1]!);
        // No --player was given, so the default one played.
        Assert.Equal("first", report["player"]!.GetValue<string>());
        // With the same seed and config the games match only if the second run also starts from a
        // play count of 4, not from the count the first run left behind.
        foreach (var key in new[] { "scores", "gameDrops", "clearsByLines" }) Assert.Equal(Ints(a[key]), Ints(b[key]));
        // Two empty lists would be equal as well.
        Assert.NotEmpty(Ints(a["scores"]));
        // The second run's games are nowhere in the maker's folder: one session of analytics, this run's play count.
        var sessions = File.ReadLines(Path.Combine(data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()).Distinct();
        // Every analytics line carries its session id; a second id would mean the comparison had
        // written here too.
        Assert.Single(sessions);
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
        // The store started at 4, so after three started games it must hold 7. Games of the
        // comparison run would push it higher.
        Assert.Equal(4 + a["gamesStarted"]!.GetValue<int>(), prefs["int"]!["timeplay"]!.GetValue<int>());
    }

    /// <summary>
    /// Calls Launcher.Run directly because the Run helper fails on any stderr text, which is just
    /// what is expected here.
    /// </summary>
    [Fact]
    public void A_comparison_source_that_is_not_there_is_refused_before_anything_is_played()
    {
        using var dir = new TempFolder();
        var stderr = new StringWriter();

        var code = Launcher.Run(["--headless", "--autoplay", "--quit-after-frames", "60", "--data-dir", dir.File("data"),
            "--report", dir.File("r.html"), "--compare-config", dir.File("missing.json")], TextWriter.Null, stderr);

        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains("--compare-config", stderr.ToString());
        // The data folder is created by a run, so its absence shows that the refusal came first.
        Assert.False(Directory.Exists(dir.File("data")));
    }
}
