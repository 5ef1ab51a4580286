namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Places rectangles on one page by its skyline: the page's filled part seen from below, kept as runs of equal
/// height from left to right. A rectangle goes where its bottom edge ends highest up (the lowest skyline it can rest
/// on, leftmost on a tie), so pictures of every height arriving in any order fill the page closely; only the room
/// under a rectangle that overhangs a lower run is lost. Space is never given back; a page whose pictures are all
/// gone is dropped whole instead.
/// </summary>
internal sealed class SkylinePacker
{
    // Runs of the skyline, left to right, covering the page's width: where each starts, how wide, how far down it is filled.
    private readonly List<(int X, int Width, int Y)> _runs;

    public SkylinePacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _runs = [(0, width, 0)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels covered by the rectangles placed so far.</summary>
    public long Filled { get; private set; }

    /// <summary>The top-left corner of a free <paramref name="width"/> x <paramref name="height"/> spot, or null when the page has none.</summary>
    public (int X, int Y)? Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height) return null;
        int best = -1, bestY = int.MaxValue, bestBottom = int.MaxValue;
        for (var i = 0; i < _runs.Count; i++)
        {
            var y = RestingHeight(i, width);
            if (y < 0 || y + height > Height) continue;
            if (y + height < bestBottom || (y + height == bestBottom && y < bestY))
            {
                (best, bestY, bestBottom) = (i, y, y + height);
            }
        }
        if (best < 0) return null;
        var x = _runs[best].X;
        Raise(best, x, width, bestBottom);
        Filled += (long)width * height;
        return (x, bestY);
    }

    /// <summary>How far down a rectangle starting at run <paramref name="first"/> must sit to clear every run it spans; -1 when it would leave the page.</summary>
    private int RestingHeight(int first, int width)
    {
        var x = _runs[first].X;
        if (x + width > Width) return -1;
        var y = 0;
        for (var i = first; i < _runs.Count && _runs[i].X < x + width; i++) y = Math.Max(y, _runs[i].Y);
        return y;
    }

    /// <summary>The runs under [x, x + width) become one run filled down to <paramref name="bottom"/>; neighbours of the same height merge.</summary>
    private void Raise(int first, int x, int width, int bottom)
    {
        var end = x + width;
        var i = first;
        // Runs wholly under the new one go; one that reaches past its right edge keeps what sticks out.
        while (i < _runs.Count && _runs[i].X < end)
        {
            var run = _runs[i];
            if (run.X + run.Width <= end)
            {
                _runs.RemoveAt(i);
                continue;
            }
            _runs[i] = (end, run.X + run.Width - end, run.Y);
            break;
        }
        _runs.Insert(first, (x, width, bottom));
        if (first + 1 < _runs.Count && _runs[first + 1].Y == bottom)
        {
            _runs[first] = (x, width + _runs[first + 1].Width, bottom);
            _runs.RemoveAt(first + 1);
        }
        if (first > 0 && _runs[first - 1].Y == bottom)
        {
            _runs[first - 1] = (_runs[first - 1].X, _runs[first - 1].Width + _runs[first].Width, bottom);
            _runs.RemoveAt(first);
        }
    }
}
