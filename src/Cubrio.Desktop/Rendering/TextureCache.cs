using Cubrio.Platform.Graphics;
using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// One GPU texture per <see cref="PixelImage"/>, uploaded again when the image's version changes.
/// Pixels go up with premultiplied alpha, so bilinear filtering and mipmaps never pull the black of
/// transparent pixels into a picture's edge. Mipmaps are made only for images that are drawn at less
/// than half their size. Textures not drawn for a while are released, so images the game throws
/// away do not pile up on the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Mipmapped;
        public int LastUsedFrame;
    }

    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _evict = new(16);
    private byte[] _scratch = new byte[64 * 64 * 4];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Called once a frame, before drawing.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (image, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > EvictAfterFrames) _evict.Add(image);
        }
        for (var i = 0; i < _evict.Count; i++)
        {
            if (_entries.Remove(_evict[i], out var e)) Raylib.UnloadTexture(e.Texture);
        }
        _evict.Clear();
    }

    /// <param name="minification">Drawn size over the image's size; below 0.5 the texture gets mipmaps.</param>
    public Texture2D Get(PixelImage image, float minification)
    {
        if (!_entries.TryGetValue(image, out var entry))
        {
            entry = new Entry { Texture = Upload(image), Version = image.Version };
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            _entries.Add(image, entry);
        }
        else if (entry.Version != image.Version)
        {
            Update(entry.Texture, image);
            entry.Version = image.Version;
            if (entry.Mipmapped) Raylib.GenTextureMipmaps(ref entry.Texture);
        }
        if (!entry.Mipmapped && minification < 0.5f)
        {
            entry.Mipmapped = true;
            Raylib.GenTextureMipmaps(ref entry.Texture);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Trilinear);
        }
        entry.LastUsedFrame = _frame;
        return entry.Texture;
    }

    private unsafe Texture2D Upload(PixelImage image)
    {
        var pixels = Premultiplied(image);
        fixed (byte* p = pixels)
        {
            var id = Rlgl.LoadTexture(p, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new Texture2D
            {
                Id = id,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
    }

    private unsafe void Update(Texture2D texture, PixelImage image)
    {
        var pixels = Premultiplied(image);
        fixed (byte* p = pixels) Raylib.UpdateTexture(texture, p);
    }

    /// <summary>The image's pixels with colour multiplied by alpha, in a reused buffer.</summary>
    private byte[] Premultiplied(PixelImage image)
    {
        var src = image.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (var i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
