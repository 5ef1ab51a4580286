using System.Runtime.InteropServices;

namespace Cubrio.Platform.Storage;

/// <summary>
/// Flushes a folder's own entries to the disk, so a rename inside it survives a power loss. .NET offers
/// no way to open a folder for that, hence the two system calls. Windows makes renames durable itself.
/// </summary>
internal static partial class DirectorySync
{
    /// <summary>True when the folder was flushed; false where that is not possible or not needed.</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            var fd = Open(directory, 0); // O_RDONLY, the same on both systems
            if (fd < 0) return false;
            var synced = Fsync(fd) == 0;
            Close(fd);
            return synced;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is already on the disk; only the rename may be lost to a power cut.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
