using System.Numerics;
using System.Text;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Systems;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cubrio.Desktop.Rendering;

/// <summary>
/// The whole-picture gray effect. While the game has it switched on, the frame is drawn into an off-screen
/// target the size of the window's pixels and then copied to the screen through a shader that mixes every
/// pixel towards its luma. While it is off the frame goes straight to the screen, so it costs nothing.
/// </summary>
internal sealed unsafe class GrayPass : IDisposable
{
    /// <summary>
    /// Luma is linear in the colour, so mixing a premultiplied pixel gives the premultiplied gray: the copy
    /// keeps the renderer's premultiplied blending without dividing by alpha.
    /// </summary>
    internal const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grayFactor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float luma = dot(texel.rgb, vec3(0.2126, 0.7152, 0.0722));
            finalColor = vec4(mix(texel.rgb, vec3(luma), grayFactor), texel.a) * colDiffuse * fragColor;
        }
        """;

    private const string FactorUniform = "grayFactor";

    private static readonly Color White = new(255, 255, 255, 255);

    private readonly Logger _log;
    private readonly Shader _shader;
    private readonly int _factorLocation;
    private RenderTexture2D _target;
    private float _factor;
    private bool _broken;

    private GrayPass(Logger log, Shader shader, int factorLocation, bool broken)
    {
        _log = log;
        _shader = shader;
        _factorLocation = factorLocation;
        _broken = broken;
    }

    /// <summary>False when the shader or the off-screen target could not be made; frames are then drawn in colour.</summary>
    public bool IsAvailable => !_broken;

    /// <summary>Compiles the shader; needs the window's OpenGL context. Never throws: a failure is one log line.</summary>
    public static GrayPass Load(Logger log, string fragmentSource = FragmentSource)
    {
        // No vertex code: raylib's default vertex shader feeds the names the fragment code reads.
        var code = new byte[Encoding.UTF8.GetByteCount(fragmentSource) + 1];
        Encoding.UTF8.GetBytes(fragmentSource, code);
        Shader shader;
        fixed (byte* fs = code) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        // A fragment shader that does not compile is replaced by raylib's default one, which counts as valid
        // but would draw the frame in colour; so that id is a failure too.
        var compiled = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader);
        var location = compiled ? Raylib.GetShaderLocation(shader, FactorUniform) : -1;
        if (compiled && location >= 0) return new GrayPass(log, shader, location, broken: false);
        if (compiled) Raylib.UnloadShader(shader);
        log.Warn(compiled
            ? $"gray effect: the shader has no '{FactorUniform}' uniform; the picture stays in colour"
            : "gray effect: the shader did not compile (raylib's lines above say why); the picture stays in colour");
        return new GrayPass(log, default, -1, broken: true);
    }

    /// <summary>
    /// When the gray effect is on, points the drawing at the off-screen target and returns true; <see cref="End"/>
    /// must then follow the frame. Call after BeginDrawing, before anything is drawn.
    /// </summary>
    public bool Begin(ShaderGlobals shaders) => Begin(Factor(shaders));

    /// <summary>How far towards gray the game asks the frame to be mixed: 0 when not at all.</summary>
    public float Factor(ShaderGlobals shaders)
    {
        if (_broken || !shaders.IsKeywordEnabled(ShaderGlobals.GrayKeyword)) return 0f;
        var factor = shaders.GetFloat(ShaderGlobals.GrayAmount);
        // At 0 the copy would change nothing (the last step of a fade back to colour, say), so it is skipped.
        return float.IsNaN(factor) || factor <= 0f ? 0f : Math.Min(factor, 1f);
    }

    /// <summary>As <see cref="Begin(ShaderGlobals)"/>, with the factor <see cref="Factor"/> gave.</summary>
    public bool Begin(float factor)
    {
        if (_broken || factor <= 0f) return false;
        _factor = factor;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        int pixelsW = Raylib.GetRenderWidth(), pixelsH = Raylib.GetRenderHeight();
        if (screenW <= 0 || screenH <= 0 || pixelsW <= 0 || pixelsH <= 0 || !EnsureTarget(pixelsW, pixelsH)) return false;
        Raylib.BeginTextureMode(_target);
        // The target is addressed in its own pixels, the renderer in screen units; they differ on a high-DPI screen.
        Rlgl.Scalef((float)pixelsW / screenW, (float)pixelsH / screenH, 1f);
        return true;
    }

    /// <summary>Copies the finished frame to the screen, mixed towards gray by the game's factor as <see cref="Begin"/> read it.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var factor = _factor;
        var texture = _target.Texture;
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _factorLocation, &factor, ShaderUniformDataType.Float);
        // The target was cleared opaque, so its alpha is 1 throughout and this blend is a plain copy; it is
        // the renderer's own blend all the same, so a see-through pixel would still come out right.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // An off-screen target is stored bottom row first; the negative source height turns it upright.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>Makes the target again when the window's pixel size has changed.</summary>
    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        if (Raylib.IsRenderTextureValid(_target)) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _broken = true;
        _log.Warn($"gray effect: no {width}x{height} off-screen target could be made; the picture stays in colour");
        return false;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
