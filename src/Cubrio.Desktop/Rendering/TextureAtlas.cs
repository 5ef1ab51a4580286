using Cubrio.Platform.Graphics;
using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>Where a picture (at the level chosen for its size on screen) lies on an atlas page.</summary>
/// <param name="X">Left edge of the picture on the page, in page pixels.</param>
/// <param name="Y">Top edge, in page pixels.</param>
/// <param name="ScaleX">Page pixels per picture pixel across: 1 at the full level, halving with each level.</param>
/// <param name="ScaleY">The same down the picture.</param>
internal readonly record struct AtlasRegion(Texture2D Page, float X, float Y, float ScaleX, float ScaleY);

/// <summary>
/// Every picture the game draws, on a few large textures instead of one texture each, so a frame goes to the GPU
/// in a handful of batches rather than one per change of picture. A picture drawn at less than half its size is
/// read from a copy halved on the CPU as often as needed (see <see cref="PictureLevels"/>): bilinear filtering of
/// that copy looks like the GPU's mipmaps, costs a software renderer far less than trilinear filtering, and no
/// mipmap is ever built on the GPU. A picture whose version changes is uploaded again in place. Pictures not drawn
/// for a while are forgotten, and a page left with none is released.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>
    /// The first page is twice as wide as it is tall, 2 MB: the art and the glyphs a 540x960 window draws fill three
    /// quarters of it. Later pages are half that, 1 MB: what arrives then is a game over's gray pictures and a few
    /// glyphs. Smaller pages would split a frame into more batches; larger ones hold room nothing fills.
    /// </summary>
    public const int PageWidth = 1024;

    /// <inheritdoc cref="PageWidth"/>
    public const int PageHeight = 512;

    /// <summary>
    /// The first page's height on a window of <see cref="LargeWindowPixels"/> or more. Such a window draws the art
    /// and the glyphs from their full-size pictures rather than the halved ones, about twice the pixels, which spilled
    /// onto a second page: a frame then switched between the two textures (9 runs of quads instead of 3 at 1080x1920).
    /// On one square page it reads a single texture, and the peak is no higher; on a smaller window the taller page
    /// only held rows nothing fills, 3-5 MB more.
    /// </summary>
    public const int LargeWindowPageHeight = 1024;

    /// <summary>Render pixels (a megapixel) from which the first page is <see cref="LargeWindowPageHeight"/> tall.</summary>
    public const long LargeWindowPixels = 1 << 20;

    /// <summary>The window's render pixels, kept up to date by the renderer; read when the first page is made.</summary>
    public long WindowPixels { get; set; }

    /// <summary>Width of every page after the first; they are square.</summary>
    public const int LaterPageWidth = 512;

    /// <summary>Copied edge pixels around each picture, so filtering never reads a neighbour.</summary>
    internal const int Gutter = 2;

    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private sealed class Page(Texture2D texture, SkylinePacker packer)
    {
        public Texture2D Texture = texture;
        public readonly SkylinePacker Packer = packer;
        public int Live;
    }

    private sealed class Entry
    {
        public int Version;
        public int LastUsedFrame;
        public (Page Page, int X, int Y, int W, int H)?[] Levels = [];
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Page> _pages = [];
    private readonly List<PixelImage> _evict = new(16);

    // Reused for every upload, so pictures arriving mid-game leave no garbage behind.
    private byte[] _levelA = [], _levelB = [], _framed = [];
    private int _frame;

    /// <summary>Pictures known to the atlas.</summary>
    public int Count => _entries.Count;

    public int PageCount => _pages.Count;

    /// <summary>The pages, their sizes and how much of each is filled, for the log.</summary>
    public string Describe() => _pages.Count == 0 ? "no pages" : string.Join(", ", _pages.Select(p =>
        $"{p.Packer.Width}x{p.Packer.Height} {100.0 * p.Packer.Filled / ((long)p.Packer.Width * p.Packer.Height):0}% filled"));

    /// <summary>
    /// Raised whenever pixels already on a page change or a page goes: a picture of the screen kept from an earlier
    /// frame may then no longer match the pages, even where every quad is the same.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Called once a frame, before drawing.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (image, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > EvictAfterFrames) _evict.Add(image);
            // What read a sealed picture since (a gray level made from a block, a glyph packed after its upload) is
            // dropped again: the page has the pixels, and a new level or an eviction unpacks them when needed.
            else image.DropUnpacked();
        }
        for (var i = 0; i < _evict.Count; i++)
        {
            if (_entries.Remove(_evict[i], out var e)) Forget(e);
        }
        _evict.Clear();
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            if (_pages[i].Live > 0) continue;
            Raylib.UnloadTexture(_pages[i].Texture);
            _pages.RemoveAt(i);
            Generation++;
        }
    }

    /// <param name="minification">Drawn size over the picture's size (the smaller of the two axes).</param>
    public AtlasRegion Get(PixelImage image, float minification)
    {
        if (!_entries.TryGetValue(image, out var entry))
        {
            var levels = PictureLevels.MaxLevel(image.Width, image.Height) + 1;
            entry = new Entry { Version = image.Version, Levels = new (Page, int, int, int, int)?[levels] };
            _entries.Add(image, entry);
        }
        else if (entry.Version != image.Version)
        {
            entry.Version = image.Version;
            for (var level = 0; level < entry.Levels.Length; level++)
            {
                if (entry.Levels[level] is { } slot) Upload(slot.Page, slot.X, slot.Y, LevelPixels(image, level), slot.W, slot.H);
            }
            image.DropUnpacked();
            Generation++;
        }
        entry.LastUsedFrame = _frame;
        var chosen = PictureLevels.LevelFor(minification, entry.Levels.Length - 1);
        var at = entry.Levels[chosen] ??= Place(image, chosen);
        return new AtlasRegion(at.Page.Texture, at.X, at.Y, (float)at.W / image.Width, (float)at.H / image.Height);
    }

    private (Page Page, int X, int Y, int W, int H) Place(PixelImage image, int level)
    {
        var w = Math.Max(1, image.Width >> level);
        var h = Math.Max(1, image.Height >> level);
        int needW = w + 2 * Gutter, needH = h + 2 * Gutter;
        (int X, int Y)? spot = null;
        Page? page = null;
        foreach (var p in _pages)
        {
            spot = p.Packer.Place(needW, needH);
            if (spot is null) continue;
            page = p;
            break;
        }
        if (page is null)
        {
            // A picture larger than a page gets a page of its own size.
            var height = _pages.Count == 0 && WindowPixels >= LargeWindowPixels ? LargeWindowPageHeight : PageHeight;
            page = NewPage(Math.Max(_pages.Count == 0 ? PageWidth : LaterPageWidth, needW), Math.Max(height, needH));
            spot = page.Packer.Place(needW, needH);
        }
        var (x, y) = spot!.Value;
        page.Live++;
        Upload(page, x + Gutter, y + Gutter, LevelPixels(image, level), w, h);
        image.DropUnpacked();
        return (page, x + Gutter, y + Gutter, w, h);
    }

    /// <summary>The premultiplied pixels of one level, made from the model's picture in a reused buffer; only the page keeps them.</summary>
    private ReadOnlySpan<byte> LevelPixels(PixelImage image, int level)
    {
        var size = image.ByteCount;
        if (_levelA.Length < size) _levelA = new byte[size];
        if (_levelB.Length < size) _levelB = new byte[size];
        PictureLevels.Premultiply(image, _levelA);
        int w = image.Width, h = image.Height;
        var (from, to) = (_levelA, _levelB);
        for (var k = 0; k < level; k++)
        {
            PictureLevels.Halve(from, w, h, to, out w, out h);
            (from, to) = (to, from);
        }
        return from.AsSpan(0, w * h * 4);
    }

    private unsafe void Upload(Page page, int x, int y, ReadOnlySpan<byte> pixels, int w, int h)
    {
        var size = (w + 2 * Gutter) * (h + 2 * Gutter) * 4;
        if (_framed.Length < size) _framed = new byte[size];
        PictureLevels.Frame(pixels, w, h, Gutter, _framed);
        fixed (byte* p = _framed)
        {
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x - Gutter, y - Gutter, w + 2 * Gutter, h + 2 * Gutter), p);
        }
    }

    private unsafe Page NewPage(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture, new SkylinePacker(width, height));
        _pages.Add(page);
        return page;
    }

    private static void Forget(Entry entry)
    {
        foreach (var slot in entry.Levels)
        {
            if (slot is { } s) s.Page.Live--;
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _entries.Clear();
    }
}
