/*
 * Polls raylib afresh on each Read and turns the answer into the game's own GamepadState, keeping
 * nothing between calls, so a pad plugged in or taken out shows at the next read.
 */
using Raylib_cs;

namespace Cubrio.Desktop.Input;

/// <summary>The first gamepad raylib finds (it reads them through GLFW's standard mapping), or none.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    private const int Slots = 4;

    /// <summary>
    /// raylib's buttons are plain codes asked about one at a time, the game's are flags that
    /// combine, hence a table rather than a cast.
    /// </summary>
    private static readonly (GamepadButton From, GamepadButtons To)[] Map =
    [
        (GamepadButton.LeftFaceUp, GamepadButtons.Up),
        (GamepadButton.LeftFaceDown, GamepadButtons.Down),
        (GamepadButton.LeftFaceLeft, GamepadButtons.Left),
        (GamepadButton.LeftFaceRight, GamepadButtons.Right),
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
    ];

    public GamepadState Read()
    {
        for (var pad = 0; pad < Slots; pad++)
        {
            // The lowest connected slot wins, even when its pad is idle and another is in use.
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var held = GamepadButtons.None;
            foreach (var (from, to) in Map)
            {
                if (Raylib.IsGamepadButtonDown(pad, from)) held |= to;
            }
            return new GamepadState(held, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        return GamepadState.None;
    }
}
