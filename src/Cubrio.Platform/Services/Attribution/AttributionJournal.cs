using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// Appends whole lines to attribution.jsonl through one file kept open, capped with one previous file. Lines may
/// come from any thread; one lock keeps each whole and in order. A write failure is logged once and that line is
/// lost to the file, never thrown to the caller; the next line tries the file again, and the log says so only once
/// a line has reached the file again.
/// </summary>
internal sealed class AttributionJournal(string path, Logger log, long maxFileBytes = AttributionJournal.DefaultMaxFileBytes) : IDisposable
{
    /// <summary>Many long runs of records; with the previous file at most twice this stays on disk.</summary>
    public const long DefaultMaxFileBytes = 5L << 20;

    private readonly Lock _gate = new();
    private readonly JournalFile _journal = new(path, maxFileBytes);
    private bool _failing;
    private bool _disposed;

    public string Path => _journal.Path;

    public long MaxFileBytes
    {
        get => _journal.MaxBytes;
        set
        {
            lock (_gate) _journal.MaxBytes = value;
        }
    }

    public void Append(byte[] line)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _journal.Write(line);
                // Handed to the operating system at once: a killed run keeps every line written before.
                _journal.Flush();
                if (_failing) log.Info($"attribution: writing {Path} again");
                _failing = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException
                                           or NotSupportedException)
            {
                Fail(ex);
            }
        }
    }

    private void Fail(Exception ex)
    {
        Close();
        if (_failing) return;
        _failing = true;
        log.Error($"attribution: cannot write {Path}: {ex.Message}; records are not kept there until it works again, the game goes on");
    }

    private void Close()
    {
        try
        {
            _journal.Close();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The file is given up either way (a file past the system's largest size says so with an
            // ArgumentException); whoever called says why.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }
}
