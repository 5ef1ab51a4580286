/*
 * Checks how Logger behaves when its outputs fail, when a link stands in for its file, when the
 * file passes its cap and when several threads write at once. Failures are read from a separate
 * errors writer passed to the constructor, since neither the file nor the console can be relied on
 * to show them. Tests that use real files work in their own temporary folder, and dispose the
 * logger before they read the finished log.
 */
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class LoggerTests
{
    /// <summary>A console whose every write fails, as stdout redirected to a full disk does.</summary>
    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// TextWriter's other Write and WriteLine overloads end up in this one by default, so
        /// overriding it alone makes all text output fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_throws_and_says_so_once()
    {
        // /dev/full is a device, which the log refuses to write into; the console fails every write like a full disk.
        var file = File.Exists("/dev/full") ? "/dev/full" : null;
        var errors = new StringWriter();
        using var log = new Logger(file, new FailingWriter(), errors);

        for (var i = 0; i < 3; i++)
        {
            log.Info($"line {i}");
            log.Error("still going");
        }
        // The using declaration disposes the logger again at the end, so this also requires that a
        // second Dispose does no harm.
        log.Dispose();

        Assert.True(log.Contains("line 2"), "the lines still reach memory");
        // Six lines were logged, each of them failing, yet the errors writer may hold only one
        // line.
        var report = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file is null ? "No space left" : "not a regular file", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_planted_as_the_log_is_never_written_through_and_the_reason_is_told()
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-log-link-").FullName;
        try
        {
            var outside = Path.Combine(dir, "outside.txt");
            File.WriteAllText(outside, "kept\n");
            File.CreateSymbolicLink(Path.Combine(dir, "log.txt"), outside);
            var errors = new StringWriter();

            // The logger is disposed before the target is read, so a line held back until closing
            // would show up there too.
            using (var log = new Logger(Path.Combine(dir, "log.txt"), null, errors)) log.Info("a line");

            Assert.Equal("kept\n", File.ReadAllText(outside));
            Assert.Contains("a link to", errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_log_file_is_capped_and_one_previous_file_is_kept()
    {
        const long cap = 5L << 20;
        var dir = Directory.CreateTempSubdirectory("cubrio-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            var previous = Path.Combine(dir, "log.1.txt");
            // 5,242,881 bytes, one over the cap, made by setting the length instead of writing the
            // text.
            using (var old = File.Create(path)) old.SetLength(cap + 1);

            using (var log = new Logger(path, echo: false))
            {
                // Nothing has been logged yet, so the constructor itself must have moved the full
                // file aside.
                Assert.Equal(cap + 1, new FileInfo(previous).Length);
                Assert.True(new FileInfo(path).Length < 1000, "a new run over a full log starts a fresh file");
                var text = new string('x', 1000);
                // About 11 million bytes pass the 5,242,880 cap twice, so the previous file must
                // be replaced each time and not joined by a third.
                for (var i = 0; i < 11_000; i++) log.Info($"{i} {text}");
                log.Info("the last line");
            }

            Assert.InRange(new FileInfo(path).Length, 1, cap + 2000);
            // One line is a little over 1,000 bytes, so 2,000 leaves room for the line that
            // crosses the cap.
            Assert.InRange(new FileInfo(previous).Length, cap, cap + 2000);
            Assert.EndsWith("info: the last line", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Lines_written_from_several_threads_at_once_reach_the_file_whole()
    {
        // Background services (the analytics writer and outbox) log beside the frame loop.
        var dir = Directory.CreateTempSubdirectory("cubrio-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            const int threads = 8;
            const int perThread = 2000;
            using (var log = new Logger(path, echo: false))
            {
                Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
                {
                    for (var i = 0; i < perThread; i++) log.Info($"thread {t} line {i} with some words to make it longer");
                });
            }
            var lines = File.ReadAllLines(path);
            // 8 times 2,000 gives 16,000 lines. The count catches lost or split lines, and the
            // anchored pattern below catches two lines mixed into one.
            Assert.Equal(threads * perThread, lines.Length);
            Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} info: thread \d line \d+ with some words to make it longer$", l));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
