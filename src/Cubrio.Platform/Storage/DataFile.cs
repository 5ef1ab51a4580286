namespace Cubrio.Platform.Storage;

/// <summary>
/// The one way the data folder's files are opened. What is found there is hostile until read: only a regular
/// file is read, and never more than a cap, counted in bytes actually read (a pipe or /dev/zero reports no length
/// and never ends); nothing is written or appended through a link or into a pipe planted in a file's place; a
/// temporary file is always made new, never opened; what is made is for the user alone (0600, folders 0700).
/// Failures throw <see cref="IOException"/>s whose message names the file and says what stands there.
/// </summary>
public static class DataFile
{
    /// <summary>Files of the data folder: the user's alone.</summary>
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Files the user asked for by name (stats, reports): readable by others, as the user's own tools make them.</summary>
    public const UnixFileMode Shared = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>What stands at <paramref name="path"/>; a link is told as a link unless <paramref name="followLinks"/>.</summary>
    public static FileKind KindOf(string path, bool followLinks = false) => FileKindProbe.Of(path, followLinks);

    /// <summary>Anything at all stands at the path, a dangling link included.</summary>
    public static bool Exists(string path) => KindOf(path) != FileKind.Missing;

    /// <summary>"a folder", "a link to /x", "a named pipe or a device", for a log line.</summary>
    public static string Describe(string path, FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Link => $"a link to {LinkTargetOf(path)}",
        FileKind.Special => "a named pipe or a device",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    private static string LinkTargetOf(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget ?? "?";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "?";
        }
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them. A link
    /// is followed to its target only when <paramref name="followLinks"/>, and the target must be a regular file too.
    /// Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="NotARegularFileException"/> for
    /// anything but a file, <see cref="FileTooLargeException"/> past the cap.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, bool followLinks = true)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Link && followLinks) kind = KindOf(path, followLinks: true);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != FileKind.Regular) throw new NotARegularFileException(path, Describe(path, KindOf(path)));
        // Where the system cannot tell a pipe from a file, a pipe says it is empty: what says so is not opened.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        if (info.Length == 0) return [];
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        var announced = fs.Length;
        if (announced > maxBytes) throw new FileTooLargeException(path, announced, maxBytes);
        // No more than the length said is read, should the file grow meanwhile.
        var bytes = new byte[announced];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = fs.Read(bytes, read, bytes.Length - read);
            if (n == 0) return bytes[..read];
            read += n;
        }
        return bytes;
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> for appending at its end, making it when missing. A link,
    /// folder, pipe or device in its place is refused, never written through. <paramref name="readable"/> opens it for
    /// reading too (to look at its last byte).
    /// </summary>
    public static FileStream OpenAppend(string path, int bufferBytes = 4096, bool readable = false)
    {
        for (var attempt = 0; ; attempt++)
        {
            var kind = KindOf(path);
            if (kind != FileKind.Missing && kind != FileKind.Regular) throw new NotARegularFileException(path, Describe(path, kind));
            try
            {
                var fs = new FileStream(path, Options(kind == FileKind.Missing ? FileMode.CreateNew : FileMode.Open,
                    readable ? FileAccess.ReadWrite : FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferBytes, Private));
                fs.Seek(0, SeekOrigin.End);
                return fs;
            }
            catch (IOException) when (attempt < 2 && kind == FileKind.Missing && Exists(path))
            {
                // Something was made there between the look and the open: look again.
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> afresh for writing: whatever file or link stands there is removed first (a link is
    /// removed, not its target) and the new file is created, never opened, so nothing planted can take the write.
    /// A folder in its place is set aside, and the returned note says so for the log; null when there was none.
    /// </summary>
    public static FileStream CreateNew(string path, out string? note, UnixFileMode mode = Private, int bufferBytes = 4096)
    {
        note = null;
        var kind = KindOf(path);
        if (kind == FileKind.Folder) note = $"{path} was a folder; moved it to {SetAside(path, "folder")}";
        else if (kind != FileKind.Missing) File.Delete(path);
        return new FileStream(path, Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferBytes, mode));
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole: the bytes go to a new temporary file beside it, flushed to the disk and
    /// renamed over the old file (or over a link in its place, which goes, its target untouched), then the rename is
    /// flushed too. A crash at any moment leaves the old file or the new one. Returns a note for the log when a folder
    /// stood in the temporary file's place and was set aside; null otherwise.
    /// </summary>
    public static string? WriteAtomically(string path, ReadOnlySpan<byte> bytes, UnixFileMode mode = Private)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = path + ".tmp";
        string? note;
        try
        {
            using (var fs = CreateNew(tmp, out note, mode, bufferBytes: 1))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (KindOf(path) == FileKind.Folder) throw new NotARegularFileException(path, "a folder");
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        DirectorySync.Flush(dir);
        return note;
    }

    /// <summary>Makes the folder (and those above it) for the user alone, where the system has such modes.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, PrivateFolder);
    }

    /// <summary>
    /// Moves (or, with <paramref name="keepOriginal"/>, copies) what stands at <paramref name="path"/>, a file, a link
    /// or a folder, to a time-stamped name beside it, and returns that name. Nothing is ever overwritten, so two
    /// mishaps in one second keep both.
    /// </summary>
    public static string SetAside(string path, string label, bool keepOriginal = false)
    {
        var stem = $"{path}.{label}-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var kind = KindOf(path);
        for (var n = 0; ; n++)
        {
            var aside = n == 0 ? stem : $"{stem}-{n}";
            if (Exists(aside)) continue;
            if (keepOriginal) Copy(path, aside);
            else if (kind == FileKind.Folder) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    private static void Copy(string from, string to)
    {
        var bytes = ReadAll(from, long.MaxValue);
        using var fs = new FileStream(to, Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, Private));
        fs.Write(bytes);
        fs.Flush(true);
    }

    private static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share, int bufferBytes, UnixFileMode unixMode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferBytes };
        if (!OperatingSystem.IsWindows() && mode is FileMode.CreateNew or FileMode.Create or FileMode.OpenOrCreate) options.UnixCreateMode = unixMode;
        return options;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path) is FileKind.Regular or FileKind.Link) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is ignored at the next start and replaced by the next write.
        }
    }
}

/// <summary>Something other than a regular file stands where one is read or written.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"{path} is {what}, not a regular file; it is not read or written through")
{
    public string PathName { get; } = path;
}

/// <summary>A file over the cap of what is read from it.</summary>
public sealed class FileTooLargeException(string path, long length, long cap)
    : IOException($"{path} is {length} bytes, over the cap of {cap}")
{
    public long Length { get; } = length;
}
