namespace Cubrio.Platform.Systems;

/// <summary>
/// Writes log lines to the console and to the log file; keeps the last lines for tests. Logging never
/// throws: a console or file that cannot be written (a full disk) is reported once to stderr and the
/// run goes on.
/// </summary>
public sealed class Logger : IDisposable
{
    public static readonly Logger Null = new(null, echo: false);

    private StreamWriter? _file;
    private readonly TextWriter? _console;
    private readonly TextWriter _errors;
    private readonly Queue<string> _recent = new();
    private bool _failureReported;

    public Logger(string? filePath, bool echo = true)
        : this(filePath, echo ? Console.Out : null, Console.Error)
    {
    }

    internal Logger(string? filePath, TextWriter? console, TextWriter errors)
    {
        _console = console;
        _errors = errors;
        if (filePath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"cannot open {filePath}: {ex.Message}");
        }
    }

    /// <summary>How many recent lines are kept in memory.</summary>
    public int KeepRecent { get; set; } = 500;

    public IReadOnlyCollection<string> Recent => _recent;

    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        if (ReferenceEquals(this, Null)) return;
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level}: {message}";
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeepRecent) _recent.Dequeue();
            if (_console is not null) TryWrite(_console, line, "console");
            if (_file is not null) TryWrite(_file, line, "log file");
        }
        LineWritten?.Invoke(message);
    }

    private void TryWrite(TextWriter to, string line, string what)
    {
        try
        {
            to.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Keep trying later lines (the disk may free up), but say it only once.
            ReportFailure($"cannot write to the {what}: {ex.Message}; later failures go unreported");
        }
    }

    private void ReportFailure(string what)
    {
        if (_failureReported) return;
        _failureReported = true;
        try
        {
            _errors.WriteLine($"log: {what}");
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    public bool Contains(string fragment)
    {
        lock (_recent) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_recent)
        {
            var file = _file;
            _file = null;
            try
            {
                file?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportFailure($"cannot close the log file: {ex.Message}");
            }
        }
    }
}
