using Cubrio.Platform.Storage;

namespace Cubrio.Desktop;

/// <summary>
/// The files a run writes at its end (stats, report): checked before the run, so a wrong path is told at
/// once instead of after a long run, and written whole.
/// </summary>
internal static class OutputFiles
{
    /// <summary>
    /// Writes <paramref name="path"/> through a temporary file beside it that is made new (never opened through a
    /// link planted there), flushed and renamed over it, so a reader sees the old file or the new one, never half of
    /// one. The folder must be there: none is made for it. Throws as the file system does.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        DataFile.WriteAtomically(Path.GetFullPath(path), ms.ToArray(), DataFile.Shared);
    }

    /// <summary>Null when every file asked for can be written; otherwise what is wrong, naming the option.</summary>
    public static string? Check(CommandLineOptions options) =>
        Check("--stats", options.StatsPath) ?? Check("--screenshot", options.ScreenshotPath) ?? Check("--report", options.ReportPath);

    private static string? Check(string option, string? path)
    {
        if (path is null) return null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option} '{path}' is a folder, not a file";
            // A folder is not made on the user's behalf: a slip in the path would scatter folders (even at the root).
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"{option} '{path}' cannot be written: its folder {dir} does not exist";
            // The folder must take a new file (the file is written as a temporary one and renamed), made new so
            // that nothing planted in the temporary file's place is written through, and a file already there must take writing.
            using (DataFile.CreateNew(full + ".tmp", out _, DataFile.Shared))
            {
            }
            File.Delete(full + ".tmp");
            if (DataFile.KindOf(full, followLinks: true) == FileKind.Special) return $"{option} '{path}' is a named pipe or a device, not a file";
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write))
                {
                }
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} '{path}' cannot be written: {ex.Message}";
        }
    }
}
