using System.Numerics;
using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Ui;

/// <summary>
/// The rectangle of a UI node, placed by anchors in its parent's rectangle (canvas units, y upwards).
/// The canvas computes <see cref="Rect"/> and <see cref="ToCanvas"/> every frame.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The laid-out rectangle in the parent's space: x, y of the bottom-left corner, width, height.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>Maps this node's rectangle space into canvas space (pivot scale and rotation applied).</summary>
    public Matrix3x2 ToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Cumulative opacity of the enclosing groups, computed with the layout.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Whether the enclosing groups let the pointer through to this node.</summary>
    public bool Interactive { get; internal set; } = true;

    public Vector2 Size => new(Rect.Width, Rect.Height);

    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
    }

    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Whether a canvas point lies inside the laid-out, transformed rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        return p.X >= Rect.X && p.X <= Rect.X + Rect.Width && p.Y >= Rect.Y && p.Y <= Rect.Y + Rect.Height;
    }
}

/// <summary>An axis-aligned rectangle: bottom-left corner and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
}
