namespace Cubrio.Platform.Storage;

/// <summary>
/// One file of JSON records a line that a stand-in appends to (analytics.jsonl, attribution.jsonl), capped like
/// the log: once it reaches its cap it becomes the previous file (analytics.jsonl to analytics.1.jsonl) and a new
/// one begins, so at most twice the cap stays on disk. It is opened through <see cref="DataFile"/>: a link or a pipe
/// planted in its place is refused, never written through. Not thread-safe; its owner holds a lock. Throws as
/// <see cref="FileStream"/> does.
/// </summary>
internal sealed class JournalFile(string path, long maxBytes, int bufferBytes = 4096) : IDisposable
{
    private FileStream? _file;
    private long _bytes;

    public string Path { get; } = path;

    /// <summary>The cap; tests lower it to see the file change over.</summary>
    public long MaxBytes { get; set; } = maxBytes;

    public string PreviousPath { get; } = PreviousOf(path);

    /// <summary>log.txt to log.1.txt: the name the file takes once it is full.</summary>
    public static string PreviousOf(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    /// <summary>Opens the file now if it is not open: a failure to open shows here rather than at the first line.</summary>
    public void Open() => _file ??= OpenAtEnd();

    public void Write(ReadOnlySpan<byte> line)
    {
        var file = _file ??= OpenAtEnd();
        file.Write(line);
        _bytes += line.Length;
    }

    /// <summary>Hands what was written to the operating system; a full file then becomes the previous one.</summary>
    public void Flush()
    {
        if (_file is null) return;
        _file.Flush();
        if (_bytes < MaxBytes) return;
        Close();
        MoveToPrevious();
    }

    private FileStream OpenAtEnd()
    {
        if (DataFile.KindOf(Path) == FileKind.Regular && new FileInfo(Path).Length >= MaxBytes) MoveToPrevious();
        var file = DataFile.OpenAppend(Path, bufferBytes, readable: true);
        try
        {
            // A crash or a full disk may have left half a line at the end; a line break keeps it apart from the next record.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                var last = file.ReadByte();
                file.Seek(0, SeekOrigin.End);
                if (last != '\n') file.WriteByte((byte)'\n');
            }
            _bytes = file.Length;
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // A link planted as the previous file is replaced by the rename, never written through.
    private void MoveToPrevious() => File.Move(Path, PreviousPath, overwrite: true);

    public void Close()
    {
        var file = _file;
        _file = null;
        file?.Dispose();
    }

    public void Dispose() => Close();
}
