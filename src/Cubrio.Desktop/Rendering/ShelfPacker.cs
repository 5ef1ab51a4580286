namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Places rectangles on one square page in rows ("shelves"): each rectangle goes on the first shelf tall
/// enough and with room left, or starts a new shelf below the last. Pictures of a kind share a height, so
/// little is wasted, and placing is a short walk over the shelves. Space is never given back; a page whose
/// pictures are all gone is dropped whole instead.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _bottom;

    public int Size { get; } = size;

    /// <summary>The top-left corner of a free <paramref name="width"/> x <paramref name="height"/> spot, or null when the page is full.</summary>
    public (int X, int Y)? Place(int width, int height)
    {
        if (width > Size || height > Size) return null;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var (y, h, x) = _shelves[i];
            // A much taller shelf would waste most of its height on a short picture.
            if (height > h || height < h / 2 || x + width > Size) continue;
            _shelves[i] = (y, h, x + width);
            return (x, y);
        }
        if (_bottom + height > Size) return null;
        _shelves.Add((_bottom, height, width));
        var at = (0, _bottom);
        _bottom += height;
        return at;
    }
}
