using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// An Xvfb server of this test's own, stopped when disposed. The server picks a free display number itself
/// and reports it (-displayfd), so another program starting a server at the same moment cannot take ours.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _server;
    private Process? _windowManager;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    /// <param name="screen">Width x height x depth.</param>
    /// <param name="extraArguments">More server options, such as "-extension GLX" to turn OpenGL off.</param>
    public static VirtualScreen Start(string screen = "1024x1280x24", params string[] extraArguments)
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.FindOnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The number is written to standard output once the server takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        foreach (var a in extraArguments) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return new VirtualScreen(server, $":{number}");
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
        lock (errors) throw new InvalidOperationException($"Xvfb did not start: {errors}");
    }

    /// <summary>Starts openbox on the screen (minimising needs a window manager) and waits until it manages it.</summary>
    public void StartWindowManager()
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.FindOnPath("openbox")!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = Display;
        _windowManager = Process.Start(psi)!;
        _windowManager.OutputDataReceived += (_, _) => { };
        _windowManager.ErrorDataReceived += (_, _) => { };
        _windowManager.BeginOutputReadLine();
        _windowManager.BeginErrorReadLine();
        // The desktop count is a root property only a running window manager sets.
        var deadline = DateTime.UtcNow + StartLimit;
        while (Tool("xdotool", "get_num_desktops").ExitCode != 0)
        {
            if (_windowManager.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("openbox did not start");
            Thread.Sleep(50);
        }
    }

    /// <summary>Runs an X client program (xdotool, import) on this screen.</summary>
    public (int ExitCode, string Output) Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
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
        // The native half is what raylib's GLFW reads; a failure there would open the window on another screen.
        var failed = value is null ? unsetenv("DISPLAY") != 0 : setenv("DISPLAY", value, 1) != 0;
        if (failed) throw new InvalidOperationException($"cannot set DISPLAY to '{value}' for the native libraries");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Stops the server now, as a crash or the end of a session would.</summary>
    public void Kill()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (_windowManager is { HasExited: false })
        {
            _windowManager.Kill();
            _windowManager.WaitForExit(5000);
        }
        _windowManager?.Dispose();
        Kill();
        _server.Dispose();
    }
}
