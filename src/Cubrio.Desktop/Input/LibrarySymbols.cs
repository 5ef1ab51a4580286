using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Input;

/// <summary>
/// A native library's function symbols, from its file's full symbol table (which also lists the functions it
/// does not export). A symbol's value is its address relative to where the library is loaded.
/// </summary>
internal abstract class LibrarySymbols
{
    /// <summary>The processor the file was built for; null for one of no interest here.</summary>
    public Architecture? Machine { get; protected init; }

    /// <summary>A function's address relative to the loaded library's base; null when the table does not list it.</summary>
    public abstract ulong? ValueOf(string name);

    /// <summary>
    /// The first bytes of a function as the file holds them, to compare with what is loaded at the address
    /// worked out for it: a library other than the one read would not match. Empty when out of the file.
    /// </summary>
    public abstract ReadOnlySpan<byte> CodeOf(string name, int length);

    /// <summary>The reader for this system's library format (ELF on Linux, Mach-O on macOS); null elsewhere or for another format.</summary>
    public static LibrarySymbols? Read(byte[] file, string[] wanted)
    {
        if (OperatingSystem.IsLinux()) return ElfSymbols.Read(file, wanted);
        if (OperatingSystem.IsMacOS()) return MachOSymbols.Read(file, wanted);
        return null;
    }
}
