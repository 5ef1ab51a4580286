/*
 * Drives the desktop analytics platform against a real temporary folder and checks what ends up on
 * disk and in the log. Most tests open a platform on the folder, send records through it, dispose
 * it, and only then read the files back, because lines are written in the background. xUnit builds
 * a new instance for each test case, so the folder and the logger belong to one case alone, while
 * the shortened delays are shared. Opening the same folder twice within a test stands for two runs
 * of the program on the same data.
 */
using System.Globalization;
using System.Text.Json;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class DesktopAnalyticsPlatformTests : IDisposable
{
    /// <summary>
    /// The system adds a random part to the prefix, so cases that run at the same time never share
    /// a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-analytics-").FullName;
    private readonly Logger _log = new(null, echo: false);

    /// <summary>
    /// Runs after each case. A platform must be disposed before this point, since an open file can
    /// keep the folder from being deleted on Windows; the using statements in the tests see to
    /// that.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Short delays keep the tests quick, but they stay above zero: the dependency check must still
    /// be pending right after the call for its test to hold.
    /// </summary>
    private static readonly DesktopAnalyticsOptions Quick = new()
    {
        DependencyDelay = TimeSpan.FromMilliseconds(5),
        TokenDelay = TimeSpan.FromMilliseconds(5),
        FlushInterval = TimeSpan.FromMilliseconds(20),
    };

    private DesktopAnalyticsPlatform Open(string? dir = null) => new(dir ?? _dir, _log, Quick);

    /// <summary>
    /// Throws on a line that is not valid JSON, so reading alone already proves that the lines are
    /// whole. Call it once the platform is disposed, and not on a file with a torn line. The
    /// documents stay undisposed because an element can be read only while its document is alive.
    /// </summary>
    private List<JsonElement> Lines() =>
        [.. File.ReadAllLines(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName)).Select(l => JsonDocument.Parse(l).RootElement)];

    [Fact]
    public void Each_record_is_one_json_line_that_keeps_its_parameter_types()
    {
        // Kept outside the block because the lines are compared with it after the platform is
        // gone.
        string session;
        using (var analytics = Open())
        {
            session = analytics.SessionId;
            // The values are picked to expose a lost type. 3L and 3.0 are equal as numbers,
            // long.MaxValue is beyond what a double holds exactly, and the line break in the text
            // would split the record in two if it were not escaped.
            analytics.LogEvent("level_end",
            [
                AnalyticsParameter.Of("level", 3L),
                AnalyticsParameter.Of("big", long.MaxValue),
                AnalyticsParameter.Of("time", 3.0),
                AnalyticsParameter.Of("ratio", 0.1),
                AnalyticsParameter.Of("mode", "classic \"hard\"\nnew line, ünïcode"),
            ]);
            analytics.LogEvent("app_loading", []);
            analytics.SetUserProperty("level", "3");
            // Clearing a property is a record too; its value must come out as JSON null rather
            // than be left out.
            analytics.SetUserProperty("mode", null);
            analytics.SetUserId("player-1");
        }

        var lines = Lines();
        Assert.Equal(5, lines.Count);
        // One counter runs through all kinds of record, starting at 1 and following the order of
        // the calls.
        Assert.Equal([1L, 2, 3, 4, 5], lines.Select(l => l.GetProperty("seq").GetInt64()));
        Assert.All(lines, l => Assert.Equal(session, l.GetProperty("session").GetString()));
        Assert.All(lines, l =>
        {
            var time = l.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            // Both styles are needed to keep the parsed time in UTC, so that it compares with
            // UtcNow. The window of five minutes back and one ahead allows for a slow run.
            var at = DateTime.Parse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(at, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
        });
        Assert.Equal(["event", "event", "user_property", "user_property", "user_id"], lines.Select(l => l.GetProperty("kind").GetString()));

        var parameters = lines[0].GetProperty("params").EnumerateArray().ToList();
        Assert.Equal("level_end", lines[0].GetProperty("name").GetString());
        Assert.Equal(["level", "big", "time", "ratio", "mode"], parameters.Select(p => p.GetProperty("name").GetString()));
        // The type is stated beside the value because a JSON number does not tell an integer 3
        // from a double 3.0.
        Assert.Equal(["int", "int", "double", "double", "string"], parameters.Select(p => p.GetProperty("type").GetString()));
        Assert.Equal(3, parameters[0].GetProperty("value").GetInt64());
        Assert.Equal(long.MaxValue, parameters[1].GetProperty("value").GetInt64());
        Assert.Equal(3.0, parameters[2].GetProperty("value").GetDouble());
        Assert.Equal(0.1, parameters[3].GetProperty("value").GetDouble());
        Assert.Equal("classic \"hard\"\nnew line, ünïcode", parameters[4].GetProperty("value").GetString());
        // An event without parameters still carries an empty array; GetProperty would throw if the
        // field were missing.
        Assert.Empty(lines[1].GetProperty("params").EnumerateArray());

        Assert.Equal("level", lines[2].GetProperty("name").GetString());
        Assert.Equal("3", lines[2].GetProperty("value").GetString());
        Assert.Equal(JsonValueKind.Null, lines[3].GetProperty("value").ValueKind);
        Assert.Equal("player-1", lines[4].GetProperty("value").GetString());
    }

    [Fact]
    public void A_new_run_appends_under_a_new_session_and_a_torn_last_line_stays_on_its_own()
    {
        string first;
        using (var analytics = Open())
        {
            first = analytics.SessionId;
            analytics.LogEvent("one", []);
        }
        // A kill in the middle of a write leaves half a line.
        File.AppendAllText(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName), "{\"time\":\"2026-");
        string second;
        // The second run finds a file that does not end in a line break. It has to end that line
        // before its own first record, or "two" would be glued to the fragment and both would be
        // unreadable.
        using (var analytics = Open())
        {
            second = analytics.SessionId;
            analytics.LogEvent("two", []);
        }

        var raw = File.ReadAllLines(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName));
        // The record of the first run, the fragment, and the record of the second run.
        Assert.Equal(3, raw.Length);
        Assert.Equal("{\"time\":\"2026-", raw[1]);
        var last = JsonDocument.Parse(raw[2]).RootElement;
        Assert.Equal("two", last.GetProperty("name").GetString());
        // Numbering starts again with each session, so a record is identified by session and
        // number together.
        Assert.Equal(1, last.GetProperty("seq").GetInt64());
        Assert.NotEqual(first, second);
        Assert.Equal(second, last.GetProperty("session").GetString());
    }

    [Fact]
    public void Lines_reach_the_file_without_an_explicit_flush()
    {
        // The platform stays open until the method ends, so it cannot be disposal that brings the
        // line to disk; only the flush interval is left to do it.
        using var analytics = Open();
        analytics.LogEvent("soon", []);
        var path = Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName);
        // The file may not exist yet on the first polls, hence the check before the read. The read
        // has to share the file with the platform, which may be writing at that moment.
        Wait.Until(() => File.Exists(path) && ReadShared(path).Contains("\"soon\""), "the line on disk");
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole_and_numbered_once()
    {
        using (var analytics = Open())
        {
            // Each call carries its own index, so a lost or doubled line can be told from the
            // values afterwards.
            Parallel.For(0, 2000, i => analytics.LogEvent("tick", [AnalyticsParameter.Of("i", (long)i)]));
        }
        var lines = Lines();
        Assert.Equal(2000, lines.Count);
        // Compared without sorting: the numbers 1 to 2000 must stand in the file in rising order
        // with no gap, however the threads interleave.
        Assert.Equal(Enumerable.Range(1, 2000).Select(i => (long)i), lines.Select(l => l.GetProperty("seq").GetInt64()));
        // The threads finish in no fixed order, so the indexes are sorted first. Equality with 0
        // to 1999 then means that none is missing and none came twice.
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => (long)i), lines.Select(l => l.GetProperty("params")[0].GetProperty("value").GetInt64()).Order());
    }

    [Fact]
    public async Task The_installation_id_is_made_once_per_data_folder()
    {
        var other = Path.Combine(_dir, "other");
        string first, again, elsewhere;
        // Each id is fetched by a platform of its own, so the second can match the first only by
        // way of the folder.
        using (var analytics = Open()) first = await analytics.GetInstallationIdAsync();
        using (var analytics = Open()) again = await analytics.GetInstallationIdAsync();
        using (var analytics = Open(other)) elsewhere = await analytics.GetInstallationIdAsync();

        // Exactly 22 characters of the URL-safe base64 alphabet; the anchors make a shorter id or
        // one with padding fail.
        Assert.Matches("^[A-Za-z0-9_-]{22}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
        // No temporary file may stay behind in the folder itself; this search does not go into
        // subfolders.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task An_unreadable_installation_file_is_moved_aside_and_a_new_id_kept_from_then_on()
    {
        var path = Path.Combine(_dir, DesktopAnalyticsPlatform.InstallationFileName);
        // Cut off before the value, as an interrupted write would leave it.
        File.WriteAllText(path, "{\"installationId\":");
        string made, kept;
        using (var analytics = Open()) made = await analytics.GetInstallationIdAsync();
        using (var analytics = Open()) kept = await analytics.GetInstallationIdAsync();

        Assert.Equal(made, kept);
        // The second run must find a good file and move nothing, so there is one set-aside file
        // after two runs. Its suffix varies, hence the pattern.
        var aside = Assert.Single(Directory.GetFiles(_dir, DesktopAnalyticsPlatform.InstallationFileName + ".corrupt-*"));
        Assert.Equal("{\"installationId\":", File.ReadAllText(aside));
        Assert.True(_log.Contains("holds no installation id"));
    }

    [Fact]
    public void Crash_reports_reach_crash_log_with_the_stack()
    {
        // The exception is really thrown and caught, because one that is only constructed has no
        // stack trace and the method name looked for below would be missing.
        var caught = Assert.Throws<InvalidOperationException>(ThrowFromHere);
        using (var analytics = Open())
        {
            analytics.CrashLog("before the fall");
            analytics.CrashException(caught);
        }

        var text = File.ReadAllText(Path.Combine(_dir, DesktopAnalyticsPlatform.CrashFileName));
        Assert.Contains("crash reporter: before the fall", text);
        Assert.Contains("System.InvalidOperationException: the board fell over", text);
        Assert.Contains(nameof(ThrowFromHere), text);
        // The message logged first must also stand first in the file, so that the log reads as the
        // lead-up to the crash.
        Assert.True(text.IndexOf("before the fall", StringComparison.Ordinal) < text.IndexOf("the board fell over", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_that_cannot_be_written_never_make_a_call_throw()
    {
        // Folders where the files should be: every write fails.
        Directory.CreateDirectory(Path.Combine(_dir, DesktopAnalyticsPlatform.CrashFileName));
        Directory.CreateDirectory(Path.Combine(_dir, DesktopAnalyticsPlatform.EventsFileName));
        using (var analytics = Open())
        {
            analytics.CrashLog("a line");
            analytics.CrashException(new InvalidOperationException("kept in the log"));
            analytics.LogEvent("one", []);
            // Each flush forces a write of its own, so two writes fail here. The single match
            // below therefore shows that a failure is reported once per file and not once per
            // attempt.
            analytics.Flush();
            analytics.LogEvent("two", []);
            analytics.Flush();
        }
        Assert.Single(_log.Recent, l => l.Contains("cannot write") && l.Contains(DesktopAnalyticsPlatform.EventsFileName));
        Assert.Single(_log.Recent, l => l.Contains("cannot write") && l.Contains(DesktopAnalyticsPlatform.CrashFileName));
        // When the crash file cannot take the exception, its text must still be found in the log.
        Assert.True(_log.Contains("kept in the log"));
    }

    [Fact]
    public async Task The_dependency_check_and_the_push_token_answer_later_and_the_token_is_written_nowhere()
    {
        string? token = null;
        using (var analytics = Open())
        {
            var check = analytics.CheckAndFixDependenciesAsync();
            Assert.False(check.IsCompleted);
            Assert.Equal(DependencyStatus.Available, await check);

            // Continuations run asynchronously so that the rest of the test does not run inside
            // the platform's event call. TrySetResult also puts up with the event being raised
            // more than once.
            var received = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            analytics.TokenReceived += t => received.TrySetResult(t);
            // The limit of 20 seconds matters only when the token never comes; normally it takes
            // milliseconds.
            token = await received.Task.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
            analytics.LogEvent("after_token", []);
        }

        Assert.False(string.IsNullOrEmpty(token));
        // Searched after disposal, when the event sent after the token has been written, and
        // through subfolders as well.
        foreach (var file in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories)) Assert.DoesNotContain(token, File.ReadAllText(file));
        Assert.DoesNotContain(_log.Recent, l => l.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// A row gives the kind, the name, how many numbered parameters to make and their prefix, the
    /// length of the text, and the expected part of the warning, or null for none. The null rows
    /// sit exactly on the limits: 24 numbered parameters plus the text make 25, with 100 characters
    /// of text, and a property value has 36. The rows with 26 parameters, 101 characters and 37
    /// characters go one over.
    /// </summary>
    [Theory]
    [InlineData("event", "level_end", 24, "p", 100, null)]
    [InlineData("event", "a_name_of_forty_one_characters_xxxxxxxxxx", 0, "p", 0, "its name has 41 characters (at most 40)")]
    [InlineData("event", "level-end", 0, "p", 0, "a character other than a letter, digit or underscore ('-')")]
    [InlineData("event", "1st_game", 0, "p", 0, "does not start with a letter")]
    [InlineData("event", "firebase_start", 0, "p", 0, "reserved prefix 'firebase_'")]
    [InlineData("event", "first_open", 0, "p", 0, "(a name it reserves)")]
    [InlineData("event", "level_end", 26, "p", 0, "would drop 1 of the 26 parameters of event 'level_end'")]
    [InlineData("event", "level_end", 1, "ga_score", 0, "would drop parameter 'ga_score0' of event 'level_end'")]
    [InlineData("event", "level_end", 0, "p", 101, "its text has 101 characters (at most 100)")]
    [InlineData("user_property", "level", 0, "", 36, null)]
    [InlineData("user_property", "a_property_named_25_chars", 0, "", 1, "user property 'a_property_named_25_chars': its name has 25")]
    [InlineData("user_property", "mode", 0, "", 37, "its value has 37 characters (at most 36)")]
    [InlineData("user_property", "user_id", 0, "", 1, "user property 'user_id' (a name it reserves)")]
    public void What_the_service_would_drop_is_flagged_once_and_recorded_unchanged(string kind, string name, int parameters, string parameterName, int textLength, string? flag)
    {
        var text = new string('x', textLength);
        using (var analytics = Open())
        {
            // Everything is sent twice: the warning must come once, while the record must be
            // written both times.
            for (var send = 0; send < 2; send++)
            {
                if (kind == "event")
                {
                    // Prefix and index make the name, so "ga_score" with one parameter gives
                    // 'ga_score0', the name the warning quotes.
                    var ps = Enumerable.Range(0, parameters).Select(i => AnalyticsParameter.Of($"{parameterName}{i}", (long)i)).ToList();
                    if (textLength > 0) ps.Add(AnalyticsParameter.Of("note", text));
                    analytics.LogEvent(name, [.. ps]);
                }
                else
                {
                    analytics.SetUserProperty(name, text);
                }
            }
        }

        var flagged = _log.Recent.Where(l => l.Contains("would drop")).ToList();
        if (flag is null) Assert.Empty(flagged);
        else Assert.Contains(flag, Assert.Single(flagged));
        var lines = Lines();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(name, l.GetProperty("name").GetString()));
        // The warning changes nothing in the record. The row with 26 parameters still has all 26
        // in the file, and a text that is too long is not cut.
        if (kind == "event") Assert.All(lines, l => Assert.Equal(parameters + (textLength > 0 ? 1 : 0), l.GetProperty("params").GetArrayLength()));
        else Assert.All(lines, l => Assert.Equal(text, l.GetProperty("value").GetString()));
    }

    [Fact]
    public void Past_25_user_properties_the_next_new_name_is_flagged()
    {
        using (var analytics = Open())
        {
            for (var i = 0; i < 25; i++) analytics.SetUserProperty($"prop{i}", "v");
            // Sets a known name again, which must not count as a new one. The check that follows
            // has to come before the 26th name is set.
            analytics.SetUserProperty("prop0", "again");
            Assert.DoesNotContain(_log.Recent, l => l.Contains("would drop"));
            analytics.SetUserProperty("prop25", "v");
        }
        Assert.Contains("user property 'prop25': it keeps at most 25", Assert.Single(_log.Recent, l => l.Contains("would drop")));
        // 25 first settings, one repeat and the flagged one: the property over the limit is
        // recorded as well.
        Assert.Equal(27, Lines().Count);
    }

    [Fact]
    public void With_collection_off_nothing_is_recorded_until_it_is_on_again()
    {
        using (var analytics = Open())
        {
            analytics.LogEvent("before", []);
            analytics.SetAnalyticsCollectionEnabled(false);
            analytics.LogEvent("while_off", []);
            analytics.SetUserProperty("level", "2");
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("after", []);
        }
        // Calls made while collection is off are dropped for good and not held back until it is on
        // again.
        Assert.Equal(["before", "after"], Lines().Select(l => l.GetProperty("name").GetString()));
    }

    /// <summary>
    /// A method of its own, so that its name shows up as a frame in the stack trace.
    /// </summary>
    private static void ThrowFromHere() => throw new InvalidOperationException("the board fell over");

    private static string ReadShared(string path)
    {
        // Allows others to write and delete while this handle is open. A plain File.ReadAllText
        // shares for reading only and would fail on Windows while the platform holds the file open
        // for writing.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd();
    }
}
