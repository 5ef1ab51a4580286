using Cubrio.Platform.Storage;

namespace Cubrio.Desktop;

/// <summary>
/// Checks before a run that the files it is to write at its end can be written, so a wrong path is told
/// at once instead of after a long run.
/// </summary>
internal static class OutputFiles
{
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
