using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;
using Raylib_cs;
using ModelColor = Cubrio.Platform.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Draws the engine's drawing model: the world renderers through the camera, then each canvas on top.
/// It only reads the model. A frame is first gathered as quads of the <see cref="TextureAtlas"/>'s pages, then
/// drawn in one run, so it reaches the GPU in a handful of batches; its unchanging beginning is copied from the
/// <see cref="StaticLayer"/> when it can be, and a frame that would draw the very picture on the screen need not be
/// drawn at all (<see cref="Gather"/>). Everything is blended as premultiplied alpha (pictures are uploaded
/// that way), so colours are premultiplied here too. While the game's gray switch is on, the whole frame goes
/// through the <see cref="GrayPass"/>, so a screenshot read after <see cref="Draw"/> is gray as well.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Offset copies drawn under a text to make its outline.</summary>
    internal const int OutlineCopies = 8;

    /// <summary>
    /// Most presented frames a picture on the screen may stand for in a row. Where the screen's pixels can be
    /// lost without the window hearing of it (a desktop without a compositor, where nothing hooks the repaint),
    /// a picture is thus drawn again at least twice a second.
    /// </summary>
    internal const int MaxKeptFrames = 30;

    /// <summary>Canvas units per sprite pixel of a nine-slice border when the sprite has 100 pixels per unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    private readonly TextureAtlas _atlas = new();
    private readonly QuadList _quads = new();
    private readonly StaticLayer _static = new();
    private readonly TextPainter _text;
    private readonly SlicePiece[] _pieces = new SlicePiece[NineSlice.MaxPieces];
    private readonly GrayPass _gray;
    private readonly Texture2D _plain;
    private PixelImage? _firstPicture;
    private PixelImage? _checkedPicture;
    private int _checkedVersion;
    private bool _checkedOpaque;
    private RlColor _clear;
    private float _grayOn;

    /// <summary>The quads of the picture on the screen, and what else decided its pixels.</summary>
    private readonly QuadList _shown = new();
    private (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation, float Gray) _shownKey;
    private (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation, float Gray) _key;
    private bool _shownValid;
    private int _keptFrames;

    private readonly Logger _log;

    public SceneRenderer(Logger log)
    {
        _log = log;
        _text = TextPainter.Load(_atlas, log);
        // raylib's one white pixel, which its own shapes are drawn with.
        _plain = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Compiled at start rather than at the first gray frame, so the fade does not begin with a stall.
        _gray = GrayPass.Load(log);
    }

    public string FontSource => _text.Source;

    /// <summary>Pictures on the atlas.</summary>
    public int TextureCount => _atlas.Count;

    /// <summary>Atlas pages, each one texture.</summary>
    public int PageCount => _atlas.PageCount;

    /// <summary>Quads of the last frame.</summary>
    public int QuadCount => _quads.Count;

    public StaticLayer Static => _static;

    /// <summary>Frames that left the picture on the screen as it was: they would have drawn the very same pixels.</summary>
    public int KeptFrames { get; private set; }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine)
    {
        Gather(engine);
        Present();
    }

    /// <summary>
    /// Gathers the frame's quads, before BeginDrawing. True when the frame would draw exactly the picture that is
    /// on the screen (nothing moved, faded or changed its pixels since): the caller may then leave the screen as it
    /// is, and skip <see cref="Present"/> with its drawing and buffer swap, a whole frame's cost on a software OpenGL.
    /// </summary>
    public bool Gather(GameEngine engine)
    {
        _atlas.WindowPixels = (long)Raylib.GetRenderWidth() * Raylib.GetRenderHeight();
        _atlas.BeginFrame();
        _quads.Clear();
        _firstPicture = null;
        var camera = engine.Camera;
        DrawWorld(engine.World, camera);
        var canvases = engine.World.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawCanvas(canvas, camera.ScreenHeight);
        }
        _clear = ToRaylib(camera.Background.WithAlpha(1f));
        _grayOn = _gray.Factor(engine.Shaders);
        _key = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(),
            _clear.R | ((uint)_clear.G << 8) | ((uint)_clear.B << 16) | ((uint)_clear.A << 24), _atlas.Generation, _grayOn);
        var same = _shownValid && _keptFrames < MaxKeptFrames && _key == _shownKey
            && _shown.Count == _quads.Count && _quads.CommonPrefix(_shown.Items) == _quads.Count;
        if (!same) return false;
        _keptFrames++;
        KeptFrames++;
        return true;
    }

    /// <summary>Draws the frame <see cref="Gather"/> made; call between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        // Before the gray pass points the drawing elsewhere: the held picture is drawn into a target of its own.
        var held = _static.Prepare(_quads, _clear, _atlas.Generation, FirstQuadOpaque());
        var gray = _gray.Begin(_grayOn);
        if (held > 0) _static.Draw();
        else Raylib.ClearBackground(_clear);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _quads.Draw(held);
        Raylib.EndBlendMode();
        if (gray) _gray.End();
        _shown.CopyFrom(_quads);
        _shownKey = _key;
        _shownValid = true;
        _keptFrames = 0;
    }

    /// <summary>The screen's pixels are gone or uncertain (shown again, resized, after a minimise): the next frame is drawn whole.</summary>
    public void ForgetShown() => _shownValid = false;

    private void DrawWorld(World world, Camera camera)
    {
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn) continue;
            switch (r)
            {
                case SpriteRenderer s:
                    DrawSprite(s, camera);
                    break;
                case WorldText t:
                    DrawWorldText(t, camera);
                    break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || renderer.Color.A <= 0f) return;
        var node = renderer.Node;
        var scale = node.LossyScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        var p = ScreenMapping.Sprite(camera, node.Position, scale, node.RotationY, node.WorldRotationZ, sprite.WorldSize, sprite.Pivot);
        if (p.IsEmpty) return;
        // A sprite with margins is a panel: its node's scale sets the panel's size, while the corners keep
        // the sprite's own size in world units, so a stretched panel keeps round corners.
        if (!sprite.Border.IsEmpty) DrawSliced(sprite.Image, sprite.Border, p, renderer.Color, camera.PixelsPerUnit / sprite.PixelsPerUnit);
        else DrawPicture(sprite.Image, p, renderer.Color);
    }

    private void DrawWorldText(WorldText text, Camera camera)
    {
        var span = text.Text.Span;
        if (span.IsEmpty) return;
        var node = text.Node;
        var scale = node.LossyScale;
        var sx = MathF.Abs(scale.X * MathF.Cos(node.RotationY * (MathF.PI / 180f)));
        var sy = MathF.Abs(scale.Y);
        if (sx == 0f || sy == 0f) return;
        var lineHeight = text.FontSize * camera.PixelsPerUnit * sy;
        var position = node.Position;
        var centre = camera.WorldToScreen(new Vector2(position.X, position.Y));
        var rotation = -node.WorldRotationZ;
        var stretch = sx / sy;
        var fill = text.EffectiveColor;
        var outline = text.OutlineColor;
        outline = outline.WithAlpha(OutlineCopyAlpha(outline.A, fill.A));
        if (outline.A > 0f)
        {
            var o = lineHeight * text.OutlineWidth;
            var oc = ToRaylib(outline);
            // Eight offset copies under the text make an outline without a second font.
            for (var k = 0; k < OutlineCopies; k++)
            {
                var (s, c) = MathF.SinCos(k * (MathF.PI / 4f));
                _text.Draw(_quads, span, centre + new Vector2(c * o, s * o), 0f, TextAlign.Center, lineHeight, stretch, 0f, rotation, oc);
            }
        }
        _text.Draw(_quads, span, centre, 0f, TextAlign.Center, lineHeight, stretch, 0f, rotation, ToRaylib(fill));
    }

    /// <summary>Walks the canvas's tree in hierarchy order, so later siblings and children draw on top.</summary>
    private void DrawCanvas(Canvas canvas, int screenHeight)
    {
        var children = canvas.Node.Children;
        for (var i = 0; i < children.Count; i++) DrawUiNode(children[i], canvas.ScaleFactor, screenHeight);
    }

    private void DrawUiNode(Node node, float scaleFactor, int screenHeight)
    {
        if (!node.ActiveSelf || node.Destroyed) return;
        var rect = node.GetComponent<UiRect>();
        if (rect is not null && rect.Alpha > 0f)
        {
            var image = node.GetComponent<UiImage>();
            var text = node.GetComponent<UiText>();
            if ((image is not null && image.Enabled) || (text is not null && text.Enabled))
            {
                var p = ScreenMapping.UiRect(rect.Rect, rect.ToCanvas, scaleFactor, screenHeight, out var scale);
                scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                if (image is not null && image.Enabled) DrawUiImage(image, p, rect.Alpha, scaleFactor * scale.Y);
                if (text is not null && text.Enabled) DrawUiText(text, rect.Alpha, p, scaleFactor, scale);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) DrawUiNode(children[i], scaleFactor, screenHeight);
    }

    /// <param name="pixelsPerCanvasUnit">The canvas's scale factor times the rectangle's own scale.</param>
    private void DrawUiImage(UiImage image, Placement p, float alpha, float pixelsPerCanvasUnit)
    {
        if (p.IsEmpty) return;
        var color = image.Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            _quads.Add(_plain, new Rectangle(0, 0, 1, 1), new Rectangle(p.Anchor.X, p.Anchor.Y, p.Size.X, p.Size.Y), p.Origin, p.RotationDegrees, ToRaylib(color));
            return;
        }
        if (!sprite.Border.IsEmpty)
        {
            // A border pixel covers 100 / pixels-per-unit canvas units, as in the usual UI toolkits.
            DrawSliced(sprite.Image, sprite.Border, p, color, ReferencePixelsPerUnit / sprite.PixelsPerUnit * pixelsPerCanvasUnit);
            return;
        }
        if (image.PreserveAspect)
        {
            var fitted = ScreenMapping.FitInside(p.Size, sprite.Image.Width, sprite.Image.Height);
            p = p with { Size = fitted, Origin = fitted * 0.5f };
        }
        DrawPicture(sprite.Image, p, color);
    }

    /// <param name="borderScale">Screen pixels per texture pixel of the margins.</param>
    private void DrawSliced(PixelImage image, SpriteBorder border, Placement p, ModelColor color, float borderScale)
    {
        var minification = MathF.Min(borderScale, MathF.Min(p.Size.X / image.Width, p.Size.Y / image.Height));
        var region = _atlas.Get(image, minification);
        var n = NineSlice.Layout(_pieces, image.Width, image.Height, border, borderScale, p.Size);
        var tint = ToRaylib(color);
        for (var i = 0; i < n; i++)
        {
            var piece = _pieces[i];
            var src = new Rectangle(piece.SrcX, piece.SrcY, piece.SrcW, piece.SrcH);
            var dst = new Rectangle(p.Anchor.X, p.Anchor.Y, piece.DstW, piece.DstH);
            // Each piece turns about the quad's anchor, so the nine stay joined when rotated.
            var origin = new Vector2(p.Origin.X - piece.DstX, p.Origin.Y - piece.DstY);
            _quads.Add(region, src, dst, origin, p.RotationDegrees, tint);
        }
    }

    private void DrawUiText(UiText text, float alpha, Placement p, float scaleFactor, Vector2 scale)
    {
        var span = text.Text.Span;
        if (span.IsEmpty) return;
        var color = text.Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f) return;
        var sx = scale.X;
        var sy = scale.Y;
        if (sx == 0f || sy == 0f) return;
        var lineHeight = text.FontSize * scaleFactor * sy;
        var spacing = text.Spacing * scaleFactor * sx;
        _text.Draw(_quads, span, p.Anchor, p.Size.X * 0.5f, text.Align, lineHeight, sx / sy, spacing, p.RotationDegrees, ToRaylib(color));
    }

    private void DrawPicture(PixelImage image, Placement p, ModelColor color)
    {
        var minification = MathF.Min(p.Size.X / image.Width, p.Size.Y / image.Height);
        var region = _atlas.Get(image, minification);
        var src = new Rectangle(0, 0, p.FlipX ? -image.Width : image.Width, p.FlipY ? -image.Height : image.Height);
        var dst = new Rectangle(p.Anchor.X, p.Anchor.Y, p.Size.X, p.Size.Y);
        if (_quads.Count == 0) _firstPicture = color.A >= 1f ? image : null;
        _quads.Add(region, src, dst, p.Origin, p.RotationDegrees, ToRaylib(color));
    }

    /// <summary>
    /// Whether the frame's first quad is an opaque picture at full opacity, so that it hides whatever is under it:
    /// the static layer then draws it beside its band without a clear or blending. Looked at once per picture version.
    /// </summary>
    private bool FirstQuadOpaque()
    {
        var image = _firstPicture;
        if (image is null) return false;
        if (image != _checkedPicture || image.Version != _checkedVersion)
        {
            var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(image.ByteCount);
            image.CopyPixelsTo(bytes);
            var opaque = true;
            for (var i = 3; i < image.ByteCount && opaque; i += 4) opaque = bytes[i] == 255;
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
            (_checkedPicture, _checkedVersion, _checkedOpaque) = (image, image.Version, opaque);
        }
        return _checkedOpaque;
    }

    /// <summary>A model colour as a premultiplied raylib colour.</summary>
    /// <summary>
    /// Opacity of each outline copy of a text whose fill has opacity <paramref name="fillAlpha"/>. The copies
    /// overlap, so scaling each by the fill's opacity leaves the stack far darker than the fading text (at half
    /// opacity it still covered 87 %, a dark smudge under a thin number); instead the stack as a whole covers in
    /// proportion to the fill, and a text at full opacity keeps the outline it was given.
    /// </summary>
    internal static float OutlineCopyAlpha(float outlineAlpha, float fillAlpha)
    {
        var a = Math.Clamp(outlineAlpha, 0f, 1f);
        var f = Math.Clamp(fillAlpha, 0f, 1f);
        if (a <= 0f || f <= 0f) return 0f;
        if (f >= 1f) return a;
        var stack = 1f - MathF.Pow(1f - a, OutlineCopies);
        return 1f - MathF.Pow(1f - stack * f, 1f / OutlineCopies);
    }

    internal static RlColor ToRaylib(ModelColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        _log.Debug($"atlas: {_atlas.Describe()}");
        _gray.Dispose();
        _static.Dispose();
        _atlas.Dispose();
    }
}
