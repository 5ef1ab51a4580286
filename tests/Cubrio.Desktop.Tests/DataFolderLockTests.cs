/*
 * Starts one copy of the game as a real process and, while it holds the data folder, runs a second
 * through Launcher.Run in this process. The order matters: the first copy must have logged its
 * start before the second tries, and must be fully gone before the last run. What each copy did is
 * read from the shared log.txt.
 */
using System.Diagnostics;

namespace Cubrio.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second one must not start.</summary>
[Collection(nameof(InProcessGame))]
public sealed class DataFolderLockTests
{
    /// <summary>
    /// The longest WaitUntil polls before the test fails.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_touches_nothing_until_the_first_one_is_gone()
    {
        using var dir = new TempFolder();
        using var first = StartFirstCopy(dir);
        try
        {
            // Without this wait the second copy could reach the folder first and start normally.
            WaitUntil(() => LogText(dir).Contains("Cubrio starting", StringComparison.Ordinal), first, "the first copy to start");

            var stderr = new StringWriter();
            var exit = Launcher.Run(Args(dir, "--quit-after-frames 30"), TextWriter.Null, stderr);

            Assert.Equal(Launcher.ExitFailed, exit);
            Assert.Contains("in use by another running copy", stderr.ToString(), StringComparison.Ordinal);
            // The first copy goes on writing its own log and store; the second one added nothing to either.
            Assert.Equal(1, StartLines(dir));
            Assert.False(File.Exists(dir.File("crash.log")));
        }
        finally
        {
            // Killed outright, as kill -9 would: the lock must not outlive the process.
            first.Kill();
            // Kill only asks for the end; the lock may still be held until the process has really
            // exited.
            first.WaitForExit();
        }
        var afterwards = new StringWriter();
        var code = Launcher.Run(Args(dir, "--quit-after-frames 30"), TextWriter.Null, afterwards);
        Assert.True(code == Launcher.ExitOk, $"exit {code}: {afterwards}");
    }

    /// <summary>
    /// The data folder is the temporary folder itself, so log.txt and crash.log lie directly in it.
    /// Its path must not contain a space.
    /// </summary>
    private static string[] Args(TempFolder dir, string more) =>
        $"--headless --offline --seed 5 --data-dir {dir.Path} {more}".Split(' ');

    /// <summary>The program in a process of its own, running far longer than the test needs it.</summary>
    private static Process StartFirstCopy(TempFolder dir)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Runs the program's dll from the test's own output folder.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubrio.dll"));
        foreach (var a in Args(dir, "--quit-after-frames 2000000000")) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The output is thrown away but must be read: with a redirected pipe left full, the child
        // would block on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// One line per copy that got as far as starting, so 1 means the second was stopped before it.
    /// </summary>
    private static int StartLines(TempFolder dir) =>
        LogText(dir).Split('\n').Count(l => l.Contains("Cubrio starting", StringComparison.Ordinal));

    private static string LogText(TempFolder dir)
    {
        try
        {
            // The first copy may have the log open for writing, so the reader has to allow that
            // sharing or the open can fail.
            using var fs = new FileStream(dir.File("log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(fs).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            // Before the first copy has created its log there is simply nothing to read yet, and
            // WaitUntil asks again.
            return "";
        }
    }

    private static void WaitUntil(Func<bool> done, Process first, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Gives up at once when the process has died, instead of polling until the limit;
            // ExitCode can be read only after it has exited.
            if (first.HasExited) Assert.Fail($"the first copy ended (exit {first.ExitCode}) before {what}");
            if (clock.Elapsed > Limit) Assert.Fail($"waited {Limit.TotalSeconds} s for {what}");
            Thread.Sleep(20);
        }
    }
}
