/*
 * Checks the ELF and Mach-O symbol readers against the native libraries in the test output's
 * runtimes folder. The first two tests work on file bytes alone: known names must resolve, and
 * bytes of another format must give null. The last one joins file and process, using an exported
 * function to work out where the library was loaded and then comparing a setter's code in memory
 * with the code in the file.
 */
using System.Runtime.InteropServices;
using Cubrio.Desktop.Input;

namespace Cubrio.Desktop.Tests;

/// <summary>The symbol tables of the raylib libraries this program ships, where the GLFW hooks find GLFW's setters.</summary>
public sealed class LibrarySymbolsTests
{
    /// <summary>
    /// InitWindow is the anchor, a symbol the loader can look up by itself; the test on the loaded
    /// library measures the other addresses from it.
    /// </summary>
    private static readonly string[] Wanted = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwSetWindowRefreshCallback"];

    private static byte[] Shipped(string runtime, string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", file));

    [Theory]
    [InlineData("linux-x64", "libraylib.so", Architecture.X64)]
    [InlineData("osx-x64", "libraylib.dylib", Architecture.X64)]
    [InlineData("osx-arm64", "libraylib.dylib", Architecture.Arm64)]
    public void Each_shipped_library_lists_the_unexported_setters_beside_the_exported_anchor(string runtime, string file, Architecture machine)
    {
        var bytes = Shipped(runtime, file);
        LibrarySymbols? symbols = runtime.StartsWith("linux", StringComparison.Ordinal) ? ElfSymbols.Read(bytes, Wanted) : MachOSymbols.Read(bytes, Wanted);
        Assert.NotNull(symbols);
        Assert.Equal(machine, symbols.Machine);
        var values = Wanted.Select(name => symbols.ValueOf(name)).ToList();
        Assert.All(values, v => Assert.NotNull(v));
        // Distinct values catch a reader that resolves different names to the same address.
        Assert.Equal(Wanted.Length, values.Distinct().Count());
        Assert.All(Wanted, name => Assert.Equal(16, symbols.CodeOf(name, 16).Length));
        Assert.Null(symbols.ValueOf("glfwNoSuchFunction"));
    }

    [Fact]
    public void Files_of_another_format_give_no_table()
    {
        var windows = Shipped("win-x64", "raylib.dll");
        Assert.Null(ElfSymbols.Read(windows, Wanted));
        Assert.Null(MachOSymbols.Read(windows, Wanted));
        Assert.Null(ElfSymbols.Read(Shipped("osx-arm64", "libraylib.dylib"), Wanted));
        Assert.Null(MachOSymbols.Read(Shipped("linux-x64", "libraylib.so"), Wanted));
        // The right magic number with nothing after it must also give null rather than an
        // exception.
        Assert.Null(ElfSymbols.Read([0x7F, (byte)'E', (byte)'L', (byte)'F'], Wanted));
    }

    [Fact]
    public void On_linux_the_loaded_library_holds_at_base_plus_offset_the_code_its_file_lists()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64, "the shipped Linux library is for x86-64 Linux");
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "InitWindow");
        var symbols = ElfSymbols.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so")), Wanted)!;
        // The load base is the anchor's address in memory minus its value in the file: loaded at
        // 0x7F0000012000 with value 0x12000, the base is 0x7F0000000000. Adding the setter's value
        // to that base gives its address in this process.
        var loadedBase = (ulong)anchor - symbols.ValueOf("InitWindow")!.Value;
        var setter = (nint)(loadedBase + symbols.ValueOf("glfwSetMouseButtonCallback")!.Value);
        var loaded = new byte[16];
        Marshal.Copy(setter, loaded, 0, 16);
        // Sixteen equal bytes confirm that the computed address is where the setter's code really
        // lies.
        Assert.Equal(symbols.CodeOf("glfwSetMouseButtonCallback", 16).ToArray(), loaded);
    }
}
