namespace Cubrio.Platform.Storage;

/// <summary>The files of one JSON record a line that the stand-ins append to.</summary>
internal static class JournalFile
{
    /// <summary>
    /// Opens the file at its end for appending, made if missing. A crash or a full disk may have left half a line at
    /// the end; a line break keeps it apart from the next record. Throws as <see cref="FileStream"/> does.
    /// </summary>
    public static FileStream OpenAtEnd(string path, int bufferBytes = 4096)
    {
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferBytes);
        try
        {
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                var last = file.ReadByte();
                file.Seek(0, SeekOrigin.End);
                if (last != '\n') file.WriteByte((byte)'\n');
            }
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }
}
