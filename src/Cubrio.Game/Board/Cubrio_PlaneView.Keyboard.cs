using System.Numerics;

namespace Cubrio.Game.Board;

/// <summary>The drag as the keyboard drives it: the same pickup, preview and drop, with the piece held at a point the keys move.</summary>
public sealed partial class Cubrio_PlaneView
{
    /// <summary>Where the keyboard holds the dragged piece (the point the pointer would be at); null while the pointer drives the drag.</summary>
    public Vector2? keyAim;

    private bool _keyPicking;

    /// <summary>Whether the drag in progress is one the keyboard holds.</summary>
    public bool IsKeyDrag => state == State.Drag && keyAim is not null && listBlock.Count > 0;

    /// <summary>
    /// Picks up a slot's piece as a touch on it would, held at <paramref name="aim"/> rather than under the
    /// pointer. False when the slot refused (no piece, dimmed, or not in play).
    /// </summary>
    public bool KeyPickUp(Cubrio_NextViewer slot, Vector2 aim)
    {
        var generation = _dragGeneration;
        var before = keyAim;
        keyAim = aim;
        _keyPicking = true;
        try
        {
            slot.Touch();
        }
        finally
        {
            _keyPicking = false;
        }
        if (_dragGeneration != generation) return true;
        keyAim = before;
        return false;
    }
}
