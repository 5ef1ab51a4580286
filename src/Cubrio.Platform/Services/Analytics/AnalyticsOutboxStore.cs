using System.Globalization;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// The outbox's files: lines are appended to current.ndjson; a batch is cut from it by renaming it to its
/// own numbered file (atomic, after a flush to the disk) and deleted only when it is delivered. A crash at
/// any moment leaves whole batches and at most one torn line at the end of the current file, which the
/// next start drops. The total on disk is capped: past it the oldest waiting batches are dropped.
/// Safe from any thread.
/// </summary>
internal sealed class AnalyticsOutboxStore
{
    public const string CurrentFileName = "current.ndjson";
    private const string BatchPrefix = "batch-";
    private const string BatchSuffix = ".ndjson";

    private readonly string _folder;
    private readonly string _currentPath;
    private readonly AnalyticsOutboxOptions _o;
    private readonly Logger _log;
    private readonly Lock _lock = new();
    private readonly List<Batch> _batches = [];
    private FileStream? _current;
    private long _currentBytes;
    private long _batchBytes;
    private long _nextNumber = 1;
    private bool _appendFailing;
    private bool _closed;

    /// <summary>One cut batch: its number (the order of sending), file and size.</summary>
    public sealed record Batch(long Number, string Path, long Bytes);

    public AnalyticsOutboxStore(string folder, AnalyticsOutboxOptions options, Logger log)
    {
        _folder = folder;
        _currentPath = System.IO.Path.Combine(folder, CurrentFileName);
        _o = options;
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>Batches waiting for delivery (cut, not yet delivered).</summary>
    public int PendingBatches
    {
        get
        {
            lock (_lock) return _batches.Count;
        }
    }

    public long PendingBytes
    {
        get
        {
            lock (_lock) return _batchBytes;
        }
    }

    /// <summary>Lines appended and not yet cut into a batch.</summary>
    public bool HasUncutLines
    {
        get
        {
            lock (_lock) return _currentBytes > 0;
        }
    }

    /// <summary>The oldest waiting batch; null when none waits.</summary>
    public Batch? Oldest()
    {
        lock (_lock) return _batches.Count > 0 ? _batches[0] : null;
    }

    /// <summary>The server has the batch: forget it and delete its file.</summary>
    public void Delivered(Batch batch)
    {
        lock (_lock) Remove(batch);
        TryDelete(batch.Path);
    }

    /// <summary>The batch's file has gone (dropped by the cap while it was read).</summary>
    public void Forget(Batch batch)
    {
        lock (_lock) Remove(batch);
    }

    /// <summary>Called by the journal's writer for each line, in order.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        lock (_lock)
        {
            if (_closed) return;
            try
            {
                _current ??= OpenCurrent();
                _current.Write(line);
                _currentBytes += line.Length;
                if (_appendFailing)
                {
                    _appendFailing = false;
                    _log.Info("analytics outbox: writing the outbox again");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteFailed(ex);
            }
        }
    }

    /// <summary>Holds the lock. Logged once per stretch of failures; the next append tries the file again.</summary>
    private void WriteFailed(Exception ex)
    {
        CloseCurrent(flushToDisk: false);
        if (_appendFailing) return;
        _appendFailing = true;
        _log.Error($"analytics outbox: cannot write {_currentPath}: {ex.Message}; events of this moment are recorded in analytics.jsonl only");
    }

    /// <summary>After a run of appends: the lines reach the operating system, and a full current file becomes a batch.</summary>
    public void AppendsDone()
    {
        lock (_lock)
        {
            if (_closed) return;
            try
            {
                _current?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteFailed(ex);
            }
            if (_currentBytes >= _o.MaxBatchBytes) CutLocked();
        }
    }

    /// <summary>Makes the lines not yet cut a batch of their own.</summary>
    public void Cut()
    {
        lock (_lock)
        {
            if (!_closed) CutLocked();
        }
    }

    /// <summary>No more appends; the current file is flushed to the disk and closed.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            CloseCurrent(flushToDisk: true);
        }
    }

    private FileStream OpenCurrent()
    {
        // A failed write may have left half a line; the endpoint must only ever get whole ones.
        if (_appendFailing && File.Exists(_currentPath)) DropTornTail();
        var fs = new FileStream(_currentPath, FileMode.Append, FileAccess.Write, FileShare.Read, 16 * 1024);
        _currentBytes = fs.Length;
        return fs;
    }

    private void CloseCurrent(bool flushToDisk)
    {
        var fs = _current;
        _current = null;
        if (fs is null) return;
        try
        {
            if (flushToDisk) fs.Flush(true);
            fs.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"analytics outbox: closing {_currentPath} failed: {ex.Message}");
        }
    }

    /// <summary>Takes up what earlier runs left: their batches in order, then their uncut lines as one more batch.</summary>
    public void Recover()
    {
        Directory.CreateDirectory(_folder);
        foreach (var path in Directory.EnumerateFiles(_folder, BatchPrefix + "*" + BatchSuffix))
        {
            var name = System.IO.Path.GetFileName(path);
            var digits = name[BatchPrefix.Length..^BatchSuffix.Length];
            if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                _log.Warn($"analytics outbox: ignoring {name}, which is not a batch of the outbox");
                continue;
            }
            var bytes = new FileInfo(path).Length;
            _batches.Add(new Batch(number, path, bytes));
            _batchBytes += bytes;
        }
        _batches.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (_batches.Count > 0) _nextNumber = _batches[^1].Number + 1;
        if (File.Exists(_currentPath))
        {
            DropTornTail();
            _currentBytes = new FileInfo(_currentPath).Length;
            // What a past run had not cut yet is older than anything this run adds: cut it now.
            lock (_lock) CutLocked();
        }
        lock (_lock) EnforceCapLocked();
    }

    /// <summary>A crash in the middle of an append leaves half a line; it is dropped so the endpoint gets whole lines only.</summary>
    private void DropTornTail()
    {
        using var fs = new FileStream(_currentPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var length = fs.Length;
        if (length == 0) return;
        var keep = length;
        var one = new byte[1];
        while (keep > 0)
        {
            fs.Seek(keep - 1, SeekOrigin.Begin);
            if (fs.Read(one, 0, 1) == 1 && one[0] == '\n') break;
            keep--;
        }
        if (keep == length) return;
        fs.SetLength(keep);
        fs.Flush(true);
        _log.Warn($"analytics outbox: dropped {length - keep} bytes of a line cut off by an earlier end or a failed write");
    }

    private string BatchPath(long number) => System.IO.Path.Combine(_folder, $"{BatchPrefix}{number.ToString("D10", CultureInfo.InvariantCulture)}{BatchSuffix}");

    /// <summary>Makes the current file a batch of its own. Holds <see cref="_lock"/>.</summary>
    private void CutLocked()
    {
        CloseCurrent(flushToDisk: true);
        if (_currentBytes == 0) return;
        try
        {
            var path = BatchPath(_nextNumber);
            while (File.Exists(path)) path = BatchPath(++_nextNumber);
            File.Move(_currentPath, path);
            _batches.Add(new Batch(_nextNumber, path, _currentBytes));
            _batchBytes += _currentBytes;
            _nextNumber++;
            _currentBytes = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lines stay in the current file and go out with the next cut.
            _log.Error($"analytics outbox: cutting a batch failed: {ex.Message}; will try again");
            return;
        }
        EnforceCapLocked();
    }

    private void EnforceCapLocked()
    {
        while (_batchBytes + _currentBytes > _o.MaxOutboxBytes)
        {
            // Even a batch being posted goes: what is kept must stay the newest lines without a gap. Should
            // that post still succeed, the batch is delivered all the same.
            if (_batches.Count == 0) return;
            var oldest = _batches[0];
            Remove(oldest);
            TryDelete(oldest.Path);
            _log.Warn($"analytics outbox: over its cap of {_o.MaxOutboxBytes} bytes; dropped the oldest waiting batch ({oldest.Bytes} bytes)");
        }
    }

    /// <summary>Holds the lock.</summary>
    private void Remove(Batch batch)
    {
        if (_batches.Remove(batch)) _batchBytes -= batch.Bytes;
    }

    private bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"analytics outbox: cannot delete {System.IO.Path.GetFileName(path)}: {ex.Message}; it may be sent again at the next start");
            return false;
        }
    }
}
