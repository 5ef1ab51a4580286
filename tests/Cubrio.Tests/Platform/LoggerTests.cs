using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class LoggerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_written_from_several_threads_at_once_reach_the_file_whole()
    {
        // Background services (the analytics writer and outbox) log beside the frame loop.
        var path = Path.Combine(_dir, "log.txt");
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
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} info: thread \d line \d+ with some words to make it longer$", l));
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_does_not_make_logging_throw()
    {
        // /dev/full opens fine and fails every write with "no space left", like a disk that filled up.
        if (!File.Exists("/dev/full")) return;
        using var log = new Logger("/dev/full", echo: false);
        log.Info("first line");
        log.Error("second line");
        Assert.True(log.Contains("second line"));
    }
}
