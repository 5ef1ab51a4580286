using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>
/// Places an element on the straight line between two points. A screen-space element is moved by its
/// anchored position, which is what the canvas lays out; a world element by its transform.
/// </summary>
public sealed class MoveLerp : Component
{
    public Vector2 startPos;
    public Vector2 endPos;

    private UiRect? _rect;

    private UiRect? Rect => _rect ??= Node.GetComponent<UiRect>();

    /// <summary>The point at <paramref name="t"/> (clamped to 0..1) of the line, in the element's local coordinates.</summary>
    public void MoveLocal(float t)
    {
        var p = PointAt(t);
        var rect = Rect;
        if (rect is not null) rect.AnchoredPosition = p;
        else Node.LocalPosition = new Vector3(p, 0f);
    }

    /// <summary>
    /// The same with the two points in world coordinates (canvas units for a screen-space element, read
    /// through the last layout, so it is right from the second frame of the element's life).
    /// </summary>
    public void Move(float t)
    {
        var p = PointAt(t);
        var rect = Rect;
        if (rect is null)
        {
            Node.Position = new Vector3(p, Node.Position.Z);
            return;
        }
        if (!Matrix3x2.Invert(ParentToCanvas(), out var toParent)) return;
        var wanted = Vector2.Transform(p, toParent);
        var laid = rect.Rect;
        var pivot = new Vector2(laid.X + laid.Width * rect.Pivot.X, laid.Y + laid.Height * rect.Pivot.Y);
        rect.AnchoredPosition += wanted - pivot;
    }

    private Vector2 PointAt(float t) => startPos + (endPos - startPos) * Math.Clamp(t, 0f, 1f);

    /// <summary>The nearest laid-out ancestor's mapping; nodes without a rectangle pass their parent's through.</summary>
    private Matrix3x2 ParentToCanvas()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var r = n.GetComponent<UiRect>();
            if (r is not null) return r.ToCanvas;
        }
        return Matrix3x2.Identity;
    }
}
