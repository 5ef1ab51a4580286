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
/// The copy is exact, so a frame looks the same either way.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    /// <summary>Frames between two rebuilds that only lengthen a picture still in use.</summary>
    private const int ExtendAfterFrames = 30;

    private readonly QuadList _previous = new();
    private DrawQuad[] _held = [];
    private int _heldCount;
    private RenderTexture2D _target;
    private (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation) _key;
    private int _framesSinceBuild;
    private bool _broken;

    /// <summary>Off in tests that compare a frame drawn with the layer to one drawn without.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames that copied the held picture instead of drawing its quads.</summary>
    public int Reused { get; private set; }

    /// <summary>Times the held picture was drawn anew.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Decides how many of this frame's leading quads the held picture stands for, drawing it anew when that pays;
    /// 0 when the frame is to be drawn whole. Call before anything of the frame is drawn.
    /// </summary>
    public int Prepare(QuadList quads, Color clear, int generation)
    {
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
        if (stable == 0 || quads.Area(stable) < screenArea)
        {
            _heldCount = 0;
            return 0;
        }
        if (!Build(quads, stable, key, clear)) return 0;
        return _heldCount;
    }

    /// <summary>Copies the held picture over the whole screen; call at the start of the frame, instead of clearing.</summary>
    public void Draw()
    {
        var texture = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        // Opaque throughout, so blending would change nothing but the cost.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool Build(QuadList quads, int count, (int W, int H, int PixelsW, int PixelsH, uint Clear, int Generation) key, Color clear)
    {
        if (_target.Id == 0 || _target.Texture.Width != key.PixelsW || _target.Texture.Height != key.PixelsH)
        {
            ColourTarget.Unload(ref _target);
            _target = ColourTarget.Load(key.PixelsW, key.PixelsH);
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
