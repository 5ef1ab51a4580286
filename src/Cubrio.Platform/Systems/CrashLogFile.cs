using Cubrio.Platform.Storage;

namespace Cubrio.Platform.Systems;

/// <summary>
/// crash.log, where the frame loop, the program's last resort and the crash reporter append what went wrong.
/// Each append opens the file anew, since it runs when something has already failed; a link or a pipe planted
/// in its place is refused, never written through. Capped like the log: once full it becomes crash.1.log.
/// </summary>
public static class CrashLogFile
{
    /// <summary>Hundreds of stack traces; with the previous file at most twice this stays on disk.</summary>
    public const long DefaultMaxBytes = 1L << 20;

    private static readonly Lock Gate = new();

    /// <summary>Appends <paramref name="text"/>; throws <see cref="IOException"/> and the like when it cannot.</summary>
    public static void Append(string path, string text, long maxBytes = DefaultMaxBytes)
    {
        lock (Gate)
        {
            if (DataFile.KindOf(path) == FileKind.Regular && new FileInfo(path).Length >= maxBytes)
                File.Move(path, JournalFile.PreviousOf(path), overwrite: true);
            using var file = DataFile.OpenAppend(path);
            file.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
    }
}
