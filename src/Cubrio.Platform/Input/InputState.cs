using System.Numerics;

namespace Cubrio.Platform.Input;

/// <summary>
/// The primary pointer and the back key for the current frame. Hosts push the device state in once per
/// frame through <see cref="BeginFrame"/>; everything else only reads.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer position in screen pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The back key (Escape) was pressed in this frame.</summary>
    public bool BackPressed { get; private set; }

    public void BeginFrame(Vector2 pointer, bool held, bool back)
    {
        PointerPressed = held && !PointerHeld;
        PointerReleased = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = pointer;
        BackPressed = back;
    }
}
