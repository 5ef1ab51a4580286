using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// The crash reporter's half of crash.log: lines and exceptions the kit reports, appended beside the
/// exceptions the frame loop writes there. Never throws: it runs when something has already gone wrong.
/// </summary>
internal sealed class CrashReportFile(string path, Logger log, long maxBytes = CrashLogFile.DefaultMaxBytes)
{
    private readonly Lock _lock = new();
    private bool _failureLogged;

    public string Path { get; } = path;

    public void Line(string? line) => Append($"{DateTime.Now:O} crash reporter: {line}{Environment.NewLine}");

    public void Exception(Exception? exception)
    {
        string text;
        try
        {
            text = exception?.ToString() ?? "(no exception)";
        }
        catch (Exception ex)
        {
            // An exception's own ToString can fail; its type and message still say what happened.
            text = $"{exception!.GetType().FullName}: {SafeMessage(exception)} (its details could not be read: {ex.GetType().Name})";
        }
        Append($"{DateTime.Now:O} crash reporter: exception{Environment.NewLine}{text}{Environment.NewLine}");
    }

    private static string SafeMessage(Exception exception)
    {
        try
        {
            return exception.Message;
        }
        catch (Exception)
        {
            return "(no message)";
        }
    }

    private void Append(string text)
    {
        lock (_lock)
        {
            try
            {
                CrashLogFile.Append(Path, text, maxBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    log.Error($"analytics: cannot write {Path}: {ex.Message}; crash reports go to this log instead");
                }
                log.Error(text.TrimEnd());
            }
        }
    }
}
