using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public sealed class LoggerTests
{
    /// <summary>A console whose every write fails, as stdout redirected to a full disk does.</summary>
    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_throws_and_says_so_once()
    {
        // /dev/full takes the open and fails every write with "no space left", like a full disk.
        var file = File.Exists("/dev/full") ? "/dev/full" : null;
        var errors = new StringWriter();
        using var log = new Logger(file, new FailingWriter(), errors);

        for (var i = 0; i < 3; i++)
        {
            log.Info($"line {i}");
            log.Error("still going");
        }
        log.Dispose();

        Assert.True(log.Contains("line 2"), "the lines still reach memory");
        var report = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No space left", report, StringComparison.Ordinal);
    }
}
