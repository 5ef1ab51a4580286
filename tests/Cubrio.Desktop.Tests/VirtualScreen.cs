using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cubrio.Desktop.Tests;

/// <summary>An Xvfb server of this test's own on a free display number, stopped when disposed.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen Start(string screen = "1024x1280x24")
    {
        for (var n = 170; n < 260; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(XvfbFactAttribute.FindOnPath("Xvfb")!)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            // The server is ready once its socket exists; one that lost a race for the number exits instead.
            for (var i = 0; i < 200 && !server.HasExited && !File.Exists(socket); i++) Thread.Sleep(25);
            if (!server.HasExited && File.Exists(socket)) return new VirtualScreen(server, $":{n}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    /// <summary>
    /// Points this process's native code (GLFW, Xlib) at the screen until disposed. The runtime's own
    /// environment setter does not reach the C library's environment on Unix, so both are set.
    /// </summary>
    public IDisposable UseAsDisplay()
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(Display);
        return new Restore(() => SetDisplay(previous));
    }

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
