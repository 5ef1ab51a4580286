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

    /// <summary>Puts a black window of this client's own over the screen's (x, y, w, h), as another program's window would.</summary>
    public ulong Cover(int x, int y, int w, int h)
    {
        var root = XDefaultRootWindow(_display);
        var window = XCreateSimpleWindow(_display, root, x, y, (uint)w, (uint)h, 0, 0, 0);
        // Placed where asked, with no window manager to move it.
        var attributes = stackalloc long[14];
        attributes[11] = 1; // override_redirect, in XSetWindowAttributes on a 64-bit system
        _ = XChangeWindowAttributes(_display, window, 1 << 9, attributes);
        _ = XMapRaised(_display, window);
        _ = XSync(_display, 0);
        return window;
    }

    /// <summary>Takes a window of <see cref="Cover"/> away again, uncovering what was under it.</summary>
    public void Uncover(ulong window)
    {
        _ = XDestroyWindow(_display, (nuint)window);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeWindowAttributes(nint display, nuint window, nuint valueMask, long* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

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
