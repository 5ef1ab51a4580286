using System.Collections.Concurrent;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// Appends finished lines to analytics.jsonl and hands them to the outbox. Callers only enqueue; a timer
/// writes what waits at least once per interval through one file kept open, so a frame pays for neither a
/// file open nor a disk write. A write failure is logged once and the lines of that moment are lost to the
/// file (never to the caller); the next write tries the file again.
/// </summary>
internal sealed class AnalyticsJournal : IDisposable
{
    private const int FileBufferBytes = 64 * 1024;

    /// <summary>Many long runs of events; with the previous file at most twice this stays on disk.</summary>
    public const long DefaultMaxFileBytes = 10L << 20;

    private readonly ConcurrentQueue<byte[]> _queue = new();
    private readonly JournalFile _journal;
    private readonly Logger _log;
    private readonly AnalyticsOutbox? _outbox;
    private readonly Lock _drainLock = new();
    private readonly Timer _timer;
    private bool _failing;
    private bool _disposed;

    public AnalyticsJournal(string path, Logger log, AnalyticsOutbox? outbox, TimeSpan flushInterval, long maxFileBytes = DefaultMaxFileBytes)
    {
        _journal = new JournalFile(path, maxFileBytes, FileBufferBytes);
        _log = log;
        _outbox = outbox;
        var interval = flushInterval > TimeSpan.Zero ? flushInterval : TimeSpan.FromMilliseconds(1);
        _timer = new Timer(_ => Flush(), null, interval, interval);
    }

    /// <summary>Lines written to the file since start.</summary>
    public long LinesWritten { get; private set; }

    /// <summary>Takes a line to write; the caller keeps the order in which lines are added.</summary>
    public void Add(byte[] line) => _queue.Enqueue(line);

    /// <summary>Writes every waiting line now and pushes it to the operating system.</summary>
    public void Flush()
    {
        lock (_drainLock)
        {
            if (_disposed || _queue.IsEmpty) return;
            var writing = OpenFile();
            while (_queue.TryDequeue(out var line))
            {
                if (writing)
                {
                    try
                    {
                        _journal.Write(line);
                        LinesWritten++;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                    {
                        Fail(ex);
                        writing = false;
                    }
                }
                _outbox?.Append(line);
            }
            if (writing)
            {
                try
                {
                    _journal.Flush();
                    // Said only once the lines are on their way to the disk: an open that works on a full disk is no recovery.
                    if (_failing) _log.Info($"analytics: writing {_journal.Path} again");
                    _failing = false;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    // A file past the system's largest size says so with an ArgumentException.
                    Fail(ex);
                }
            }
            _outbox?.AppendsDone();
        }
    }

    private bool OpenFile()
    {
        try
        {
            _journal.Open();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail(ex);
            return false;
        }
    }

    private void Fail(Exception ex)
    {
        try
        {
            _journal.Close();
        }
        catch (Exception closeEx) when (closeEx is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The file is given up either way; the reason is the failure below.
        }
        if (_failing) return;
        _failing = true;
        _log.Error($"analytics: cannot write {_journal.Path}: {ex.Message}; events are not recorded there until it works again, the game goes on");
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
        lock (_drainLock)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _journal.Close();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Fail(ex);
            }
        }
    }
}
