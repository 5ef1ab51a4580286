using System.Numerics;
using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>One textured quad exactly as raylib's DrawTexturePro takes it.</summary>
internal struct DrawQuad
{
    public Texture2D Texture;
    public Rectangle Source;
    public Rectangle Dest;
    public Vector2 Origin;
    public float Rotation;
    public Color Tint;

    /// <summary>The same quad of the same page: drawn alike, it leaves the same pixels.</summary>
    public readonly bool SameAs(in DrawQuad o) =>
        Texture.Id == o.Texture.Id && Source.X == o.Source.X && Source.Y == o.Source.Y && Source.Width == o.Source.Width
        && Source.Height == o.Source.Height && Dest.X == o.Dest.X && Dest.Y == o.Dest.Y && Dest.Width == o.Dest.Width
        && Dest.Height == o.Dest.Height && Origin == o.Origin && Rotation == o.Rotation && Tint.R == o.Tint.R
        && Tint.G == o.Tint.G && Tint.B == o.Tint.B && Tint.A == o.Tint.A;
}

/// <summary>
/// A frame's quads in drawing order, gathered before any is drawn, so the frame can be compared with the last one
/// (see <see cref="StaticLayer"/>) and handed to raylib in one run: consecutive quads of one atlas page make one batch.
/// </summary>
internal sealed class QuadList
{
    private DrawQuad[] _items = new DrawQuad[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawQuad> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (tint.A == 0 && tint.R == 0 && tint.G == 0 && tint.B == 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new DrawQuad { Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint };
    }

    /// <summary>A quad reading the picture at <paramref name="region"/>; the source rectangle is in the picture's own pixels.</summary>
    public void Add(in AtlasRegion region, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        var page = new Rectangle(region.X + source.X * region.ScaleX, region.Y + source.Y * region.ScaleY,
            source.Width * region.ScaleX, source.Height * region.ScaleY);
        Add(region.Page, page, dest, origin, rotation, tint);
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(QuadList other)
    {
        if (_items.Length < other.Count) _items = new DrawQuad[other._items.Length];
        other.Items.CopyTo(_items);
        Count = other.Count;
    }

    /// <summary>Area of the first <paramref name="count"/> quads' target rectangles, in screen units squared.</summary>
    public float Area(int count)
    {
        var area = 0f;
        for (var i = 0; i < count; i++) area += MathF.Abs(_items[i].Dest.Width * _items[i].Dest.Height);
        return area;
    }

    /// <summary>Draws the quads from <paramref name="start"/> on; call inside the renderer's blend mode.</summary>
    public void Draw(int start)
    {
        for (var i = start; i < Count; i++)
        {
            ref readonly var q = ref _items[i];
            Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }
    }

    /// <summary>How many leading quads this list and <paramref name="other"/> have in common.</summary>
    public int CommonPrefix(ReadOnlySpan<DrawQuad> other)
    {
        var n = Math.Min(Count, other.Length);
        for (var i = 0; i < n; i++)
        {
            if (!_items[i].SameAs(other[i])) return i;
        }
        return n;
    }
}
