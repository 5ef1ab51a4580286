using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Cubrio.Desktop.Tests;

/// <summary>The built program as a child process: its own screen (or none), its output, signals and its exit.</summary>
internal sealed partial class GameProcess : IDisposable
{
    public const int SigHup = 1;
    public const int SigQuit = 3;
    public const int SigTerm = 15;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <param name="display">The X display for the window; null for none.</param>
    /// <param name="home">A home folder of the test's own (its .asoundrc picks the sound device); null keeps this one's.</param>
    public static GameProcess Start(string? display, string? home, params string[] args) =>
        Start(display, home, "dotnet", [ProgramPath(), .. args]);

    private static GameProcess Start(string? display, string? home, string program, string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Set either way: a test in this process may have pointed DISPLAY at a screen of its own.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (home is not null) psi.Environment["HOME"] = home;
        foreach (var a in args) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Append(e.Data);
        process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        return game;
    }

    /// <summary>
    /// The program in a terminal of its own (a pseudo-terminal that <c>script</c> holds), so that ending
    /// <c>script</c> closes the terminal under it. <see cref="Id"/> is then that of <c>script</c>.
    /// </summary>
    public static GameProcess StartInTerminal(params string[] args)
    {
        var command = "exec " + string.Join(' ', new[] { "dotnet", ProgramPath() }.Concat(args).Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        return Start(null, null, "script", ["-q", "-c", command, "/dev/null"]);
    }

    /// <summary>Waits until <paramref name="file"/> holds <paramref name="fragment"/>; fails if the program ends first.</summary>
    public void WaitForText(string file, string fragment) =>
        WaitForText(file, fragment, () => _process.HasExited ? $"the program ended (exit code {_process.ExitCode})" : null, () => Output);

    /// <summary>Waits until <paramref name="file"/> holds <paramref name="fragment"/>, whatever became of the process started.</summary>
    public void WaitForTextOnly(string file, string fragment) => WaitForText(file, fragment, () => null, () => Output);

    private static void WaitForText(string file, string fragment, Func<string?> whyNot, Func<string> output)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!(File.Exists(file) && ReadShared(file).Contains(fragment, StringComparison.Ordinal)))
        {
            if (whyNot() is { } reason) Assert.Fail($"{reason} before '{fragment}' was in {file}\n{output()}");
            if (DateTime.UtcNow > deadline) Assert.Fail($"'{fragment}' was not in {file} within {Limit.TotalSeconds} s\n{output()}");
            Thread.Sleep(50);
        }
    }

    public void Kill() => _process.Kill();

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>Whether the program ignores or blocks the signal, from its masks in /proc; false where they cannot be read.</summary>
    public bool IgnoresOrBlocks(int signal)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines($"/proc/{_process.Id}/status");
        }
        catch (IOException)
        {
            return false;
        }
        var bit = 1UL << (signal - 1);
        return lines.Any(line => (line.StartsWith("SigIgn:", StringComparison.Ordinal) || line.StartsWith("SigBlk:", StringComparison.Ordinal))
            && (Convert.ToUInt64(line[7..].Trim(), 16) & bit) != 0);
    }

    /// <summary>The exit code once the program has ended by itself; fails the test if it does not.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"the program did not end within {Limit.TotalSeconds} s\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Reads a file the program may still be writing.</summary>
    public static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>
    /// The desktop project's own build of the program (its folder has the deps file that points the runtime
    /// at raylib's native library), in the configuration these tests were built in.
    /// </summary>
    private static string ProgramPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var d = here; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Cubrio.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Cubrio.Desktop", "bin", configuration, framework, "Cubrio.dll");
            if (File.Exists(dll)) return dll;
            break;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "Cubrio.dll");
        Assert.True(File.Exists(beside), "Cubrio.dll was not built");
        return beside;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
