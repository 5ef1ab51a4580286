using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Hosts;

/// <summary>
/// Checks that an X display can be reached before raylib is asked for a window: when GLFW cannot start,
/// raylib 5.5 goes on regardless and the process dies in native code, leaving no message and no crash log.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        // On Windows and macOS GLFW talks to the system's own window server, which is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set); run with --headless, or under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library lacks XOpenDisplay";
            var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection == 0) return $"the X display '{display}' cannot be opened; run with --headless, or under xvfb-run";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
