using Cubrio.Platform.Storage;

namespace Cubrio.Desktop;

/// <summary>
/// Keeps the data folder to one running copy of the game, so two copies cannot write over each other's
/// store. The lock is an open handle that shares nothing; the system lets go of it when the process ends,
/// however it ends, so a killed copy never leaves the folder locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cubrio.lock";

    // What a lock held elsewhere reports: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _handle;

    private DataFolderLock(FileStream handle) => _handle = handle;

    /// <summary>The lock, or null with <paramref name="problem"/> saying why this copy cannot have it.</summary>
    public static DataFolderLock? TryTake(string dataDir, out string? problem)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // A pipe in its place would hold the start for ever, a link would lock some other file: either goes aside.
            if (DataFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular)) DataFile.SetAside(path, "not-a-lock");
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFile.Private;
            var handle = new FileStream(path, options);
            problem = null;
            return new DataFolderLock(handle);
        }
        catch (IOException ex) when (HeldElsewhere.Contains(ex.HResult))
        {
            problem = $"the data folder '{dataDir}' is in use by another running copy of Cubrio; "
                + "close that one first, or give this one another folder with --data-dir";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder '{dataDir}' ({path}: {ex.Message}), so this copy cannot tell "
                + "whether another one is using it; give it a folder it can write with --data-dir";
        }
        return null;
    }

    public void Dispose() => _handle.Dispose();
}
