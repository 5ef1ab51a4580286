using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// Appends whole lines to attribution.jsonl through one file kept open. Lines may come from any thread;
/// one lock keeps each whole and in order. A write failure is logged once and that line is lost to the
/// file, never thrown to the caller; the next line tries the file again.
/// </summary>
internal sealed class AttributionJournal(string path, Logger log) : IDisposable
{
    private readonly Lock _gate = new();
    private FileStream? _file;
    private bool _failing;
    private bool _disposed;

    public string Path { get; } = path;

    public void Append(byte[] line)
    {
        lock (_gate)
        {
            if (_disposed) return;
            var file = Open();
            if (file is null) return;
            try
            {
                file.Write(line);
                // Handed to the operating system at once: a killed run keeps every line written before.
                file.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    private FileStream? Open()
    {
        if (_file is not null) return _file;
        try
        {
            var file = JournalFile.OpenAtEnd(Path);
            _file = file;
            if (_failing)
            {
                _failing = false;
                log.Info($"attribution: writing {Path} again");
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(ex);
            return null;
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
            _file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file is given up either way; whoever called says why.
        }
        _file = null;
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
