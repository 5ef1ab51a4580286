using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Input;

/// <summary>Which loaded native library holds an address, asked of the system's dynamic linker.</summary>
internal static unsafe class LoadedFile
{
    /// <summary>
    /// The path and the load address of the library whose mapped code or data holds <paramref name="address"/>;
    /// null where no library maps it (or the linker cannot say).
    /// </summary>
    public static (string Path, nint Base)? Of(nint address)
    {
        var dladdr = OperatingSystem.IsMacOS() ? Find("/usr/lib/libSystem.B.dylib") : Find("libc.so.6") ?? Find("libdl.so.2");
        if (dladdr is not { } call) return null;
        // Dl_info: the file's name, its base, the nearest symbol's name and address.
        var info = stackalloc nint[4];
        var found = ((delegate* unmanaged[Cdecl]<nint, nint*, int>)call)(address, info);
        if (found == 0 || info[0] == 0) return null;
        return Marshal.PtrToStringUTF8(info[0]) is { } path ? (path, info[1]) : null;
    }

    private static nint? Find(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "dladdr", out var call) ? call : null;
    }
}
