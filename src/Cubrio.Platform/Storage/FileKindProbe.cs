using System.Runtime.InteropServices;

namespace Cubrio.Platform.Storage;

/// <summary>What stands at a path, without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,

    /// <summary>A named pipe, a device or a socket: opening one may block, and reading one may never end.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a named pipe or a device before anything opens it: .NET names both "Normal", and
/// opening a pipe blocks until a writer comes. Linux answers through statx, whose record has one layout on every
/// architecture; elsewhere the answer is the best .NET gives (a zero-length entry may be a pipe, which is why
/// <see cref="DataFile"/> never opens one).
/// </summary>
internal static partial class FileKindProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;

    private static bool _statxMissing;

    public static FileKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing && Statx(path, followLinks) is { } kind) return kind;
        return Portable(path, followLinks);
    }

    private static FileKind? Statx(string path, bool followLinks)
    {
        Span<byte> record = stackalloc byte[256];
        try
        {
            if (StatxCall(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(record)) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                return errno is NoEntry or NotAFolder ? FileKind.Missing : null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // An old C library: the portable answer still keeps pipes from being opened.
            _statxMissing = true;
            return null;
        }
        var type = BitConverter.ToUInt16(record[ModeOffset..]) & TypeMask;
        return type switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            LinkType => FileKind.Link,
            _ => FileKind.Special,
        };
    }

    private static FileKind Portable(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists && Directory.Exists(path)) info = new DirectoryInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks) return FileKind.Link;
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (info is FileInfo && Directory.Exists(info.FullName)) info = new DirectoryInfo(info.FullName);
        }
        if (info is DirectoryInfo { Exists: true }) return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatxCall(int dirFd, string path, int flags, uint mask, ref byte record);
}
