namespace Cubrio.Game.Art;

/// <summary>
/// Where the art and the start-up sounds are made: a few pool threads, not all of them. Fifty-odd pictures handed to
/// the whole pool kept every core allocating at once; the collector's lock and the kernel's memory map were then
/// fought over by the very threads that open the window (the OpenGL driver maps and relocates tens of megabytes
/// there), and the window took a fifth longer to open. On a few threads the art is still drawn well before the
/// window is ready.
/// </summary>
internal static class StartWork
{
    /// <summary>At most four threads, and always one core left to the thread that opens the window.</summary>
    public static readonly int Threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    // Hidden from what the work itself starts, which goes to the whole pool as usual.
    private static readonly TaskFactory Factory = new(CancellationToken.None, TaskCreationOptions.HideScheduler, TaskContinuationOptions.None,
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Threads).ConcurrentScheduler);

    public static Task<T> Run<T>(Func<T> make) => Factory.StartNew(make);
}
