using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;
using Raylib_cs;

namespace Cubrio.Desktop.Input;

/// <summary>
/// The window's pointer (left mouse button or the first touch), back key, keyboard and gamepad, pushed into the
/// engine once a frame. raylib forgets what happened between two of its polls, so what each poll brought is
/// gathered (<see cref="Sample"/>) until the frame takes it. Where the mouse-button hook cannot go in, the host
/// polls between frames too (<see cref="PollsBetweenFrames"/>), so that a short click still falls on some poll.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Each game key and the keyboard keys that give it; the arrows and Tab repeat while held.</summary>
    private static readonly (Key Key, KeyboardKey[] From, bool Repeats)[] KeyMap =
    [
        (Key.Digit1, [KeyboardKey.One, KeyboardKey.Kp1], false),
        (Key.Digit2, [KeyboardKey.Two, KeyboardKey.Kp2], false),
        (Key.Digit3, [KeyboardKey.Three, KeyboardKey.Kp3], false),
        (Key.Tab, [KeyboardKey.Tab], true),
        (Key.Left, [KeyboardKey.Left], true),
        (Key.Right, [KeyboardKey.Right], true),
        (Key.Up, [KeyboardKey.Up], true),
        (Key.Down, [KeyboardKey.Down], true),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter], false),
        (Key.Space, [KeyboardKey.Space], false),
        (Key.P, [KeyboardKey.P], false),
        (Key.D, [KeyboardKey.D], false),
    ];

    private readonly PointerEdges _edges = new();
    private readonly IGamepadSource _gamepad;
    private readonly GamepadKeys _gamepadKeys = new();
    private bool _hooked;
    private bool _polledDown;
    private bool _held;

    // What the polls brought since the last frame took it.
    private uint _pressed;
    private bool _back;
    private bool _debugKey;
    private bool _fullscreen;
    private bool _closeAsked;

    private WindowInput(IGamepadSource gamepad) => _gamepad = gamepad;

    /// <summary>Reads the open window; <paramref name="gamepad"/> null reads raylib's gamepads.</summary>
    /// <param name="hook">Try GLFW's button callback first; false polls the mouse between frames straight away.</param>
    public static WindowInput Open(Logger log, IGamepadSource? gamepad = null, bool hook = true)
    {
        var input = new WindowInput(gamepad ?? new RaylibGamepad());
        if (hook) input._hooked = GlfwHooks.Install(input._edges, log);
        else log.Info("input: the mouse is polled between frames (the button hook is off)");
        return input;
    }

    /// <summary>Every press and release reaches the game without help: no polling between frames is needed.</summary>
    public bool PollsBetweenFrames => !_hooked;

    /// <summary>Presses of the left button heard, quick ones included.</summary>
    public int PressesHeard => _edges.Presses;

    /// <summary>F11 or Alt+Enter was pressed before this frame: the window goes fullscreen or back.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>The window was asked to close (raylib keeps that only until its next poll).</summary>
    public bool CloseAsked => _closeAsked || Raylib.WindowShouldClose();

    /// <summary>Polls the window's events once more and keeps what they brought; the frame pacer calls it while it waits.</summary>
    public void PollBetweenFrames()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Gathers what raylib's last poll brought: each key it queued, the repeats, the mouse button, a close request.</summary>
    public void Sample()
    {
        if (Raylib.WindowShouldClose()) _closeAsked = true;
        // Alt+Enter belongs to the window (fullscreen), not to the game.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // raylib queues every press, so a key that goes down and up within one poll still counts (its
        // pressed-this-frame state would miss it); the queue holds no repeats, which are asked for key by key.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)code;
            // An Alt tapped with the Enter inside one frame is no longer down, but came first in the queue.
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter)) _fullscreen = true;
            else if (k == KeyboardKey.Escape) _back = true;
            // F9 opens the ad network's inspector, as the kit's debug tools would on a phone.
            else if (k == KeyboardKey.F9) _debugKey = true;
            else if (Find(k) is { } key) _pressed |= KeyInput.Mask(key);
        }
        foreach (var (key, from, repeats) in KeyMap)
        {
            if (!repeats) continue;
            foreach (var k in from)
            {
                if (Raylib.IsKeyPressedRepeat(k)) _pressed |= KeyInput.Mask(key);
            }
        }
        if (_hooked) return;
        // The mouse comes first; raylib's desktop backend only ever reports touches that mirror it.
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        if (down == _polledDown) return;
        _polledDown = down;
        _edges.Add(down, PointerNow());
    }

    /// <summary>Hands this frame's input to the engine, <paramref name="seconds"/> after the last frame's.</summary>
    public void Read(GameEngine engine, double seconds)
    {
        Sample();
        var (held, tapped, at) = _edges.Next(_held);
        _held = held;
        var position = at ?? PointerNow();
        var (padKeys, padShift, padBack) = _gamepadKeys.Next(_gamepad.Read(), seconds);
        var pressed = _pressed | padKeys;
        var shift = padShift || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        engine.Input.BeginFrame(position, held, _back || padBack, tapped, _debugKey, Navigation(pressed, shift));
        engine.Keys.BeginFrame(pressed, shift);
        FullscreenAsked = _fullscreen;
        _pressed = 0;
        _back = _debugKey = _fullscreen = false;
    }

    /// <summary>A frame that no one sees (the window is minimised): nothing is held or pressed, and what came is dropped.</summary>
    public void ReadNothing(GameEngine engine)
    {
        Sample();
        while (_edges.Next(_held) is { At: not null } next) _held = next.Held;
        _held = false;
        engine.Input.BeginFrame(engine.Input.PointerPosition, false, false);
        engine.Keys.BeginFrame(0, false);
        _pressed = 0;
        _back = _debugKey = _fullscreen = false;
        FullscreenAsked = false;
    }

    private static Vector2 PointerNow()
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() == 0) return Raylib.GetMousePosition();
        return Raylib.GetTouchPosition(0);
    }

    /// <summary>The same presses as the focus keys of a panel the engine itself shows (the consent form).</summary>
    private static NavigationKeys Navigation(uint pressed, bool shift)
    {
        bool Has(Key key) => (pressed & KeyInput.Mask(key)) != 0;
        var keys = NavigationKeys.None;
        if ((Has(Key.Tab) && !shift) || Has(Key.Right) || Has(Key.Down)) keys |= NavigationKeys.Next;
        if ((Has(Key.Tab) && shift) || Has(Key.Left) || Has(Key.Up)) keys |= NavigationKeys.Previous;
        if (Has(Key.Enter) || Has(Key.Space)) keys |= NavigationKeys.Press;
        return keys;
    }

    private static Key? Find(KeyboardKey pressed)
    {
        foreach (var (key, from, _) in KeyMap)
        {
            if (Array.IndexOf(from, pressed) >= 0) return key;
        }
        return null;
    }
}
