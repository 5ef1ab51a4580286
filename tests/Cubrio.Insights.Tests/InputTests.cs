namespace Cubrio.Insights.Tests;

/// <summary>What the command line names is data: each file is read as itself, whatever characters its name holds.</summary>
public sealed class InputTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cubrio-insights-input-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_name_with_pattern_characters_or_quotes_reads_that_file_and_no_other()
    {
        // DuckDB would read "g[1]/a*b?.jsonl" as a pattern matching g1/axby.jsonl; and a quote must not end an SQL text.
        var patterned = Write(Path.Combine("g[1]", "a*b?.jsonl"), Session("aaaaaaaaaaaaaaa1", "player-one"));
        Write(Path.Combine("g1", "axby.jsonl"), Session("bbbbbbbbbbbbbbb2", "player-two") + Session("bbbbbbbbbbbbbbb3", "player-three"));
        var quoted = Write("it's'); DROP TABLE events; --.jsonl", Session("ccccccccccccccc4", "player-four"));
        // A backslash escapes the next character of a pattern: this name would read as "back[slash]" or not at all.
        var escaped = Write(Path.Combine(@"back\[slash]", @"x\y{1}.jsonl"), Session("ccccccccccccccc5", "player-five"));

        var run = InsightsRun.Of(patterned, quoted, escaped);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(3, run.Data.GetProperty("players").GetInt64());
        Assert.Equal(3, run.Data.GetProperty("sessions").GetInt64());
    }

    [Fact]
    public void A_folder_is_searched_for_analytics_files_and_batches_but_not_the_attribution_journal()
    {
        Write(Path.Combine("data", "analytics.jsonl"), Session("ddddddddddddddd5", "player-five"));
        Write(Path.Combine("data", "analytics_outbox", "batch-000001.ndjson"), Session("ddddddddddddddd5", "player-five"));
        Write(Path.Combine("data", "collected", "post.ndjson"), Session("eeeeeeeeeeeeeee6", "player-six"));
        // Its lines also have a time and a kind "event"; read as analytics they would add a session and a player.
        Write(Path.Combine("data", "attribution.jsonl"),
            """{"time":"2026-12-01T10:00:00.000Z","session":"fffffffffffffff7","seq":1,"kind":"event","name":"af_ad_view","values":{}}""" + "\n");
        Write(Path.Combine("data", "log.txt"), "not analytics\n");

        var run = InsightsRun.Of(Path.Combine(_root, "data"));

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(2, run.Data.GetProperty("sessions").GetInt64());
        Assert.Equal(2, run.Data.GetProperty("players").GetInt64());
        Assert.Equal(3, run.Data.GetProperty("files").GetInt64());
    }

    [Theory]
    [InlineData("missing", "no such file or folder")]
    [InlineData("no-html", "--html FILE is needed")]
    [InlineData("unknown", "unknown option --frobnicate")]
    [InlineData("empty-folder", "no analytics files")]
    [InlineData("bad-memory", "--memory-limit must be a size")]
    public void A_wrong_command_line_says_what_is_wrong_and_exits_with_2(string wrong, string message)
    {
        var file = Write("analytics.jsonl", Session("ggggggggggggggg8", "player-eight"));
        var empty = Directory.CreateDirectory(Path.Combine(_root, "empty")).FullName;
        var page = Path.Combine(_root, "page.html");
        string[] args = wrong switch
        {
            "missing" => [Path.Combine(_root, "nowhere.jsonl"), "--html", page],
            "no-html" => [file],
            "unknown" => [file, "--html", page, "--frobnicate"],
            "empty-folder" => [empty, "--html", page],
            _ => [file, "--html", page, "--memory-limit", "1GB'; SET threads = 1; --"],
        };
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = InsightsCommand.Run(args, output, error);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(page));
    }

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A session's opening lines as the game writes them: the first open, the user id, a paid banner.</summary>
    private static string Session(string session, string user) =>
        $$"""
        {"time":"2026-12-01T10:00:00.000Z","session":"{{session}}","seq":1,"kind":"event","name":"my_first_open","params":[]}
        {"time":"2026-12-01T10:00:00.010Z","session":"{{session}}","seq":2,"kind":"user_id","value":"{{user}}"}
        {"time":"2026-12-01T10:00:01.000Z","session":"{{session}}","seq":3,"kind":"event","name":"paid_ad_impression","params":[{"name":"valuemicros","type":"double","value":500},{"name":"currency","type":"string","value":"USD"},{"name":"ad_format","type":"string","value":"banner"}]}

        """;
}
