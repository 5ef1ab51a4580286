namespace Cubrio.Platform.Input;

/// <summary>The keys the game plays and moves through its screens with; Escape stays the back key of <see cref="InputState"/>.</summary>
public enum Key
{
    Digit1,
    Digit2,
    Digit3,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Space,
    P,
    D,
}

/// <summary>
/// The keys pressed in the current frame, a held key's repeats included, pushed in once a frame by the host as
/// the pointer is. A reader that acts on a key takes it, so a second reader in the same frame does not act on
/// it again.
/// </summary>
public sealed class KeyInput
{
    private uint _pressed;
    private uint _frame;

    /// <summary>A Shift key is held (Shift+Tab goes backwards).</summary>
    public bool Shift { get; private set; }

    /// <summary>Some key of <see cref="Key"/> was pressed in this frame and not yet taken.</summary>
    public bool AnyPressed => _pressed != 0;

    /// <summary>Some key of <see cref="Key"/> was pressed in this frame, taken or not: the keyboard is in use.</summary>
    public bool AnyThisFrame => _frame != 0;

    public static uint Mask(Key key) => 1u << (int)key;

    /// <param name="pressed">The keys pressed in this frame, as <see cref="Mask"/> bits.</param>
    public void BeginFrame(uint pressed, bool shift)
    {
        _pressed = pressed;
        _frame = pressed;
        Shift = shift;
    }

    public bool Pressed(Key key) => (_pressed & Mask(key)) != 0;

    /// <summary>True once for a key pressed in this frame; later readers no longer see it.</summary>
    public bool Take(Key key)
    {
        var mask = Mask(key);
        if ((_pressed & mask) == 0) return false;
        _pressed &= ~mask;
        return true;
    }
}
