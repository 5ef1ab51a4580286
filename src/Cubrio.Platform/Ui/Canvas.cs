using System.Numerics;
using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Ui;

/// <summary>
/// The root of a screen-space UI tree. Canvas units scale with the screen from a reference resolution,
/// matched between width and height by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>The canvas a UI node is laid out on: the nearest one on the node or above it.</summary>
    public static Canvas? Of(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { } c) return c;
        }
        return null;
    }

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (Node is not null && !Destroyed) Engine.World.Registry<Canvas>().Reorder();
        }
    }

    private int _sortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    protected internal override void Awake() => Engine.World.Registry<Canvas>().Add(this);

    protected internal override void OnDestroy() => Engine.World.Registry<Canvas>().Remove(this);

    /// <summary>Lays out every rectangle below the canvas for a screen of the given pixels.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var logW = MathF.Log2(w / ReferenceResolution.X);
        var logH = MathF.Log2(h / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight);
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
        var root = new RectF(0, 0, Size.X, Size.Y);
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf) LayoutNode(children[i], root, Matrix3x2.Identity, 1f, true);
        }
    }

    private static void LayoutNode(Node node, RectF parent, Matrix3x2 parentToCanvas, float alpha, bool interactive)
    {
        var rect = node.GetComponent<UiRect>();
        var group = node.GetComponent<UiGroup>();
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactive &= group.Interactable && group.BlocksRaycasts;
        }
        var toCanvas = parentToCanvas;
        var own = parent;
        if (rect is not null)
        {
            var aMin = new Vector2(parent.X + rect.AnchorMin.X * parent.Width, parent.Y + rect.AnchorMin.Y * parent.Height);
            var aMax = new Vector2(parent.X + rect.AnchorMax.X * parent.Width, parent.Y + rect.AnchorMax.Y * parent.Height);
            var size = aMax - aMin + rect.SizeDelta;
            var pivotPos = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
            var min = pivotPos - size * rect.Pivot;
            own = new RectF(min.X, min.Y, size.X, size.Y);
            var s = node.LocalScale;
            var local = Matrix3x2.CreateTranslation(-pivotPos)
                * Matrix3x2.CreateScale(s.X * MathF.Cos(node.RotationY * MathF.PI / 180f), s.Y)
                * Matrix3x2.CreateRotation(node.RotationZ * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivotPos);
            toCanvas = local * parentToCanvas;
            rect.Rect = own;
            rect.ToCanvas = toCanvas;
            rect.Alpha = alpha;
            rect.Interactive = interactive;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf) LayoutNode(children[i], own, toCanvas, alpha, interactive);
        }
    }

    /// <summary>Screen pixel (top-left origin) to canvas units (bottom-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, int screenHeight) =>
        new(screen.X / ScaleFactor, (screenHeight - screen.Y) / ScaleFactor);
}
