using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// A viewport over a row of items. A row narrower than the viewport sits centred in it; a wider one can be
/// dragged sideways. The renderer does not clip, so items fade out as they leave the viewport and stop
/// taking taps; while a drag is on, no item takes the release, so dragging never opens anything.
/// </summary>
public sealed class HorizontalScrollRow : Component
{
    /// <summary>The row: anchored and pivoted at its left middle, one child per item, each with a <see cref="UiGroup"/>.</summary>
    public UiRect content = null!;

    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 24f;

    /// <summary>Share of an item that must be in view for it to take taps.</summary>
    public float tappableShare = 0.6f;

    private UiRect _viewport = null!;
    private Canvas? _canvas;
    private bool _tracking;
    private bool _dragging;
    private float _pressX;
    private float _pressOffset;

    /// <summary>Where the row's left edge is, relative to the viewport's, when it is wider than the viewport.</summary>
    public float Offset { get; private set; }

    public bool Dragging => _dragging;

    protected override void Start()
    {
        _viewport = Node.GetComponent<UiRect>()!;
        for (var n = Node; n is not null && _canvas is null; n = n.Parent) _canvas = n.GetComponent<Canvas>();
    }

    protected override void OnDisable()
    {
        _tracking = false;
        _dragging = false;
    }

    /// <summary>Back to the start of the row.</summary>
    public void ResetScroll() => Offset = 0f;

    protected override void Update()
    {
        var input = Engine.Input;
        if (_canvas is not null)
        {
            var point = _canvas.ScreenToCanvas(input.PointerPosition, Engine.Camera.ScreenHeight);
            if (input.PointerPressed && Overflow > 0f && _viewport.Contains(point))
            {
                _tracking = true;
                _pressX = point.X;
                _pressOffset = Offset;
            }
            if (_tracking && input.PointerHeld)
            {
                var moved = (point.X - _pressX) / Math.Max(0.0001f, _viewport.ToCanvas.M11);
                if (!_dragging && MathF.Abs(moved) > dragThreshold) _dragging = true;
                if (_dragging) Offset = _pressOffset + moved;
            }
        }
        if (!input.PointerHeld)
        {
            _tracking = false;
            _dragging = false;
        }
        Place();
    }

    private float ViewWidth => _viewport.Rect.Width;

    private float Overflow => content.SizeDelta.X - ViewWidth;

    private void Place()
    {
        var overflow = Overflow;
        float x;
        if (overflow <= 0f)
        {
            x = -overflow * 0.5f;
        }
        else
        {
            Offset = Math.Clamp(Offset, -overflow, 0f);
            x = Offset;
        }
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        var view = ViewWidth;
        var items = content.Node.Children;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var rect = item.GetComponent<UiRect>();
            var group = item.GetComponent<UiGroup>();
            if (rect is null || group is null) continue;
            var half = rect.SizeDelta.X * MathF.Abs(item.LocalScale.X) * 0.5f;
            var centre = x + rect.AnchoredPosition.X;
            var shown = half <= 0f ? 1f : Math.Clamp((Math.Min(centre + half, view) - Math.Max(centre - half, 0f)) / (2f * half), 0f, 1f);
            group.Alpha = shown;
            group.Interactable = !_dragging && shown >= tappableShare;
        }
    }
}
