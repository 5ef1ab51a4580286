using System.Numerics;

namespace Cubrio.Platform.Input;

/// <summary>
/// The primary pointer, the back key, the debug key and the focus keys for the current frame. Hosts push the device state
/// in once per frame through <see cref="BeginFrame"/>; everything else only reads, except that something
/// drawn over the game may take the back key before the per-frame steps see it.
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

    /// <summary>Presses of the pointer the frames received since start, quick taps included.</summary>
    public int Presses { get; private set; }

    /// <summary>The back key (Escape) was pressed in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The debug key (F9 in a window) was pressed in this frame; it opens the ad network's inspector.</summary>
    public bool DebugKeyPressed { get; private set; }

    /// <summary>The focus keys that went down in this frame (a panel with a keyboard focus reads them).</summary>
    public NavigationKeys Navigation { get; private set; }

    /// <param name="tapped">
    /// The pointer went down and up again since the last frame, too quickly for <paramref name="held"/> to
    /// show it (a touchpad tap, a synthetic click): the frame reports both the press and the release.
    /// </param>
    /// <param name="navigation">The focus keys that went down since the last frame.</param>
    public void BeginFrame(Vector2 pointer, bool held, bool back, bool tapped = false, bool debugKey = false, NavigationKeys navigation = NavigationKeys.None)
    {
        var tap = tapped && !held && !PointerHeld;
        PointerPressed = (held && !PointerHeld) || tap;
        PointerReleased = (!held && PointerHeld) || tap;
        if (PointerPressed) Presses++;
        PointerHeld = held;
        PointerPosition = pointer;
        BackPressed = back;
        DebugKeyPressed = debugKey;
        Navigation = navigation;
    }

    /// <summary>Takes this frame's back key, so nothing after the caller sees it; false when it was not pressed.</summary>
    internal bool TakeBack()
    {
        if (!BackPressed) return false;
        BackPressed = false;
        return true;
    }
}
