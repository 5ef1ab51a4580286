/*
 * Prepares a data folder with symbolic links or named pipes where the program expects its own
 * files, runs the program on it, and inspects what is left on disk. The order matters: entries are
 * planted before the launch, and contents, kinds and modes are read once it has returned. Two
 * tests go through Run, which puts a time limit on the launch; the other two call Launcher.Run
 * directly with arguments of their own. The last test plants nothing and checks the permissions of
 * what a run creates.
 */
using System.Runtime.InteropServices;
using Cubrio.Platform.Storage;

namespace Cubrio.Desktop.Tests;

/// <summary>The whole program, headless in this process, on a data folder someone has planted links and pipes in.</summary>
[Collection(nameof(InProcessGame))]
public sealed partial class HostileDataFolderTests
{
    private const string OutsideText = "the user's own file\n";

    private static readonly string[] AppendedFiles = ["log.txt", "analytics.jsonl", "attribution.jsonl", "crash.log"];

    private static readonly string[] Temporaries = ["prefs.json.tmp", "consent.json.tmp", "attribution_install.json.tmp", "prefs.json.bak.tmp"];

    private static readonly string[] ReadFiles = ["prefs.json", "consent.json", "ad_network.json", "remote_config.json", "cubrio.lock"];

    /// <summary>
    /// Runs the program on a thread of its own, so a run stuck on a blocking file fails the test
    /// after 90 seconds instead of holding it up for good. The error text is set only once the run
    /// has finished.
    /// </summary>
    private static int Run(TempFolder dir, out string stderr, string more = "")
    {
        // An empty extra argument leaves a trailing space here; removing empty entries keeps it
        // from reaching the program as an empty argument.
        var args = $"--headless --autoplay --seed 3 --time-scale 4 --quit-after-seconds 20 --data-dir {dir.Path} {more}".Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var errors = new StringWriter();
        var run = Task.Factory.StartNew(() => Launcher.Run(args, TextWriter.Null, errors), TaskCreationOptions.LongRunning);
        Assert.True(run.Wait(TimeSpan.FromSeconds(90)), "the run hung");
        stderr = errors.ToString();
        return run.Result;
    }

    [UnixFact]
    public void Links_planted_as_its_files_take_no_write_and_the_run_still_plays_and_saves()
    {
        using var dir = new TempFolder();
        var outside = dir.File("outside");
        Directory.CreateDirectory(outside);
        // The stats temporary joins the list because this run is also asked to write stats.json.
        var planted = AppendedFiles.Concat(Temporaries).Append("stats.json.tmp").ToArray();
        foreach (var name in planted)
        {
            // Each target starts with known text, so a write that followed the link would show up
            // as changed content outside the data folder.
            File.WriteAllText(Path.Combine(outside, name), OutsideText);
            File.CreateSymbolicLink(dir.File(name), Path.Combine(outside, name));
        }

        var code = Run(dir, out var stderr, $"--stats {dir.File("stats.json")}");

        Assert.True(code == Launcher.ExitOk, stderr);
        Assert.True(File.Exists(dir.File("stats.json")));
        foreach (var name in planted) Assert.Equal(OutsideText, File.ReadAllText(Path.Combine(outside, name)));
        Assert.True(new FileInfo(dir.File("prefs.json")).Length > 0, "the game was saved all the same");
        // Its temporary was planted as a link, so moving that link into place would have made
        // prefs.json a link too. A null target rules this out.
        Assert.Null(new FileInfo(dir.File("prefs.json")).LinkTarget);
    }

    [UnixFact]
    public void Pipes_planted_as_the_files_it_reads_neither_hang_the_start_nor_stop_the_save()
    {
        using var dir = new TempFolder();
        foreach (var name in ReadFiles)
        {
            // C# has no octal literals, so the mode is parsed in base 8: 600 gives 384, read and
            // write for the owner. Opening such a pipe for reading normally blocks until a writer
            // appears, and here none does.
            if (MakeFifo(dir.File(name), Convert.ToInt32("600", 8)) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
        }

        var code = Run(dir, out var stderr);

        Assert.True(code == Launcher.ExitOk, stderr);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("not a regular file", log, StringComparison.Ordinal);
        // Both names began as pipes, so finding regular files shows that the save replaced them.
        Assert.Equal(FileKind.Regular, DataFile.KindOf(dir.File("prefs.json")));
        Assert.Equal(FileKind.Regular, DataFile.KindOf(dir.File("consent.json")));
    }

    [UnixFact]
    public void A_pipe_or_a_device_as_the_comparison_source_is_refused_before_anything_is_played()
    {
        using var dir = new TempFolder();
        var pipe = dir.File("b.json");
        if (MakeFifo(pipe, Convert.ToInt32("600", 8)) != 0) throw new IOException("mkfifo failed");
        // The pipe would block its reader, while /dev/zero delivers bytes without end; neither may
        // be read as a configuration.
        foreach (var source in new[] { pipe, "/dev/zero" })
        {
            var stderr = new StringWriter();
            var code = Launcher.Run(["--headless", "--autoplay", "--quit-after-frames", "60", "--data-dir", dir.File("data"),
                "--report", dir.File("r.html"), "--compare-config", source], TextWriter.Null, stderr);

            Assert.Equal(Launcher.ExitUsage, code);
            Assert.Contains("not a regular file", stderr.ToString(), StringComparison.Ordinal);
        }
        // The missing folder shows that the refusal came before any data was set up.
        Assert.False(Directory.Exists(dir.File("data")));
    }

    [UnixFact]
    public void What_the_run_makes_is_the_users_alone()
    {
        using var dir = new TempFolder();
        // Left uncreated, so that its mode is the one the program gives it.
        var data = dir.File("data");

        var args = $"--headless --autoplay --seed 3 --quit-after-seconds 10 --data-dir {data} --analytics-endpoint http://127.0.0.1:9/collect --offline".Split(' ');
        Assert.Equal(Launcher.ExitOk, Launcher.Run(args, TextWriter.Null, TextWriter.Null));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(data));
        foreach (var entry in Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories))
        {
            // Directories also need the execute bit, without which their owner could not enter
            // them.
            var expected = Directory.Exists(entry) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : DataFile.Private;
            Assert.True(Mode(entry) == expected, $"{entry} is {Mode(entry)}");
        }
    }

    private static UnixFileMode Mode(string path) => OperatingSystem.IsWindows() ? UnixFileMode.None : File.GetUnixFileMode(path);

    /// <summary>
    /// Returns 0 on success; SetLastError keeps the error number for the message of a failed call.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, int mode);
}
