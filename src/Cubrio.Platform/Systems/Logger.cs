namespace Cubrio.Platform.Systems;

/// <summary>
/// Writes log lines to the console and to the log file; keeps the last lines for tests. Logging never
/// throws: a console or file that cannot be written (a full disk) is reported once to stderr and the
/// run goes on. The file is capped: once it reaches <see cref="MaxFileBytes"/> (at the start or during
/// a run) it becomes the previous file (log.txt to log.1.txt) and a new one begins.
/// </summary>
public sealed class Logger : IDisposable
{
    public static readonly Logger Null = new(null, echo: false);

    /// <summary>Enough for many long runs; at most twice this stays on disk.</summary>
    public const long MaxFileBytes = 5L << 20;

    private readonly string? _path;
    private StreamWriter? _file;
    private long _fileBytes;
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
        _path = filePath;
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) Storage.DataFile.CreateFolder(dir);
            var existing = new FileInfo(filePath);
            if (existing.Exists && existing.LinkTarget is null && existing.Length >= MaxFileBytes) MoveToPrevious();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"cannot make room for {filePath}: {ex.Message}");
        }
        OpenFile();
    }

    private string PreviousPath =>
        Path.Combine(Path.GetDirectoryName(_path) ?? "", Path.GetFileNameWithoutExtension(_path) + ".1" + Path.GetExtension(_path));

    private void MoveToPrevious() => File.Move(_path!, PreviousPath, overwrite: true);

    private void OpenFile()
    {
        try
        {
            // A link or a pipe planted as the log is refused, never written through; the console still has every line.
            var fs = Storage.DataFile.OpenAppend(_path!);
            _fileBytes = fs.Length;
            _file = new StreamWriter(fs) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"cannot open {_path}: {ex.Message}");
        }
    }

    /// <summary>Called under the lock once the file has reached the cap.</summary>
    private void StartNewFile()
    {
        CloseFile();
        try
        {
            MoveToPrevious();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Carry on in the same file; the next try comes a cap's worth of lines later.
            ReportFailure($"cannot move {_path} to {PreviousPath}: {ex.Message}");
        }
        OpenFile();
        _fileBytes = 0;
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
        // Stand-ins log from their worker threads too; one lock keeps the file's lines whole.
        lock (_recent)
        {
            _recent.Enqueue(line);
            while (_recent.Count > KeepRecent) _recent.Dequeue();
            if (_console is not null) TryWrite(_console, line, "console");
            if (_file is not null && TryWrite(_file, line, "log file"))
            {
                _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (_fileBytes >= MaxFileBytes) StartNewFile();
            }
        }
        LineWritten?.Invoke(message);
    }

    private bool TryWrite(TextWriter to, string line, string what)
    {
        try
        {
            to.WriteLine(line);
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Keep trying later lines (the disk may free up), but say it only once.
            ReportFailure($"cannot write to the {what}: {ex.Message}; later failures go unreported");
            return false;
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
        lock (_recent) CloseFile();
    }

    private void CloseFile()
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
