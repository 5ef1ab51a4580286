using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;

namespace Cubrio.Platform.Hosts;

/// <summary>
/// Runs the frame loop without a window: fixed steps of 1/60 s as fast as the CPU allows, with the
/// pointer, the back key, the debug key, the focus keys and the keyboard scripted by the caller.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    private Vector2 _pointer;
    private bool _held;
    private bool _back;
    private bool _debugKey;
    private bool _tap;
    private NavigationKeys _navigation;
    private uint _keys;
    private bool _shift;

    public HeadlessHost(GameEngine engine, int screenWidth = 540, int screenHeight = 960)
    {
        Engine = engine;
        Engine.Camera.ScreenWidth = screenWidth;
        Engine.Camera.ScreenHeight = screenHeight;
    }

    public GameEngine Engine { get; }

    public FrameStats? Stats { get; set; }

    /// <summary>Runs once before every frame; a script can move the pointer there.</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

    public void SetPointer(Vector2 screen, bool held)
    {
        _pointer = screen;
        _held = held;
    }

    /// <summary>Moves the pointer to a world position (through the camera).</summary>
    public void SetPointerWorld(Vector2 world, bool held) => SetPointer(Engine.Camera.WorldToScreen(world), held);

    public void PressBack() => _back = true;

    /// <summary>The next frame sees the debug key pressed.</summary>
    public void PressDebugKey() => _debugKey = true;

    /// <summary>The next frame sees these focus keys go down.</summary>
    public void PressKeys(NavigationKeys keys) => _navigation |= keys;

    /// <summary>The next frame sees the key pressed (with Shift held when <paramref name="shift"/>).</summary>
    public void PressKey(Input.Key key, bool shift = false)
    {
        _keys |= Input.KeyInput.Mask(key);
        _shift |= shift;
    }

    /// <summary>The next frame sees a press and its release at <paramref name="screen"/> together, as a quick tap gives.</summary>
    public void Tap(Vector2 screen)
    {
        _pointer = screen;
        _held = false;
        _tap = true;
    }

    public void Frame()
    {
        BeforeFrame?.Invoke(this);
        Engine.Input.BeginFrame(_pointer, _held, _back, _tap, _debugKey, _navigation);
        Engine.Keys.BeginFrame(_keys, _shift);
        _keys = 0;
        _shift = false;
        _back = false;
        _navigation = NavigationKeys.None;
        _debugKey = false;
        _tap = false;
        Stats?.BeginFrame();
        Engine.RunFrame(FrameSeconds);
        Stats?.EndFrame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void RunSeconds(double gameSeconds)
    {
        var end = Engine.Clock.TimeAsDouble + gameSeconds;
        var guard = 0;
        while (Engine.Clock.TimeAsDouble < end - 1e-9 && guard++ < 10_000_000) Frame();
    }

    /// <summary>Runs until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>A press, a drag to <paramref name="toScreen"/> over some frames, and a release.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, int moveFrames = 20, int holdFrames = 30)
    {
        SetPointer(fromScreen, true);
        Frame();
        for (var i = 1; i <= moveFrames; i++)
        {
            SetPointer(Vector2.Lerp(fromScreen, toScreen, (float)i / moveFrames), true);
            Frame();
        }
        for (var i = 0; i < holdFrames; i++) Frame();
        SetPointer(toScreen, false);
        Frame();
    }
}
