using System.Runtime.InteropServices;

namespace Cubrio.Desktop;

/// <summary>
/// Turns the ways the system asks a program to end (Ctrl+C, a closed terminal, a logout or shutdown, a plain
/// kill) into one stop request that the frame loop sees, so each ends the run like closing the window:
/// paused, saved, then quit. Once a stop is under way a further signal is left to the system, which ends
/// the program at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _reason;

    private StopSignals()
    {
        Console.CancelKeyPress += OnCancelKey;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public static StopSignals Listen() => new();

    public bool Requested => _reason is not null;

    /// <summary>What asked for the stop, for the log; null while nothing has.</summary>
    public string? Reason => _reason;

    // Both handlers run on a thread of their own: they only set the flag, and the frame loop does the rest.
    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        if (_reason is not null) return;
        e.Cancel = true;
        // The break key is how .NET reports SIGQUIT (Ctrl+\) on Unix: the log names what was really sent.
        _reason = e.SpecialKey == ConsoleSpecialKey.ControlBreak ? OperatingSystem.IsWindows() ? "Ctrl+Break" : "SIGQUIT" : "Ctrl+C";
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_reason is not null) return;
        context.Cancel = true;
        _reason = context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGHUP => "SIGHUP",
            var other => other.ToString(),
        };
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKey;
        foreach (var registration in _registrations) registration.Dispose();
    }
}
