using System.Numerics;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Draws text with one font rasterised large (so it stays crisp when drawn big), one glyph at a time as a text first
/// needs it: only the glyphs the game shows are ever made. Each glyph is a picture on the <see cref="TextureAtlas"/>,
/// so text shares the pictures' batches and is read from a halved copy when drawn small. Glyphs are one quad each,
/// which lets a text turn and stretch with its node; measuring uses the glyph advances directly, so drawing a text
/// allocates nothing once its glyphs are made.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Glyph height the font is rasterised at; texts are drawn scaled from it.</summary>
    public const int AtlasSize = 128;

    /// <summary>
    /// Empty pixels around each glyph picture, in pixels of the full size: the filtered edge of the glyph has room,
    /// and the smallest copies still keep a clear pixel.
    /// </summary>
    private const int GlyphPadding = 8;

    /// <summary>Beyond ASCII and Latin-1: the punctuation and signs the shipped font draws (dashes, quotes, ellipsis, euro...).</summary>
    private static readonly int[] ExtraCodepoints =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212, 0x221E,
    ];

    /// <summary>One glyph: its picture (none for blanks), where that sits from the pen, and how far the pen moves.</summary>
    private sealed class Glyph(PixelImage? image, float offsetX, float offsetY, float advance)
    {
        public PixelImage? Image { get; } = image;

        public float OffsetX { get; } = offsetX;

        public float OffsetY { get; } = offsetY;

        public float Advance { get; } = advance;
    }

    private readonly TextureAtlas _atlas;
    private readonly byte[]? _fontFile;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly Glyph _fallback;

    private TextPainter(TextureAtlas atlas, byte[]? fontFile, float baseSize, string source, Dictionary<int, Glyph> glyphs)
    {
        _atlas = atlas;
        _fontFile = fontFile;
        BaseSize = baseSize;
        Source = source;
        _glyphs = glyphs;
        _fallback = FindGlyph('?') ?? new Glyph(null, 0f, 0f, baseSize * 0.5f);
    }

    /// <summary>Where the glyphs came from: a font file, or raylib's built-in font.</summary>
    public string Source { get; }

    public float BaseSize { get; }

    /// <summary>Glyphs made so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The font the game ships with (SIL Open Font License; its licence file lies beside it).</summary>
    public const string FontFile = "Quicksand-Bold.ttf";

    /// <summary>Where the shipped font is: the folder <c>fonts</c> beside the program.</summary>
    public static string BundledFontPath => Path.Combine(AppContext.BaseDirectory, "fonts", FontFile);

    /// <summary>The shipped font; raylib's built-in one, with a warning, only when that file is missing or damaged.</summary>
    public static TextPainter Load(TextureAtlas atlas, Logger log)
    {
        var path = BundledFontPath;
        var painter = TryLoad(atlas, path, log);
        if (painter is not null)
        {
            log.Info($"text font: {path}");
            return painter;
        }
        log.Warn($"text font: {path} is missing or unreadable; using raylib's built-in font");
        return BuiltIn(atlas);
    }

    private static TextPainter? TryLoad(TextureAtlas atlas, string path, Logger log)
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
        // The fallback glyph is made at once: a file it cannot be made from is no font to use.
        var question = Rasterise(bytes, '?');
        if (question is null)
        {
            log.Warn($"text font: {path} could not be read as a TrueType font");
            return null;
        }
        return new TextPainter(atlas, bytes, AtlasSize, path, new Dictionary<int, Glyph> { ['?'] = question });
    }

    /// <summary>The codepoints the font file is asked for; any other character is drawn as the fallback glyph.</summary>
    internal static bool IsOffered(int codepoint) =>
        codepoint is >= 32 and <= 126 or >= 160 and <= 255 || Array.IndexOf(ExtraCodepoints, codepoint) >= 0;

    /// <summary>One glyph from the font file, or null when the file cannot be read as a font at all.</summary>
    private static Glyph? Rasterise(byte[] file, int codepoint)
    {
        GlyphInfo* info;
        fixed (byte* data = file)
        {
            info = Raylib.LoadFontData(data, file.Length, AtlasSize, &codepoint, 1, FontType.Default);
        }
        if (info is null) return null;
        try
        {
            var image = info->Image;
            var blank = image.Data is null || codepoint == ' ';
            var picture = blank ? null : Picture((byte*)image.Data, image.Width, image.Height, image.Width, 1, 0);
            return new Glyph(picture, info->OffsetX, info->OffsetY, info->AdvanceX != 0 ? info->AdvanceX : image.Width);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// <summary>raylib's own small font, cut into glyph pictures from its texture.</summary>
    private static TextPainter BuiltIn(TextureAtlas atlas)
    {
        var font = Raylib.GetFontDefault();
        var sheet = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref sheet, PixelFormat.UncompressedR8G8B8A8);
        var glyphs = new Dictionary<int, Glyph>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            int x = (int)rec.X, y = (int)rec.Y, w = (int)rec.Width, h = (int)rec.Height;
            var pixels = (byte*)sheet.Data + (y * sheet.Width + x) * 4;
            var picture = w > 0 && h > 0 ? Picture(pixels, w, h, sheet.Width * 4, 4, 3) : null;
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            glyphs.TryAdd(info.Value, new Glyph(picture, info.OffsetX, info.OffsetY, advance));
        }
        Raylib.UnloadImage(sheet);
        return new TextPainter(atlas, null, font.BaseSize, "built-in", glyphs);
    }

    /// <summary>A white picture whose opacity is the glyph's coverage, framed by the padding.</summary>
    /// <param name="stride">Bytes from one row of the source to the next.</param>
    /// <param name="step">Bytes from one pixel of the source to the next.</param>
    /// <param name="coverage">Offset of the coverage byte within a source pixel.</param>
    private static PixelImage Picture(byte* source, int width, int height, int stride, int step, int coverage)
    {
        var picture = new PixelImage(width + 2 * GlyphPadding, height + 2 * GlyphPadding) { Name = "glyph" };
        var pixels = picture.WritablePixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        }
        for (var y = 0; y < height; y++)
        {
            var row = source + y * stride;
            var o = ((y + GlyphPadding) * picture.Width + GlyphPadding) * 4 + 3;
            for (var x = 0; x < width; x++, o += 4) pixels[o] = row[x * step + coverage];
        }
        // Glyphs are made in the frame that first shows them, so they are packed on the pool; the atlas lets the
        // unpacked copy go once it has uploaded it.
        picture.SealOnPool();
        return picture;
    }

    /// <summary>Width of one line at atlas size, in atlas pixels, without letter spacing.</summary>
    public float MeasureLine(ReadOnlySpan<char> line)
    {
        var width = 0f;
        for (var i = 0; i < line.Length; i++) width += GlyphAt(line, ref i).Advance;
        return width;
    }

    /// <summary>
    /// Adds to <paramref name="output"/> the quads of <paramref name="text"/> (lines split at '\n') around
    /// <paramref name="centre"/>: the block is centred vertically, each line placed by <paramref name="align"/> in a box
    /// of 2 × <paramref name="halfWidth"/> pixels, all turned by <paramref name="rotationDegrees"/> (screen, clockwise)
    /// about the centre. <paramref name="lineHeight"/> is in pixels; <paramref name="stretchX"/> widens or narrows the letters.
    /// </summary>
    public void Draw(QuadList output, ReadOnlySpan<char> text, Vector2 centre, float halfWidth, TextAlign align, float lineHeight,
        float stretchX, float spacing, float rotationDegrees, Color tint)
    {
        if (text.IsEmpty || lineHeight <= 0f || stretchX <= 0f || tint.A == 0) return;
        var scaleY = lineHeight / BaseSize;
        var scaleX = scaleY * stretchX;
        var minification = MathF.Min(scaleX, scaleY);
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n') lines++;
        }
        var y = -lines * lineHeight * 0.5f;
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
                if (g.Image is { } picture)
                {
                    var region = _atlas.Get(picture, minification);
                    var left = x + (g.OffsetX - GlyphPadding) * scaleX;
                    var top = y + (g.OffsetY - GlyphPadding) * scaleY;
                    var dst = new Rectangle(centre.X, centre.Y, picture.Width * scaleX, picture.Height * scaleY);
                    // The quad turns about the text's centre: raylib's origin is that centre seen from the glyph's corner.
                    output.Add(region, new Rectangle(0, 0, picture.Width, picture.Height), dst, new Vector2(-left, -top), rotationDegrees, tint);
                }
                x += g.Advance * scaleX + spacing;
            }
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>The glyph of the character at <paramref name="i"/>; steps over the low half of a surrogate pair.</summary>
    private Glyph GlyphAt(ReadOnlySpan<char> s, ref int i)
    {
        int cp = s[i];
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
        }
        return FindGlyph(cp) ?? _fallback;
    }

    private Glyph? FindGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var known)) return known;
        if (_fontFile is null || !IsOffered(codepoint)) return null;
        // A codepoint the font lacks comes back without a picture or an advance, and so is drawn as nothing, once.
        var made = Rasterise(_fontFile, codepoint) ?? new Glyph(null, 0f, 0f, 0f);
        _glyphs.Add(codepoint, made);
        return made;
    }
}
