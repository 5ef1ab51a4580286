namespace Cubrio.Platform.Storage;

/// <summary>
/// The disk side of the preference store: reading within a size cap, writing through a temporary file
/// renamed over the old one, and setting a file aside under a fresh name, all through <see cref="DataFile"/>.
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
        try
        {
            var bytes = DataFile.ReadAll(path, MaxBytes);
            length = bytes.Length;
            return bytes;
        }
        catch (FileTooLargeException ex)
        {
            length = ex.Length;
            return null;
        }
    }

    /// <inheritdoc cref="DataFile.SetAside"/>
    public static string SetAside(string path, string label, bool keepOriginal = false) => DataFile.SetAside(path, label, keepOriginal);

    /// <inheritdoc cref="DataFile.WriteAtomically"/>
    public static string? WriteAtomically(string path, byte[] bytes)
    {
        DataFile.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return DataFile.WriteAtomically(path, bytes);
    }
}
