namespace Cubrio.Platform.Storage;

/// <summary>
/// The disk side of the preference store: reading within a size cap, writing through a temporary file
/// renamed over the old one, and setting a file aside under a fresh name.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Far above anything the game stores; a larger file is not ours to load into memory (a 2 GB file
    /// cannot even be read into one array), so it is set aside instead.
    /// </summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>The file's bytes, or null with <paramref name="length"/> set when it is over the cap.</summary>
    public static byte[]? ReadCapped(string path, out long length)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        length = fs.Length;
        if (length > MaxBytes) return null;
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Moves (or copies) <paramref name="path"/> to a time-stamped name beside it and returns that name. An existing
    /// file is never overwritten, so two mishaps in one second keep both copies.
    /// </summary>
    public static string SetAside(string path, string label, bool keepOriginal = false)
    {
        var stem = $"{path}.{label}-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 0; ; n++)
        {
            var aside = n == 0 ? stem : $"{stem}-{n}";
            if (Path.Exists(aside)) continue;
            if (keepOriginal) File.Copy(path, aside, overwrite: false);
            else File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    /// <summary>
    /// A crash or a power cut at any moment leaves the old file or the new one, never a torn one: the
    /// bytes go to a temporary file that is flushed, renamed over the old one, and the rename is flushed too.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        // A leftover (or planted) temporary goes first, and the new one must be created here, not opened:
        // a link in its place would otherwise carry the write elsewhere. Deleting a link removes the link.
        File.Delete(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        DirectorySync.Flush(dir);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Ignored at the next start and deleted by the next write.
        }
    }
}
