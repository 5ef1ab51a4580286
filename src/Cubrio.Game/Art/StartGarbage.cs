using System.Collections;
using System.Runtime;

namespace Cubrio.Game.Art;

/// <summary>
/// Drawing a picture or making a sound leaves scratch arrays behind (a picture about 30 bytes a pixel in float
/// layers, some 20 MB for the whole art), all while the window opens and before any collection would come on its
/// own: the collector's first budget is larger than all of it, so the garbage stayed resident until the play
/// scene's collection, and was the peak of the run's memory. A young-generation collection after every few
/// megabytes keeps the scratch memory reused instead; each takes well under a millisecond, the live set being small.
/// </summary>
internal sealed class StartGarbage
{
    private const long Budget = 4L << 20;

    private long _sweptAt;

    public void Sweep()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var last = Interlocked.Read(ref _sweptAt);
        if (allocated - last < Budget) return;
        // One thread sweeps; the others carry on drawing.
        if (Interlocked.CompareExchange(ref _sweptAt, allocated, last) != last) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>
    /// Once the art and the sounds are made, their large scratch arrays (a float layer of a 128 px picture is already
    /// past the large-object size) are all garbage, but the large-object space they leave stays committed around the
    /// few pictures that live there until something compacts it: the play scene's collection, two seconds later.
    /// Compacting as soon as the last is made hands those megabytes back while the loading screen still shows.
    /// </summary>
    /// <remarks>
    /// Not before the second frame: the collection stops every managed thread, and by the first frame the art is
    /// usually made already, so the first frame would wait for it.
    /// </remarks>
    public static IEnumerator CollectAfterFirstFrames(params Task[] making)
    {
        yield return null;
        yield return null;
        CollectWhenMade(making);
    }

    private static Task CollectWhenMade(Task[] making) => Task.WhenAll(making).ContinueWith(_ =>
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
