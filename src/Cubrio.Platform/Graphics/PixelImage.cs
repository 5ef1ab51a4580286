namespace Cubrio.Platform.Graphics;

/// <summary>
/// An RGBA8 image that code can read and write per pixel. Row 0 is the top row. The backend uploads it
/// again whenever <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// A picture that will not change any more is <see cref="Seal"/>ed: it keeps a packed (losslessly compressed) copy
/// of its pixels, its owner may then drop the unpacked copy with <see cref="DropUnpacked"/>, and
/// <see cref="Pixels"/> unpacks again when something reads it. A sealed picture's bytes are never written in place,
/// so a span read from it stays true on any thread: <see cref="SetPixel"/>, <see cref="WritablePixels"/> and
/// <see cref="Apply"/> throw once it is sealed, and only <see cref="CopyFrom"/> replaces its pixels whole.
/// </remarks>
public sealed class PixelImage
{
    private readonly Lock _gate = new();

    /// <summary>The unpacked pixels; null only while sealed and dropped, when <see cref="_packed"/> holds them.</summary>
    private byte[]? _pixels;

    /// <summary>Set once a sealed picture's packing is done; shared, read only, between copies.</summary>
    private byte[]? _packed;

    private volatile bool _sealed;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        _pixels = new byte[ByteCount];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Size of the pixels in bytes, four a pixel; known without unpacking them.</summary>
    public int ByteCount => Width * Height * 4;

    /// <summary>RGBA bytes, row by row from the top; unpacked first if the owner dropped them.</summary>
    public ReadOnlySpan<byte> Pixels => Unpacked();

    /// <summary>The pixels to write, before the picture is sealed; call <see cref="Apply"/> when done.</summary>
    /// <exception cref="InvalidOperationException">The picture is sealed.</exception>
    public Span<byte> WritablePixels => Writable();

    /// <summary>Raised by <see cref="Apply"/> and <see cref="CopyFrom"/>; tells the backend the pixels changed.</summary>
    public int Version { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>Whether the picture is read only from now on (see <see cref="Seal"/>).</summary>
    public bool IsSealed => _sealed;

    /// <summary>Whether the unpacked pixels are held: false once dropped, until something reads them again.</summary>
    public bool HoldsUnpacked => Volatile.Read(ref _pixels) is not null;

    /// <summary>Size of the packed copy in bytes; 0 while unsealed or still being packed.</summary>
    public int PackedByteCount => Volatile.Read(ref _packed)?.Length ?? 0;

    /// <summary>
    /// Writes the pixels to the start of <paramref name="output"/>: a dropped picture is unpacked straight into it,
    /// allocating nothing and keeping no unpacked copy. For readers with a buffer of their own, such as the atlas.
    /// </summary>
    public void CopyPixelsTo(Span<byte> output)
    {
        var pixels = Volatile.Read(ref _pixels);
        var packed = Volatile.Read(ref _packed);
        if (pixels is null && packed is not null)
        {
            PixelPacking.Unpack(packed, Width, output[..ByteCount]);
            return;
        }
        Unpacked().CopyTo(output);
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Unpacked();
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <exception cref="InvalidOperationException">The picture is sealed.</exception>
    public void SetPixel(int x, int y, Color c)
    {
        var pixels = Writable();
        var i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Marks the pixels as changed.</summary>
    /// <exception cref="InvalidOperationException">The picture is sealed: its pixels cannot have changed.</exception>
    public void Apply()
    {
        ThrowIfSealed();
        Version++;
    }

    /// <summary>
    /// Makes the picture read only and packs its pixels, on the calling thread: call it where the picture is made
    /// (on the thread pool for the art), not in a frame. The unpacked pixels stay until the owner drops them.
    /// Sealing twice does nothing.
    /// </summary>
    public void Seal()
    {
        byte[] pixels;
        lock (_gate)
        {
            if (_sealed) return;
            _sealed = true;
            pixels = _pixels!;
        }
        // Packed outside the lock: readers meanwhile use the unpacked pixels, which nobody can write any more.
        var packed = PixelPacking.Pack(pixels, Width);
        lock (_gate)
        {
            // A CopyFrom meanwhile brought other pixels, with their own packed copy if they had one.
            if (ReferenceEquals(_pixels, pixels) && _packed is null) _packed = packed;
        }
    }

    /// <summary>Seals the picture on the thread pool, for pictures made in a frame (a glyph, a gray level).</summary>
    public void SealOnPool() => ThreadPool.UnsafeQueueUserWorkItem(static image => image.Seal(), this, preferLocal: false);

    /// <summary>
    /// Lets the unpacked pixels go if the picture is sealed and packed, so only the packed copy is held until the next
    /// read. Returns whether they went. Spans read before stay valid: they keep the old array alive.
    /// </summary>
    public bool DropUnpacked()
    {
        if (Volatile.Read(ref _packed) is null || Volatile.Read(ref _pixels) is null) return false;
        lock (_gate)
        {
            if (_packed is null || _pixels is null) return false;
            _pixels = null;
            return true;
        }
    }

    /// <summary>
    /// Replaces every pixel with <paramref name="source"/>'s and raises <see cref="Version"/>. The picture becomes sealed
    /// if the source is: a packed source's copy is shared, not made again, so this costs no packing.
    /// </summary>
    public void CopyFrom(PixelImage source)
    {
        if (source.Width != Width || source.Height != Height)
        {
            throw new ArgumentException($"'{source.Name}' is {source.Width}x{source.Height}; '{Name}' is {Width}x{Height}", nameof(source));
        }
        byte[]? packed, pixels;
        bool sealedSource;
        lock (source._gate)
        {
            packed = source._packed;
            pixels = source._pixels;
            sealedSource = source._sealed;
        }
        lock (_gate)
        {
            _pixels = packed is null ? (byte[])pixels!.Clone() : null;
            _packed = packed;
            _sealed = packed is not null;
            Version++;
        }
        if (sealedSource && packed is null) Seal();
    }

    private byte[] Unpacked()
    {
        var pixels = Volatile.Read(ref _pixels);
        if (pixels is not null) return pixels;
        lock (_gate)
        {
            if (_pixels is null)
            {
                var unpacked = new byte[ByteCount];
                PixelPacking.Unpack(_packed!, Width, unpacked);
                _pixels = unpacked;
            }
            return _pixels;
        }
    }

    private byte[] Writable()
    {
        ThrowIfSealed();
        return _pixels!;
    }

    private void ThrowIfSealed()
    {
        if (_sealed) throw new InvalidOperationException($"'{Name}' is sealed: its pixels no longer change");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
