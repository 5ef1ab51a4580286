namespace Cubrio.Platform.Hosts;

/// <summary>
/// Counts non-negative values in a fixed set of buckets, each 1% wider than the one below, so a quantile
/// of any number of values costs the same few kilobytes and comes out within half a percent. Below
/// <c>from</c> values either share the first bucket or, for whole numbers, get one bucket each and come out exact.
/// </summary>
public sealed class LogHistogram
{
    private const double Growth = 1.01;
    private static readonly double LogGrowth = Math.Log(Growth);

    private readonly double _from;
    private readonly int _unitBuckets;
    private readonly long[] _counts;
    private double _min = double.PositiveInfinity;
    private double _max;

    /// <param name="from">Where the buckets of growing width start.</param>
    /// <param name="to">Larger values are counted in the last bucket.</param>
    /// <param name="wholeNumbersBelowFrom">Give each whole number below <paramref name="from"/> a bucket of its own.</param>
    public LogHistogram(double from, double to, bool wholeNumbersBelowFrom = false)
    {
        if (!(from > 0) || !(to > from)) throw new ArgumentOutOfRangeException(nameof(to), "needs 0 < from < to");
        _from = from;
        _unitBuckets = wholeNumbersBelowFrom ? (int)Math.Ceiling(from) : 0;
        _counts = new long[_unitBuckets + (int)Math.Ceiling(Math.Log(to / from) / LogGrowth) + 1];
    }

    public long Count { get; private set; }

    public void Add(double value)
    {
        if (double.IsNaN(value) || value < 0) value = 0;
        _counts[IndexOf(value)]++;
        Count++;
        if (value < _min) _min = value;
        if (value > _max) _max = value;
    }

    /// <summary>The value at a 0-based <paramref name="rank"/> in ascending order (clamped to the values seen); 0 when empty.</summary>
    public double AtRank(long rank)
    {
        if (Count == 0) return 0;
        rank = Math.Clamp(rank, 0, Count - 1);
        long below = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            below += _counts[i];
            if (below > rank) return Math.Clamp(Representative(i), _min, _max);
        }
        return _max;
    }

    private int IndexOf(double value)
    {
        if (value < _from) return _unitBuckets > 0 ? (int)value : 0;
        var step = Math.Log(value / _from) / LogGrowth;
        return _unitBuckets + (int)Math.Min(step, _counts.Length - 1 - _unitBuckets);
    }

    /// <summary>A whole-number bucket's own number; a growing bucket's geometric middle.</summary>
    private double Representative(int index) =>
        index < _unitBuckets ? index : _from * Math.Pow(Growth, index - _unitBuckets + 0.5);
}
