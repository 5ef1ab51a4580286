using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Tests;

/// <summary>A test's own connection to an X screen: what a window manager or a person does to a window, and what the screen shows.</summary>
internal sealed unsafe partial class XClient : IDisposable
{
    private const int ClientMessage = 33;
    private const int ZPixmap = 2;

    private readonly nint _display;

    public XClient(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException($"cannot open the X display {display}");
    }

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(ulong window)
    {
        // XClientMessageEvent on a 64-bit system, in longs: type, serial, send_event, display, window,
        // message_type, format, then the five longs of data; the whole XEvent union is 24 longs.
        var e = stackalloc long[24];
        e[0] = ClientMessage;
        e[3] = _display;
        e[4] = (long)window;
        e[5] = (long)XInternAtom(_display, "WM_PROTOCOLS", 0);
        e[6] = 32;
        e[7] = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        // A request that never left would leave the test waiting for a close that cannot come.
        if (XSendEvent(_display, (nuint)window, 0, 0, e) == 0) throw new InvalidOperationException($"the X server refused the close request for window {window}");
        _ = XFlush(_display);
    }

    /// <summary>The colour the screen shows at (x, y), as red, green, blue.</summary>
    public (int R, int G, int B) PixelAt(int x, int y)
    {
        var image = XGetImage(_display, XDefaultRootWindow(_display), x, y, 1, 1, nuint.MaxValue, ZPixmap);
        if (image == 0) throw new InvalidOperationException($"cannot read the screen at ({x}, {y})");
        try
        {
            // A 24-bit screen: 8 bits each of red, green and blue from the top down.
            var pixel = XGetPixel(image, 0, 0);
            return ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, long* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);
}
