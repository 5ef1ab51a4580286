namespace Cubrio.Platform.Systems;

/// <summary>
/// Writes log lines to the console and to the log file; keeps the last lines for tests. Safe from any
/// thread: background services log beside the frame loop, so a line is written whole under a lock.
/// </summary>
public sealed class Logger : IDisposable
{
    public static readonly Logger Null = new(null, echo: false);

    private StreamWriter? _file;
    private readonly bool _echo;
    private readonly Queue<string> _recent = new();

    public Logger(string? filePath, bool echo = true)
    {
        _echo = echo;
        if (filePath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log: cannot open {filePath}: {ex.Message}");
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
            WriteToFile(line);
        }
        if (_echo) Console.WriteLine(line);
        LineWritten?.Invoke(message);
    }

    /// <summary>Holds the lock. A full disk or a lost file ends the file half of the log, never the caller's work.</summary>
    private void WriteToFile(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var file = _file;
            _file = null;
            try
            {
                file.Dispose();
            }
            catch (Exception closeEx) when (closeEx is IOException or UnauthorizedAccessException)
            {
                // The file is given up either way.
            }
            Console.Error.WriteLine($"log: the log file stopped taking lines ({ex.Message}); the log goes on in the console only");
        }
    }

    public bool Contains(string fragment)
    {
        lock (_recent) return _recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // A background service may still log after the end; such a line reaches the console and the recent lines only.
        lock (_recent)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
