using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Input;

/// <summary>Which file a loaded native library came from, asked of the system's dynamic linker.</summary>
internal static unsafe class LoadedFile
{
    /// <summary>The path of the library that holds <paramref name="address"/>; null where the linker cannot say.</summary>
    public static string? PathOf(nint address)
    {
        var dladdr = OperatingSystem.IsMacOS() ? Find("/usr/lib/libSystem.B.dylib") : Find("libc.so.6") ?? Find("libdl.so.2");
        if (dladdr is not { } call) return null;
        // Dl_info: the file's name, its base, the nearest symbol's name and address.
        var info = stackalloc nint[4];
        var found = ((delegate* unmanaged[Cdecl]<nint, nint*, int>)call)(address, info);
        return found == 0 || info[0] == 0 ? null : Marshal.PtrToStringUTF8(info[0]);
    }

    private static nint? Find(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "dladdr", out var call) ? call : null;
    }
}
