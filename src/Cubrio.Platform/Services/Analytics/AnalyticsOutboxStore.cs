using System.Globalization;
using Cubrio.Platform.Storage;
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
    private bool _overCap;
    private int _droppedBatches;
    private long _droppedBytes;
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
        lock (_lock)
        {
            Remove(batch);
            ReportDropsLocked();
        }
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
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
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
                // Said once the lines have reached the file: on a full disk the buffered write alone still works.
                if (_current is not null && _appendFailing)
                {
                    _appendFailing = false;
                    _log.Info("analytics outbox: writing the outbox again");
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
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
            ReportDropsLocked();
        }
    }

    private FileStream OpenCurrent()
    {
        // A failed write may have left half a line; the endpoint must only ever get whole ones.
        if (_appendFailing && File.Exists(_currentPath)) DropTornTail();
        var fs = DataFile.OpenAppend(_currentPath, 16 * 1024);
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"analytics outbox: closing {_currentPath} failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Takes up what earlier runs left: their batches in order, then their uncut lines as one more batch. Only regular
    /// files are taken: a folder, a link or a pipe named like a batch is left where it is, never posted or deleted, and
    /// one in place of the current file is set aside, so nothing outside the outbox is sent or truncated.
    /// </summary>
    public void Recover()
    {
        DataFile.CreateFolder(_folder);
        var foreign = new List<string>();
        foreach (var path in Directory.EnumerateFileSystemEntries(_folder, BatchPrefix + "*" + BatchSuffix))
        {
            var name = System.IO.Path.GetFileName(path);
            var digits = name[BatchPrefix.Length..^BatchSuffix.Length];
            var kind = DataFile.KindOf(path);
            if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= 0 || kind != FileKind.Regular)
            {
                foreign.Add(kind == FileKind.Regular ? name : $"{name} ({DataFile.Describe(path, kind)})");
                continue;
            }
            var bytes = new FileInfo(path).Length;
            _batches.Add(new Batch(number, path, bytes));
            _batchBytes += bytes;
        }
        if (foreign.Count > 0)
            _log.Warn($"analytics outbox: ignoring {foreign.Count} entries that are not batches of the outbox: {string.Join(", ", foreign.Take(5))}{(foreign.Count > 5 ? ", ..." : "")}");
        _batches.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (_batches.Count > 0 && _batches[^1].Number > MaxBatchNumber) Renumber();
        if (_batches.Count > 0) _nextNumber = _batches[^1].Number + 1;
        var current = DataFile.KindOf(_currentPath);
        if (current is not (FileKind.Missing or FileKind.Regular))
        {
            var what = DataFile.Describe(_currentPath, current);
            var aside = DataFile.SetAside(_currentPath, "not-a-file");
            _log.Warn($"analytics outbox: {CurrentFileName} was {what}; moved it, untouched, to {System.IO.Path.GetFileName(aside)} and began a new one");
        }
        else if (current == FileKind.Regular)
        {
            DropTornTail();
            _currentBytes = new FileInfo(_currentPath).Length;
            // What a past run had not cut yet is older than anything this run adds: cut it now.
            lock (_lock) CutLocked();
        }
        lock (_lock) EnforceCapLocked();
    }

    /// <summary>Far below the 64-bit limit, so the numbers that follow a hand-made or damaged name never run out.</summary>
    private const long MaxBatchNumber = 1_000_000_000_000;

    /// <summary>
    /// Gives the waiting batches the numbers 1, 2, 3... in their order. Each rename goes to a number no higher than
    /// the batch's own and above every renamed one, so it never meets another batch, and a crash midway keeps the order.
    /// </summary>
    private void Renumber()
    {
        _log.Warn($"analytics outbox: batch numbers reach {_batches[^1].Number}; numbering the {_batches.Count} waiting batches from 1 again");
        for (var i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            var number = i + 1L;
            if (batch.Number == number) continue;
            var path = BatchPath(number);
            File.Move(batch.Path, path, overwrite: false);
            _batches[i] = batch with { Number = number, Path = path };
        }
    }

    /// <summary>A crash in the middle of an append leaves half a line; it is dropped so the endpoint gets whole lines only.</summary>
    private void DropTornTail()
    {
        using var fs = new FileStream(_currentPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var length = fs.Length;
        if (length == 0) return;
        // Read backwards a block at a time: a torn line may be many megabytes long.
        var block = new byte[64 * 1024];
        var keep = length;
        while (keep > 0)
        {
            var n = (int)Math.Min(block.Length, keep);
            fs.Seek(keep - n, SeekOrigin.Begin);
            fs.ReadExactly(block, 0, n);
            var newline = block.AsSpan(0, n).LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                keep = keep - n + newline + 1;
                break;
            }
            keep -= n;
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
            // Any entry counts as taken, a folder or a link included: a batch never moves onto one.
            var path = BatchPath(_nextNumber);
            while (DataFile.Exists(path)) path = BatchPath(++_nextNumber);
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
        var dropped = 0;
        long droppedBytes = 0;
        while (_batchBytes + _currentBytes > _o.MaxOutboxBytes)
        {
            // Even a batch being posted goes: what is kept must stay the newest lines without a gap. Should
            // that post still succeed, the batch is delivered all the same.
            if (_batches.Count == 0) break;
            var oldest = _batches[0];
            Remove(oldest);
            TryDelete(oldest.Path);
            dropped++;
            droppedBytes += oldest.Bytes;
        }
        if (dropped == 0) return;
        // One line for a stretch over the cap, however many batches go: a start over a full outbox, or a long run
        // without a network, may drop thousands. The count so far is told when the stretch ends.
        _droppedBatches += dropped;
        _droppedBytes += droppedBytes;
        if (_overCap) return;
        _overCap = true;
        _log.Warn($"analytics outbox: over its cap of {_o.MaxOutboxBytes} bytes; dropped the {dropped} oldest waiting batches ({droppedBytes} bytes), and drops the oldest while it stays full");
    }

    /// <summary>Tells how many batches the cap dropped since the last time it was told; holds the lock.</summary>
    private void ReportDropsLocked()
    {
        if (!_overCap) return;
        _overCap = false;
        _log.Warn($"analytics outbox: {_droppedBatches} waiting batches ({_droppedBytes} bytes) were dropped in all to stay within its cap");
        _droppedBatches = 0;
        _droppedBytes = 0;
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
