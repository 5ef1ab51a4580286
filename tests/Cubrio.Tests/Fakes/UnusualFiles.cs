using System.Runtime.InteropServices;

namespace Cubrio.Tests.Fakes;

/// <summary>What a hostile or damaged data folder holds in a file's place: named pipes, device links, folders, links.</summary>
internal static partial class UnusualFiles
{
    /// <summary>Makes a named pipe no one writes to: opening it for reading would wait for ever.</summary>
    public static void NamedPipe(string path)
    {
        if (MakeFifo(path, Convert.ToInt32("600", 8)) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>A link to /dev/zero, which reads without end and says it is empty.</summary>
    public static void EndlessLink(string path)
    {
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>Runs <paramref name="start"/> on a thread of its own and fails, rather than hangs, if it does not end.</summary>
    public static T Ends<T>(Func<T> start, string what)
    {
        var task = Task.Factory.StartNew(start, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), $"{what} hung");
        return task.Result;
    }

    public static UnixFileMode ModeOf(string path) =>
        OperatingSystem.IsWindows() ? UnixFileMode.None : File.GetUnixFileMode(path);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, int mode);
}
