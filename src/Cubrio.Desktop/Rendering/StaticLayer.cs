using System.Numerics;
using Raylib_cs;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// Keeps the picture of the frame's unchanging beginning: the background, the board's frame and its cells do not
/// move from one frame to the next, yet covering the screen twice over with filtered, blended quads is most of a
/// frame's cost on a software OpenGL. When a frame starts with the same quads as the last one and they cover at
/// least the screen, they are drawn once into an off-screen picture; frames that start with those quads again copy
/// that picture to the screen (one unfiltered, unblended quad, which also replaces the clear) and draw only the rest.
/// A quad that differs, a new window size or clear colour, or pixels changing on an atlas page ends the reuse.
/// When the first held quad covers the screen by itself (the background) and the others lie in a band of rows (the
/// board), only that band is kept: above and below it the frame is the background alone, drawn there each frame
/// instead, so a portrait window holds at most 60 % of the picture's memory for about the same cost.
/// The copy is exact, so a frame looks the same either way.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    /// <summary>Frames between two rebuilds that only lengthen a picture still in use.</summary>
    private const int ExtendAfterFrames = 30;

    /// <summary>
    /// Tallest band, as a share of the screen's height: the board of a portrait window takes about half. Quads that
    /// would widen it further are drawn each frame instead; when even the first one would, the whole picture is kept,
    /// since a band would save little memory and drawing the background beside it costs two more draws.
    /// </summary>
    private const float MaxBandShare = 0.6f;

    /// <summary>
    /// Render pixels a window needs before a band is held instead of the whole picture (a megapixel, 4 MB). Beside a
    /// band the background and what stays put above and below it (the top bar, the banner) are drawn every frame,
    /// some 15 % more of a frame on a software OpenGL; on a smaller window the memory saved is not worth that.
    /// </summary>
    public int BandFromPixels { get; set; } = 1 << 20;

    private readonly QuadList _previous = new();
    private DrawQuad[] _held = [];
    private int _heldCount;
    private RenderTexture2D _target;
    private (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation) _key;
    private Color _clear;
    private bool _firstOpaque;
    private int _framesSinceBuild;
    private int _bandTop;
    private int _bandBottom;
    private bool _broken;

    /// <summary>Off in tests that compare a frame drawn with the layer to one drawn without.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames that copied the held picture instead of drawing its quads.</summary>
    public int Reused { get; private set; }

    /// <summary>Times the held picture was drawn anew.</summary>
    public int Builds { get; private set; }

    /// <summary>Rows of render pixels the held picture keeps, from the top of the screen; all of them unless a band.</summary>
    public (int Top, int Bottom) HeldRows => (_bandTop, _bandBottom);

    /// <summary>
    /// Decides how many of this frame's leading quads the held picture stands for, drawing it anew when that pays;
    /// 0 when the frame is to be drawn whole. Call before anything of the frame is drawn.
    /// </summary>
    /// <param name="firstOpaque">The first quad hides what is under it (an opaque picture at full opacity).</param>
    public int Prepare(QuadList quads, Color clear, int generation, bool firstOpaque)
    {
        _firstOpaque = firstOpaque;
        var key = (W: Raylib.GetScreenWidth(), H: Raylib.GetScreenHeight(), PixelsW: Raylib.GetRenderWidth(), PixelsH: Raylib.GetRenderHeight(),
            Clear: clear.R | ((uint)clear.G << 8) | ((uint)clear.B << 16) | ((uint)clear.A << 24), Generation: generation);
        var stable = quads.CommonPrefix(_previous.Items);
        Remember(quads);
        if (!Enabled || _broken) return 0;
        _framesSinceBuild++;
        var screenArea = (float)key.W * key.H;
        var held = _heldCount > 0 && key == _key && quads.CommonPrefix(_held.AsSpan(0, _heldCount)) == _heldCount;
        if (held && !(stable > _heldCount && _framesSinceBuild >= ExtendAfterFrames))
        {
            Reused++;
            return _heldCount;
        }
        // Worth it only while the unchanged part covers the screen at least once: otherwise the copy costs more than it saves.
        if (!held && (stable == 0 || quads.Area(stable) < screenArea))
        {
            _heldCount = 0;
            return 0;
        }
        var layout = (long)key.PixelsW * key.PixelsH >= BandFromPixels
            ? Layout(quads.Items[..stable], key.W, key.H, key.PixelsH)
            : (Count: stable, Top: 0, Bottom: key.PixelsH);
        if (held && layout.Count <= _heldCount)
        {
            // What else stays put lies outside the band; it is drawn each frame, and looked at again a while later.
            _framesSinceBuild = 0;
            Reused++;
            return _heldCount;
        }
        if (!Build(quads, layout, key, clear)) return 0;
        return _heldCount;
    }

    /// <summary>
    /// Covers the whole screen with the held picture (beside a band, the background drawn around it); call at the
    /// start of the frame, instead of clearing.
    /// </summary>
    public void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var texture = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        var banded = _bandBottom - _bandTop < _key.PixelsH;
        if (banded)
        {
            // Outside the band the frame is the clear and the background alone: the background by itself when
            // it hides the clear, unblended, which costs about what copying those rows would. Otherwise a whole-screen
            // clear (a software OpenGL's fast path; cut to the two parts it would be drawn as two more quads).
            ref readonly var background = ref _held[0];
            if (_firstOpaque) Rlgl.DisableColorBlend();
            else
            {
                Raylib.ClearBackground(_clear);
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            }
            Rlgl.EnableScissorTest();
            DrawClipped(background, 0, _bandTop);
            DrawClipped(background, _bandBottom, _key.PixelsH);
            Rlgl.DisableScissorTest();
            if (!_firstOpaque) Raylib.EndBlendMode();
        }
        // Opaque throughout, so blending would change nothing but the cost.
        Rlgl.DisableColorBlend();
        var unitsPerPixel = (float)h / _key.PixelsH;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, _bandTop - _bandBottom),
            new Rectangle(0, _bandTop * unitsPerPixel, w, (_bandBottom - _bandTop) * unitsPerPixel), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary><paramref name="quad"/> on the rows from <paramref name="top"/> to <paramref name="bottom"/> only.</summary>
    private void DrawClipped(in DrawQuad quad, int top, int bottom)
    {
        if (bottom <= top) return;
        // In render pixels counted from the bottom, on the screen and on an off-screen target alike.
        Rlgl.Scissor(0, _key.PixelsH - bottom, _key.PixelsW, bottom - top);
        Raylib.DrawTexturePro(quad.Texture, quad.Source, quad.Dest, quad.Origin, quad.Rotation, quad.Tint);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// How many of the <paramref name="stable"/> quads to hold, and the rows of render pixels to keep of them. After a
    /// background that covers the screen, that is the longest run whose quads stay in a band no taller than
    /// <see cref="MaxBandShare"/> of the screen, rounded out to whole pixels; otherwise all of them, on the whole screen.
    /// </summary>
    private static (int Count, int Top, int Bottom) Layout(ReadOnlySpan<DrawQuad> stable, int w, int h, int pixelsH)
    {
        var whole = (stable.Length, 0, pixelsH);
        if (stable.Length < 2 || !Covers(stable[0], w, h)) return whole;
        var scale = (float)pixelsH / h;
        var limit = pixelsH * MaxBandShare;
        int count = 1, top = pixelsH, bottom = 0;
        for (; count < stable.Length; count++)
        {
            var (left, right, y0, y1) = Bounds(stable[count]);
            // Parked far off the screen (pooled pieces, say), a quad touches no pixel and widens nothing.
            if (right <= 0f || left >= w || y1 <= 0f || y0 >= h) continue;
            var t = Math.Min(top, (int)Math.Clamp(MathF.Floor(y0 * scale), 0f, pixelsH));
            var b = Math.Max(bottom, (int)Math.Clamp(MathF.Ceiling(y1 * scale), 0f, pixelsH));
            if (b - t > limit) break;
            (top, bottom) = (t, b);
        }
        return bottom > top ? (count, top, bottom) : whole;
    }

    private static int BandTargetRows(int pixelsH) => Math.Min(pixelsH, (int)MathF.Ceiling(pixelsH * MaxBandShare));

    /// <summary>Whether <paramref name="q"/> alone covers a <paramref name="w"/> x <paramref name="h"/> screen.</summary>
    private static bool Covers(in DrawQuad q, int w, int h)
    {
        if (q.Rotation != 0f || q.Dest.Width <= 0f || q.Dest.Height <= 0f) return false;
        float x = q.Dest.X - q.Origin.X, y = q.Dest.Y - q.Origin.Y;
        return x <= 0f && y <= 0f && x + q.Dest.Width >= w && y + q.Dest.Height >= h;
    }

    /// <summary>The box around the quad on the screen, in screen units, with its turn as raylib applies it.</summary>
    private static (float Left, float Right, float Top, float Bottom) Bounds(in DrawQuad q)
    {
        float dx = -q.Origin.X, dy = -q.Origin.Y, qw = q.Dest.Width, qh = q.Dest.Height;
        float sin = 0f, cos = 1f;
        if (q.Rotation != 0f) (sin, cos) = MathF.SinCos(q.Rotation * (MathF.PI / 180f));
        float x0 = dx * cos - dy * sin, x1 = (dx + qw) * cos - dy * sin, x2 = dx * cos - (dy + qh) * sin, x3 = (dx + qw) * cos - (dy + qh) * sin;
        float y0 = dx * sin + dy * cos, y1 = (dx + qw) * sin + dy * cos, y2 = dx * sin + (dy + qh) * cos, y3 = (dx + qw) * sin + (dy + qh) * cos;
        return (q.Dest.X + MathF.Min(MathF.Min(x0, x1), MathF.Min(x2, x3)), q.Dest.X + MathF.Max(MathF.Max(x0, x1), MathF.Max(x2, x3)),
            q.Dest.Y + MathF.Min(MathF.Min(y0, y1), MathF.Min(y2, y3)), q.Dest.Y + MathF.Max(MathF.Max(y0, y1), MathF.Max(y2, y3)));
    }

    private bool Build(QuadList quads, (int Count, int Top, int Bottom) layout, (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation) key, Color clear)
    {
        var (count, top, bottom) = layout;
        var rows = bottom - top;
        // Any band is held in a target as tall as the tallest band, made once for the window's size: a band that
        // grows by a row of pieces would otherwise hand its target back to the allocator for a larger one, which
        // then keeps both.
        var height = rows < key.PixelsH ? BandTargetRows(key.PixelsH) : key.PixelsH;
        if (_target.Id == 0 || _target.Texture.Width != key.PixelsW || _target.Texture.Height != height)
        {
            ColourTarget.Unload(ref _target);
            _target = ColourTarget.Load(key.PixelsW, height);
            if (_target.Id == 0)
            {
                // Nothing is lost: every frame is then drawn whole, as without the layer.
                _broken = true;
                _heldCount = 0;
                return false;
            }
        }
        Raylib.BeginTextureMode(_target);
        // The target is addressed in its own pixels, the quads in screen units; they differ on a high-DPI screen.
        // Moved by whole pixels, so each quad falls on the target's pixels as it would on the screen's; the band goes
        // to the target's last rows, which the copy reads (an off-screen target is stored bottom row first).
        Rlgl.Translatef(0f, _target.Texture.Height - rows - top, 0f);
        Rlgl.Scalef((float)key.PixelsW / key.W, (float)key.PixelsH / key.H, 1f);
        Raylib.ClearBackground(clear);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref quads.Items[i];
            Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (_held.Length < count) _held = new DrawQuad[Math.Max(count, _held.Length * 2)];
        quads.Items[..count].CopyTo(_held);
        _heldCount = count;
        _key = key;
        _clear = clear;
        (_bandTop, _bandBottom) = (top, bottom);
        _framesSinceBuild = 0;
        Builds++;
        return true;
    }

    private void Remember(QuadList quads)
    {
        _previous.Clear();
        foreach (ref readonly var q in quads.Items) _previous.Add(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
    }

    public void Dispose() => ColourTarget.Unload(ref _target);
}
