using System.Numerics;

namespace Cubrio.Desktop.Input;

/// <summary>
/// The left button's presses and releases in the order they happened, each with where the pointer was, handed
/// to the frames one change at a time: a press and its release that came between two frames make that frame's
/// tap, and what is left waits for the next frames, so no click is lost and none counts twice.
/// </summary>
internal sealed class PointerEdges
{
    private readonly Queue<(bool Down, Vector2 At)> _changes = new(16);

    /// <summary>Presses heard in all.</summary>
    public int Presses { get; private set; }

    public void Add(bool down, Vector2 at)
    {
        if (down) Presses++;
        _changes.Enqueue((down, at));
    }

    /// <summary>
    /// The next frame's pointer from the button the frames saw last (<paramref name="held"/>): whether it is held,
    /// whether it was tapped (down and up again) and, when it changed, where.
    /// </summary>
    public (bool Held, bool Tapped, Vector2? At) Next(bool held)
    {
        while (_changes.TryDequeue(out var change))
        {
            // The state the frames already have: nothing to hand on.
            if (change.Down == held) continue;
            if (!change.Down) return (false, false, change.At);
            if (_changes.TryPeek(out var after) && !after.Down)
            {
                _changes.Dequeue();
                return (false, true, change.At);
            }
            return (true, false, change.At);
        }
        return (held, false, null);
    }
}
