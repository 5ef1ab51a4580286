using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Hosts;

/// <summary>
/// Ends the run in order when the window system goes away under it. Xlib ends the process by itself when
/// its connection to the X server breaks (the server stopped, the session ended), and raylib goes on after
/// a window it could not make until it dies in native code: either way nothing would be saved or logged.
/// Here the log says why, the emergency save runs, and the process exits with the failure code.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private static Logger? _log;
    private static Action? _emergencySave;
    private static nint _previousHandler;
    private static bool _installed;
    private static int _ending;

    /// <summary>From now on a lost display logs to <paramref name="log"/> and runs <paramref name="emergencySave"/> before the exit.</summary>
    public static void Watch(Logger log, Action? emergencySave)
    {
        _log = log;
        _emergencySave = emergencySave;
        if (_installed || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        // GLFW opens the same libX11 at run time; the handler is process-wide, so the library stays loaded.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        _previousHandler = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnIoError);
        _installed = true;
    }

    /// <summary>The window is closed: a lost display is no longer this run's business.</summary>
    public static void Unwatch()
    {
        _log = null;
        _emergencySave = null;
    }

    /// <summary>Logs <paramref name="why"/>, saves, and exits; never returns, since native code cannot go on.</summary>
    [DoesNotReturn]
    public static void End(string why)
    {
        // Exiting may close the broken connection once more and come back here: leave at once then.
        if (Interlocked.Exchange(ref _ending, 1) != 0) ExitNow(Launcher.ExitFailed);
        var log = _log;
        try
        {
            log?.Error($"{why}: saving and quitting");
            _emergencySave?.Invoke();
            log?.Info("saved before quitting");
        }
        catch (Exception ex)
        {
            log?.Error($"the save before quitting failed: {ex.GetType().Name}: {ex.Message}");
        }
        try
        {
            Console.Error.WriteLine($"cubrio: {why}; saved and quit");
        }
        catch (IOException)
        {
            // A logout takes the terminal with the display; the log has the line.
        }
        Environment.Exit(Launcher.ExitFailed);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display)
    {
        if (_log is null)
        {
            // No window of ours: Xlib's own handling (a message and exit), as before this one was set.
            return _previousHandler != 0 ? ((delegate* unmanaged[Cdecl]<nint, int>)_previousHandler)(display) : 0;
        }
        End("the connection to the X display was lost");
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    [DoesNotReturn]
    private static partial void ExitNow(int code);
}
