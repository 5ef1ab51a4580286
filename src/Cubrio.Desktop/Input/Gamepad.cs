namespace Cubrio.Desktop.Input;

/// <summary>The gamepad buttons the game plays with, by their place on a standard pad (A is the lower face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    A = 16,
    B = 32,
    Start = 64,
    LeftShoulder = 128,
    RightShoulder = 256,
}

/// <summary>One gamepad as it stands now: the buttons held and the left stick (x right, y down, each -1 to 1).</summary>
public readonly record struct GamepadState(GamepadButtons Held, float StickX, float StickY)
{
    public static readonly GamepadState None = new(GamepadButtons.None, 0f, 0f);
}

/// <summary>Where the window host reads the gamepad once a frame; raylib's in the game, a scripted one in a test.</summary>
public interface IGamepadSource
{
    GamepadState Read();
}
