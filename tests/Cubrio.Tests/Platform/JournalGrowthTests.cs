/*
 * Writes far more than the caps allow to the analytics, attribution and crash files, and checks
 * that each keeps one bounded previous file with the newest records at the end. Two further tests
 * make every growing write fail and check that the error is logged once. These depend on
 * SparseFileFactAttribute, which probes the temporary folder's file system once and skips them
 * where a full file cannot be made there. The size tests dispose each platform before measuring
 * its files.
 */
using System.Text.Json;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

/// <summary>analytics.jsonl, attribution.jsonl and crash.log over many long runs and on a disk that takes no more.</summary>
public sealed class JournalGrowthTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-journals-").FullName;
    /// <summary>
    /// Recent has to hold more lines than the failing loops could log, or repeated errors might
    /// drop out before Assert.Single counts them.
    /// </summary>
    private readonly Logger _log = new(null, echo: false) { KeepRecent = 5000 };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// This method hides the File class by name, which is why the class is written System.IO.File
    /// here.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// A missing file counts as 0 bytes, since the current file may not exist just after a
    /// changeover.
    /// </summary>
    private long SizeOf(string name) => System.IO.File.Exists(File(name)) ? new FileInfo(File(name)).Length : 0;

    /// <summary>Every line of the previous file then the current one, each a whole JSON object.</summary>
    private List<JsonElement> Kept(string current, string previous) =>
        [.. new[] { File(previous), File(current) }.Where(System.IO.File.Exists).SelectMany(System.IO.File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    [Fact]
    public void The_events_file_is_capped_with_one_previous_file_that_holds_the_newest_lines_whole()
    {
        const long cap = 4000;
        for (var run = 0; run < 3; run++)
        {
            // The one-hour interval keeps timed flushes out of the run, so the explicit flush
            // after every fifth event decides when the file grows.
            using var analytics = new DesktopAnalyticsPlatform(_dir, _log, new DesktopAnalyticsOptions { MaxEventsFileBytes = cap, FlushInterval = TimeSpan.FromHours(1) });
            for (var i = 0; i < 100; i++)
            {
                analytics.LogEvent($"e{run * 100 + i}", [AnalyticsParameter.Of("i", (long)i)]);
                if (i % 5 == 4) analytics.Flush();
            }
        }

        // The file changes over at a flush that fills it, so the current one may not have begun yet.
        Assert.InRange(SizeOf("analytics.jsonl"), 0, cap + 1000);
        // The lower bound shows that a file is moved only once it has reached the cap; the extra
        // 1,000 bytes leave room for the batch that crossed it.
        Assert.InRange(new FileInfo(File("analytics.1.jsonl")).Length, cap, cap + 1000);
        Assert.Single(Directory.GetFiles(_dir, "analytics*.jsonl"), f => f.EndsWith(".1.jsonl", StringComparison.Ordinal));
        var names = Kept("analytics.jsonl", "analytics.1.jsonl").Select(l => l.GetProperty("name").GetString()).Where(n => n is not null).ToList();
        Assert.Equal("e299", names[^1]);
        // If the oldest kept name is "e240", first is 240 and the expected list is the 60 names
        // e240 to e299. A gap, a duplicate or a wrong order at the changeover or between runs
        // fails the comparison.
        var first = int.Parse(names[0]![1..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 300 - first).Select(i => $"e{i}"), names);
    }

    [Fact]
    public void The_attribution_file_is_capped_with_one_previous_file_too()
    {
        const long cap = 3000;
        for (var run = 0; run < 3; run++)
        {
            using var attribution = new DesktopAttributionPlatform(_dir, _log) { MaxJournalBytes = cap, ConversionDelay = TimeSpan.Zero };
            // Three runs of 40 number the events e0 to e119, so e119 must be the last line kept.
            for (var i = 0; i < 40; i++) attribution.SendEvent($"e{run * 40 + i}", new Dictionary<string, string> { ["i"] = "1" });
        }

        Assert.InRange(SizeOf("attribution.jsonl"), 0, cap + 500);
        Assert.InRange(new FileInfo(File("attribution.1.jsonl")).Length, cap, cap + 500);
        Assert.Equal("e119", Kept("attribution.jsonl", "attribution.1.jsonl")[^1].GetProperty("name").GetString());
    }

    [Fact]
    public void The_crash_log_is_capped_with_one_previous_file()
    {
        const long cap = 5000;
        using (var analytics = new DesktopAnalyticsPlatform(_dir, _log, new DesktopAnalyticsOptions { MaxCrashFileBytes = cap }))
        {
            for (var i = 0; i < 200; i++) analytics.CrashLog($"report {i}");
        }

        // FileInfo.Length throws for a missing file, so unlike the two journals above, crash.log
        // must exist and hold the last report itself.
        Assert.InRange(new FileInfo(File("crash.log")).Length, 1, cap + 200);
        Assert.InRange(new FileInfo(File("crash.1.log")).Length, cap, cap + 200);
        Assert.EndsWith($"report 199{Environment.NewLine}", System.IO.File.ReadAllText(File("crash.log")), StringComparison.Ordinal);
    }

    [SparseFileFact]
    public void On_a_disk_that_takes_no_more_the_attribution_error_is_told_once_however_many_records_fail()
    {
        // A file at the file system's largest size fails every write that would grow it, as a full disk does.
        var journal = File("attribution.jsonl");
        SparseFileFactAttribute.MakeFull(journal);
        // The planted file is already near 16 TiB. Any ordinary cap would have it moved aside, and
        // the writes would then succeed in a fresh file.
        using var attribution = new DesktopAttributionPlatform(_dir, _log) { MaxJournalBytes = long.MaxValue };

        for (var i = 0; i < 500; i++) attribution.SendEvent("e", new Dictionary<string, string> { ["i"] = "1" });

        Assert.Single(_log.Recent, l => l.Contains("attribution: cannot write", StringComparison.Ordinal));
        // A false report of recovery between failures would also let the same error be told again.
        Assert.DoesNotContain(_log.Recent, l => l.Contains("writing", StringComparison.Ordinal) && l.Contains("again", StringComparison.Ordinal));
    }

    [SparseFileFact]
    public void On_a_disk_that_takes_no_more_the_events_error_is_told_once_too()
    {
        SparseFileFactAttribute.MakeFull(File("analytics.jsonl"));
        using var analytics = new DesktopAnalyticsPlatform(_dir, _log, new DesktopAnalyticsOptions { MaxEventsFileBytes = long.MaxValue, FlushInterval = TimeSpan.FromHours(1) });

        for (var i = 0; i < 100; i++)
        {
            analytics.LogEvent("e", []);
            // Flushing after each event makes 100 separate attempts to write; without it the
            // events would wait for the hourly flush.
            analytics.Flush();
        }

        Assert.Single(_log.Recent, l => l.Contains("analytics: cannot write", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent, l => l.Contains("writing", StringComparison.Ordinal) && l.Contains("again", StringComparison.Ordinal));
    }
}

/// <summary>
/// A test that needs a file at the file system's largest size (ext4 and similar make one sparse, in no space); skipped,
/// saying why, where the temporary folder's file system cannot.
/// </summary>
public sealed class SparseFileFactAttribute : FactAttribute
{
    /// <summary>
    /// 17,592,186,044,416 bytes (16 TiB) less 8,192, which is 17,592,186,036,224.
    /// </summary>
    private static readonly long Largest = (16L << 40) - 2 * 4096;

    /// <summary>
    /// Null means the file system is suitable; any other value is the reason to skip. Lazy runs the
    /// probe once and shares the result with every use of the attribute.
    /// </summary>
    private static readonly Lazy<string?> Missing = new(Probe);

    public SparseFileFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Missing.Value is { } why) Skip = why;
    }

    public static void MakeFull(string path)
    {
        // Create empties a file that is already there. SetLength then extends it without writing
        // data, which takes almost no space where sparse files are supported.
        using var fs = new FileStream(path, FileMode.Create);
        fs.SetLength(Largest);
    }

    private static string? Probe()
    {
        var path = Path.Combine(Path.GetTempPath(), $"cubrio-sparse-probe-{Guid.NewGuid():N}");
        try
        {
            MakeFull(path);
            using var fs = new FileStream(path, FileMode.Append);
            // These 12,288 bytes would end 4,096 bytes past 16 TiB. Success therefore means the
            // file is not full, and the tests must be skipped.
            fs.Write(new byte[3 * 4096]);
            fs.Flush();
            return "the temporary folder's file system takes writes past 16 TiB, so no file there plays a full disk";
        }
        catch (Exception ex) when (ex is ArgumentException or IOException)
        {
            // The length tells which step failed. At Largest or more, SetLength worked and the
            // append was refused, as the tests need; a shorter file means the size itself was
            // refused.
            return new FileInfo(path).Length >= Largest ? null : $"the temporary folder's file system cannot hold a sparse 16 TiB file ({ex.Message})";
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }
}
