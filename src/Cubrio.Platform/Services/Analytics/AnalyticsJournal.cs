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

    private readonly ConcurrentQueue<byte[]> _queue = new();
    private readonly string _path;
    private readonly Logger _log;
    private readonly AnalyticsOutbox? _outbox;
    private readonly Lock _drainLock = new();
    private readonly Timer _timer;
    private FileStream? _file;
    private bool _failing;
    private bool _disposed;

    public AnalyticsJournal(string path, Logger log, AnalyticsOutbox? outbox, TimeSpan flushInterval)
    {
        _path = path;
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
            var file = OpenFile();
            while (_queue.TryDequeue(out var line))
            {
                if (file is not null)
                {
                    try
                    {
                        file.Write(line);
                        LinesWritten++;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Fail(ex);
                        file = null;
                    }
                }
                _outbox?.Append(line);
            }
            try
            {
                file?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail(ex);
            }
            _outbox?.AppendsDone();
        }
    }

    private FileStream? OpenFile()
    {
        if (_file is not null) return _file;
        try
        {
            var file = JournalFile.OpenAtEnd(_path, FileBufferBytes);
            _file = file;
            if (_failing)
            {
                _failing = false;
                _log.Info($"analytics: writing {_path} again");
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return null;
        }
    }

    private void Fail(Exception ex)
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception closeEx) when (closeEx is IOException or UnauthorizedAccessException)
        {
            // The file is given up either way; the reason is the failure below.
        }
        _file = null;
        if (_failing) return;
        _failing = true;
        _log.Error($"analytics: cannot write {_path}: {ex.Message}; events are not recorded there until it works again, the game goes on");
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
                _file?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail(ex);
            }
            _file = null;
        }
    }
}
