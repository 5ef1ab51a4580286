namespace Cubrio.Platform.Graphics;

/// <summary>
/// The bytes of decoded pixels a group of downloaded pictures may hold at once (the cross-promotion pictures, say).
/// A picture reserves its share before it is decoded and gives it back when its holder lets it go. Thread-safe:
/// pictures decode on the thread pool.
/// </summary>
public sealed class PictureBudget(long maxBytes)
{
    private long _used;

    public long MaxBytes { get; } = maxBytes;

    public long UsedBytes => Interlocked.Read(ref _used);

    /// <summary>Takes <paramref name="bytes"/> from the budget; false, taking nothing, when they do not fit.</summary>
    public bool TryReserve(long bytes)
    {
        while (true)
        {
            var used = Interlocked.Read(ref _used);
            if (used + bytes > MaxBytes) return false;
            if (Interlocked.CompareExchange(ref _used, used + bytes, used) == used) return true;
        }
    }

    public void Release(long bytes) => Interlocked.Add(ref _used, -bytes);
}
