using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Hosts;

/// <summary>What the probe found: why no window can be opened (null when one can be tried), and the X screen's size (0 where unknown).</summary>
internal readonly record struct DisplayCheck(string? Problem, int ScreenWidth, int ScreenHeight);

/// <summary>
/// Checks that an X display can be reached before raylib is asked for a window: when GLFW cannot start,
/// raylib 5.5 goes on regardless and the process dies in native code, leaving no message and no crash log.
/// </summary>
internal static unsafe class DisplayProbe
{
    // The probe's connection is held until raylib has made its own. An X server with no other client resets itself
    // when its last client leaves, and the window's connection would then wait out the reset: on a bare virtual screen
    // that was a quarter of the start-up.
    private static nint _x11, _held, _close;

    public static DisplayCheck Check()
    {
        // On Windows and macOS GLFW talks to the system's own window server, which is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(null, 0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return Fail("no X display (DISPLAY is not set); run with --headless, or under xvfb-run");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Fail("the X11 client library (libX11.so.6) is not installed");
        var kept = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return Fail("the X11 client library lacks XOpenDisplay");
            var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection == 0) return Fail($"the X display '{display}' cannot be opened; run with --headless, or under xvfb-run");
            var (width, height) = ScreenSize(x11, connection);
            Release();
            (_x11, _held, _close, kept) = (x11, connection, close, true);
            return new DisplayCheck(null, width, height);
        }
        finally
        {
            if (!kept) NativeLibrary.Free(x11);
        }
    }

    /// <summary>Closes the probe's connection; called once the window is made (or could not be).</summary>
    public static void Release()
    {
        if (_held != 0) ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_held);
        if (_x11 != 0) NativeLibrary.Free(_x11);
        (_x11, _held, _close) = (0, 0, 0);
    }

    private static DisplayCheck Fail(string problem) => new(problem, 0, 0);

    private static (int Width, int Height) ScreenSize(nint x11, nint connection)
    {
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
            return (0, 0);
        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(connection);
        return (((delegate* unmanaged[Cdecl]<nint, int, int>)displayWidth)(connection, screen),
            ((delegate* unmanaged[Cdecl]<nint, int, int>)displayHeight)(connection, screen));
    }
}
