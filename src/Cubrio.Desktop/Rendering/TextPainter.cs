using System.Numerics;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;
using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Draws text with one font loaded large (so it stays crisp when drawn big) with mipmaps (so it stays
/// smooth when drawn small). Glyphs are drawn one quad each, which lets a text turn and stretch with its
/// node; measuring uses the glyph advances directly, so drawing a text allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    /// <summary>Glyph height the atlas is rasterised at; texts are drawn scaled from it.</summary>
    public const int AtlasSize = 128;

    /// <summary>Empty pixels around each glyph; generous, so the smaller mipmap levels do not bleed between glyphs.</summary>
    private const int GlyphPadding = 10;

    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192,
        0x2193, 0x21BB, 0x2212, 0x221E, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2660, 0x2663, 0x2665, 0x2666, 0x266A,
        0x266B, 0x2713, 0x2714, 0x2715, 0x2716, 0x2764,
    ];

    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly Texture2D _texture;
    private readonly int[] _glyphOf;
    private readonly int _fallbackGlyph;

    private TextPainter(Font font, bool ownsFont, Texture2D texture, string source)
    {
        _font = font;
        _ownsFont = ownsFont;
        _texture = texture;
        Source = source;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        _glyphOf = new int[max + 1];
        Array.Fill(_glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && _glyphOf[cp] < 0) _glyphOf[cp] = i;
        }
        _fallbackGlyph = '?' < _glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    /// <summary>Where the glyphs came from: a font file, or raylib's built-in font.</summary>
    public string Source { get; }

    public float BaseSize => _font.BaseSize;

    public static TextPainter Load(Logger log)
    {
        foreach (var path in FontLocator.Candidates())
        {
            var painter = TryLoad(path, log);
            if (painter is not null)
            {
                log.Info($"text font: {path}");
                return painter;
            }
        }
        log.Warn("text font: no TrueType font found on this system; using raylib's built-in font");
        var builtIn = Raylib.GetFontDefault();
        return new TextPainter(builtIn, ownsFont: false, PremultipliedCopy(builtIn.Texture, mipmaps: false), "built-in");
    }

    private static TextPainter? TryLoad(string path, Logger log)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"text font: cannot read {path}: {ex.Message}");
            return null;
        }
        var codepoints = new List<int>(256);
        for (var c = 32; c <= 126; c++) codepoints.Add(c);
        for (var c = 160; c <= 255; c++) codepoints.Add(c);
        codepoints.AddRange(ExtraCodepoints);
        var cps = codepoints.ToArray();

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            log.Warn($"text font: {path} could not be read as a TrueType font");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 1);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            log.Warn($"text font: no glyph atlas could be made from {path}");
            return null;
        }
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = cps.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new TextPainter(font, ownsFont: true, texture, path);
    }

    /// <summary>A copy of a font texture with premultiplied alpha, so it blends like every other texture here.</summary>
    private static Texture2D PremultipliedCopy(Texture2D source, bool mipmaps)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Width of one line at atlas size, in atlas pixels, without letter spacing.</summary>
    public float MeasureLine(ReadOnlySpan<char> line)
    {
        var width = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var g = GlyphAt(line, ref i);
            width += Advance(g);
        }
        return width;
    }

    /// <summary>
    /// Draws <paramref name="text"/> (lines split at '\n') around <paramref name="centre"/>: the block is
    /// centred vertically, each line placed by <paramref name="align"/> in a box of
    /// 2 × <paramref name="halfWidth"/> pixels, all turned by <paramref name="rotationDegrees"/> (screen, clockwise)
    /// about the centre. <paramref name="lineHeight"/> is in pixels; <paramref name="stretchX"/> widens or narrows the letters.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 centre, float halfWidth, TextAlign align, float lineHeight,
        float stretchX, float spacing, float rotationDegrees, Raylib_cs.Color tint)
    {
        if (text.IsEmpty || lineHeight <= 0f || stretchX <= 0f || tint.A == 0) return;
        var scaleY = lineHeight / _font.BaseSize;
        var scaleX = scaleY * stretchX;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') lines++;
        }
        var y = -lines * lineHeight * 0.5f;
        var pad = _font.GlyphPadding;
        var rest = text;
        while (true)
        {
            var nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            var width = MeasureLine(line) * scaleX + spacing * Math.Max(0, line.Length - 1);
            var x = align switch
            {
                TextAlign.Left => -halfWidth,
                TextAlign.Right => halfWidth - width,
                _ => -width * 0.5f,
            };
            for (var i = 0; i < line.Length; i++)
            {
                var g = GlyphAt(line, ref i);
                var rec = _font.Recs[g];
                var info = _font.Glyphs[g];
                if (rec.Width > 0f && rec.Height > 0f)
                {
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var left = x + (info.OffsetX - pad) * scaleX;
                    var top = y + (info.OffsetY - pad) * scaleY;
                    var dst = new Rectangle(centre.X, centre.Y, src.Width * scaleX, src.Height * scaleY);
                    // The quad turns about the text's centre: raylib's origin is that centre seen from the glyph's corner.
                    Raylib.DrawTexturePro(_texture, src, dst, new Vector2(-left, -top), rotationDegrees, tint);
                }
                x += Advance(g) * scaleX + spacing;
            }
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
            y += lineHeight;
        }
    }

    private float Advance(int glyph)
    {
        var info = _font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : _font.Recs[glyph].Width;
    }

    /// <summary>The glyph of the character at <paramref name="i"/>; steps over the low half of a surrogate pair.</summary>
    private int GlyphAt(ReadOnlySpan<char> s, ref int i)
    {
        int cp = s[i];
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
        }
        if (cp < _glyphOf.Length)
        {
            var g = _glyphOf[cp];
            if (g >= 0) return g;
        }
        return _fallbackGlyph;
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        else Raylib.UnloadTexture(_texture);
    }
}
