namespace Cubrio.Platform.Engine;

/// <summary>
/// The live components of one kind, for whoever walks them every frame (the backend draws renderers and
/// canvases, the pointer dispatch asks canvases and hit areas). A component adds itself when it wakes
/// and removes itself when destroyed. With an order, the list is kept sorted, stably, so equal keys
/// stay in the order they were added.
/// </summary>
public sealed class Registry<T> where T : class
{
    private readonly List<T> _items;
    private readonly Comparison<T>? _order;
    private bool _needsSort;

    public Registry(int capacity = 16, Comparison<T>? order = null)
    {
        _items = new List<T>(capacity);
        _order = order;
    }

    /// <summary>In order; reading it sorts what changed since, without allocating.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (_needsSort) Sort();
            return _items;
        }
    }

    public int Count => _items.Count;

    public void Add(T item)
    {
        _items.Add(item);
        if (_order is not null) _needsSort = true;
    }

    public void Remove(T item) => _items.Remove(item);

    /// <summary>An item's key changed: the list is sorted again at the next read.</summary>
    public void Reorder()
    {
        if (_order is not null) _needsSort = true;
    }

    // Insertion sort: stable and cheap on a list that is almost in order, which this one always is.
    private void Sort()
    {
        var list = _items;
        var order = _order!;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && order(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        _needsSort = false;
    }
}
