namespace Cubrio.Desktop;

/// <summary>
/// The files a run writes at its end (stats, report): checked before the run, so a wrong path is told at
/// once instead of after a long run, and written whole.
/// </summary>
internal static class OutputFiles
{
    /// <summary>
    /// Writes <paramref name="path"/> through a temporary file beside it that is flushed and renamed over it, so a
    /// reader sees the old file or the new one, never half of one. Throws as the file system does.
    /// </summary>
    public static void WriteWhole(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
        {
            write(f);
            f.Flush(true);
        }
        File.Move(tmp, full, overwrite: true);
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
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The folder must take a new file (the stats file is written as a temporary one and renamed),
            // and a file already there must take writing.
            using (new FileStream(full + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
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
