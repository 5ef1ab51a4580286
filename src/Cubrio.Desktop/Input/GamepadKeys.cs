using Cubrio.Platform.Input;

namespace Cubrio.Desktop.Input;

/// <summary>
/// A gamepad as the keyboard the game already knows: the d-pad and the left stick are the arrows (repeating
/// while held, as a held arrow key does), A is Enter, B the back key, Start is P, the right shoulder Tab and
/// the left one Shift+Tab. So the pad reaches every panel by the keyboard's own focus path.
/// </summary>
internal sealed class GamepadKeys
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    private const float StickLean = 0.5f;

    private const double RepeatDelaySeconds = 0.4;
    private const double RepeatEverySeconds = 0.12;

    private static readonly (GamepadButtons Button, Key Key)[] Presses =
    [
        (GamepadButtons.Up, Key.Up),
        (GamepadButtons.Down, Key.Down),
        (GamepadButtons.Left, Key.Left),
        (GamepadButtons.Right, Key.Right),
        (GamepadButtons.A, Key.Enter),
        (GamepadButtons.Start, Key.P),
        (GamepadButtons.RightShoulder, Key.Tab),
        (GamepadButtons.LeftShoulder, Key.Tab),
    ];

    private const GamepadButtons Directions = GamepadButtons.Up | GamepadButtons.Down | GamepadButtons.Left | GamepadButtons.Right;

    private GamepadButtons _before;
    private double _heldFor;
    private double _nextRepeat;

    /// <summary>The keys this frame's state gives, from the last frame's, <paramref name="seconds"/> later.</summary>
    public (uint Keys, bool Shift, bool Back) Next(GamepadState state, double seconds)
    {
        var now = state.Held | StickDirection(state);
        var pressed = now & ~_before;
        var direction = now & Directions;
        if (direction != 0 && direction == (_before & Directions))
        {
            _heldFor += seconds;
            if (_heldFor >= _nextRepeat)
            {
                pressed |= direction;
                _nextRepeat += RepeatEverySeconds;
            }
        }
        else
        {
            _heldFor = 0;
            _nextRepeat = RepeatDelaySeconds;
        }
        _before = now;

        uint keys = 0;
        foreach (var (button, key) in Presses)
        {
            if ((pressed & button) != 0) keys |= KeyInput.Mask(key);
        }
        return (keys, (pressed & GamepadButtons.LeftShoulder) != 0, (pressed & GamepadButtons.B) != 0);
    }

    /// <summary>The stick's lean as one d-pad direction, along the axis it leans most.</summary>
    private static GamepadButtons StickDirection(GamepadState state)
    {
        var (x, y) = (state.StickX, state.StickY);
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickLean) return GamepadButtons.None;
        if (MathF.Abs(x) >= MathF.Abs(y)) return x > 0 ? GamepadButtons.Right : GamepadButtons.Left;
        return y > 0 ? GamepadButtons.Down : GamepadButtons.Up;
    }
}
