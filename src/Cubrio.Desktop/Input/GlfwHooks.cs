using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubrio.Platform.Systems;
using Raylib_cs;

namespace Cubrio.Desktop.Input;

/// <summary>
/// Two GLFW callbacks raylib does not offer:
/// <list type="bullet">
/// <item>every press and release of the left mouse button as GLFW reports it, before raylib folds them into one
/// state per frame (a press and its release between two frames would be lost there); raylib's own callback is kept
/// and called after ours, so raylib still sees every button;</item>
/// <item>the window's repaint request: where no compositor keeps the window's pixels, uncovering it loses them, and
/// a renderer that leaves an unchanged picture on the screen must then draw it again.</item>
/// </list>
/// GLFW's own setters are the way in, but raylib's libraries for Linux and macOS do not export them: their full
/// symbol tables still list them, so an address is the loaded library's base plus that offset, the base found from
/// an exported function (<c>InitWindow</c>). raylib's Windows library keeps no such table; there the mouse is polled
/// between frames, and the desktop's compositor always keeps the window's pixels.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const string Anchor = "InitWindow";
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string RefreshSetter = "glfwSetWindowRefreshCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const int CheckedBytes = 16;
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _chained;
    private static PointerEdges? _edges;
    private static volatile bool _repaintAsked;

    /// <summary>Whether the repaint request is heard (see <see cref="TakeRepaint"/>).</summary>
    public static bool HearsRepaints { get; private set; }

    /// <summary>True once after the window asked to be drawn again since the last call.</summary>
    public static bool TakeRepaint()
    {
        if (!_repaintAsked) return false;
        _repaintAsked = false;
        return true;
    }

    /// <summary>
    /// Puts the hook in after the window is open; false, with one log line saying why, where it cannot be (no
    /// symbol table, another system, a library that does not match what was read), and the caller polls instead.
    /// </summary>
    public static bool Install(PointerEdges edges, Logger log)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || !Environment.Is64BitProcess)
        {
            log.Info("input: the mouse is polled between frames (no button hook on this system)");
            return false;
        }
        var why = TryInstall(edges);
        if (why is null)
        {
            log.Info(HearsRepaints
                ? "input: every mouse press and release is heard (button hook in place); so are the window's repaint requests"
                : "input: every mouse press and release is heard (button hook in place)");
            return true;
        }
        log.Info($"input: the mouse is polled between frames ({why})");
        return false;
    }

    private static string? TryInstall(PointerEdges edges)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(library, Anchor, out var anchor)) return $"raylib exports no {Anchor}";
        if (LoadedFile.Of(anchor) is not { } loaded) return "the loaded library's file is unknown";
        var path = loaded.Path;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path} could not be read: {ex.Message}";
        }
        var symbols = LibrarySymbols.Read(file, [Anchor, Setter, CurrentContext, RefreshSetter]);
        if (symbols is null) return $"{Path.GetFileName(path)} has no symbol table";
        if (symbols.Machine != RuntimeInformation.ProcessArchitecture) return $"{Path.GetFileName(path)} is for another machine";
        if (symbols.ValueOf(Anchor) is not { } anchorValue || symbols.ValueOf(Setter) is not { } setterValue
            || symbols.ValueOf(CurrentContext) is not { } contextValue)
            return $"{Path.GetFileName(path)} does not list {Setter}";
        var loadedBase = (ulong)anchor - anchorValue;
        var setter = (nint)(loadedBase + setterValue);
        var context = (nint)(loadedBase + contextValue);
        // Calling a wrong address would crash: the base worked out must be the linker's (and see IsTheFilesCode).
        if ((nint)loadedBase != loaded.Base) return "the library's base is not where its symbols place it";
        foreach (var (name, address) in new[] { (Anchor, anchor), (Setter, setter), (CurrentContext, context) })
        {
            if (!IsTheFilesCode(symbols, loaded, name, address)) return $"the loaded code of {name} is not the file's";
        }
        var window = ((delegate* unmanaged[Cdecl]<nint>)context)();
        if (window == 0) return "no current window";
        _edges = edges;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        _chained = set(window, &OnButton);
        // raylib sets no repaint callback of its own, so there is none to chain.
        if (symbols.ValueOf(RefreshSetter) is { } refreshValue && IsTheFilesCode(symbols, loaded, RefreshSetter, (nint)(loadedBase + refreshValue)))
        {
            var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)(nint)(loadedBase + refreshValue);
            setRefresh(window, &OnRefresh);
            HearsRepaints = true;
        }
        return null;
    }

    /// <summary>
    /// Calling a wrong address would crash: it must lie in the library's own mapping, and the code there must be the
    /// code the file holds for that function.
    /// </summary>
    private static bool IsTheFilesCode(LibrarySymbols symbols, (string Path, nint Base) loaded, string name, nint address)
    {
        if (LoadedFile.Of(address) is not { } holder || holder.Base != loaded.Base) return false;
        var expected = symbols.CodeOf(name, CheckedBytes);
        return expected.Length == CheckedBytes && expected.SequenceEqual(new ReadOnlySpan<byte>((void*)address, CheckedBytes));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window) => _repaintAsked = true;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release && _edges is { } edges)
        {
            // raylib has the cursor where the button went, from the motion GLFW reported before it.
            Vector2 at = Raylib.GetMousePosition();
            edges.Add(action == Press, at);
        }
        if (_chained is not null) _chained(window, button, action, mods);
    }

    /// <summary>Takes the hooks out of the frame's way: presses are no longer recorded (raylib's callback still runs).</summary>
    public static void Detach()
    {
        _edges = null;
        _repaintAsked = false;
    }
}
