namespace Cubrio.Desktop.Report;

/// <summary>Counts of values in equal bins shared by every series, so two runs' bars line up.</summary>
public sealed record Histogram(int BinWidth, IReadOnlyList<int[]> Counts)
{
    /// <summary>Enough bars to show a shape, few enough to read each one.</summary>
    public const int MaxBins = 20;

    public int Bins => Counts.Count == 0 ? 0 : Counts[0].Length;

    /// <summary>Bins from 0 with a width of 1, 2 or 5 times a power of ten; negative values count in the first bin.</summary>
    public static Histogram Of(IReadOnlyList<IReadOnlyList<int>> series)
    {
        long max = 0;
        foreach (var values in series)
        {
            foreach (var v in values) max = Math.Max(max, v);
        }
        var width = NiceWidth(max + 1);
        var bins = (int)(max / width) + 1;
        var counts = new List<int[]>(series.Count);
        foreach (var values in series)
        {
            var c = new int[bins];
            foreach (var v in values) c[(int)(Math.Max(0, v) / width)]++;
            counts.Add(c);
        }
        return new Histogram((int)width, counts);
    }

    public long BinStart(int bin) => (long)bin * BinWidth;

    private static long NiceWidth(long span)
    {
        for (long scale = 1; ; scale *= 10)
        {
            foreach (var m in (ReadOnlySpan<long>)[1, 2, 5])
            {
                if (m * scale * MaxBins >= span) return m * scale;
            }
        }
    }
}
