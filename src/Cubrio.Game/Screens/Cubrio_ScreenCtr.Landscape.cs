using System.Numerics;
using Cubrio.Platform.Input;

namespace Cubrio.Game.Screens;

/// <summary>
/// The layout of a landscape window (4:3 or wider): the board fills the height and the tray stands beside it in
/// a column under the score; the tutorial's line takes the column's first slot, which the tutorial leaves empty.
/// A portrait window keeps the layout above; going back to one puts every moved piece where that layout wants it.
/// </summary>
public sealed partial class Cubrio_ScreenCtr
{
    /// <summary>Width over height from which a window counts as landscape.</summary>
    public const float LandscapeFrom = 4f / 3f;

    /// <summary>The board's frame reaches this far beyond its outer cells' centres (half a cell and the frame's padding).</summary>
    public float boardEdge = 0.82f;

    /// <summary>Room above and below the board to the window's edge (world units).</summary>
    public float landscapeMargin = 0.35f;

    /// <summary>The tray column: its gap from the board's frame, its width, and the score's height at its top.</summary>
    public float columnGap = 0.6f;
    public float columnWidth = 3.1f;
    public float columnScoreHeight = 1.9f;

    /// <summary>Space left and right of the board and column together, in world units.</summary>
    public float landscapeSide = 0.25f;

    private Vector3[] _portraitSlots = [];
    private Vector2?[] _portraitTouch = [];
    private bool _touchPending;
    private Vector2 _portraitBarAnchorMin;
    private Vector2 _portraitBarAnchorMax;
    private Vector2 _portraitBarSize;

    /// <summary>The window is landscape and laid out as such.</summary>
    public bool Landscape { get; private set; }

    /// <summary>Where the tutorial's line stands (its middle): under the board, or in landscape in the tray column's first slot.</summary>
    public Vector2 CaptionPosition { get; private set; }

    /// <summary>How wide the tutorial's line may run before it wraps (world units).</summary>
    public float CaptionWidth { get; private set; }

    public Vector2 portraitCaption = new(3.5f, -1.2f);
    public float portraitCaptionWidth = 9f;

    private void KeepPortraitLayout()
    {
        _portraitSlots = new Vector3[listPattemTrans.Length];
        _portraitTouch = new Vector2?[listPattemTrans.Length];
        for (var i = 0; i < listPattemTrans.Length; i++) _portraitSlots[i] = listPattemTrans[i].Position;
        if (topRec is not null)
        {
            _portraitBarAnchorMin = topRec.AnchorMin;
            _portraitBarAnchorMax = topRec.AnchorMax;
            _portraitBarSize = topRec.SizeDelta;
        }
        CaptionPosition = portraitCaption;
        CaptionWidth = portraitCaptionWidth;
    }

    private void RestorePortraitLayout()
    {
        CaptionPosition = portraitCaption;
        CaptionWidth = portraitCaptionWidth;
        if (!Landscape) return;
        Landscape = false;
        for (var i = 0; i < listPattemTrans.Length; i++)
        {
            listPattemTrans[i].Position = _portraitSlots[i];
            if (listPattemTrans[i].GetComponent<HitArea>() is { } touch && _portraitTouch[i] is { } size) touch.Size = size;
        }
        if (topRec is not null)
        {
            topRec.AnchorMin = _portraitBarAnchorMin;
            topRec.AnchorMax = _portraitBarAnchorMax;
            topRec.SizeDelta = _portraitBarSize;
        }
    }

    /// <summary>Lays the screen out for landscape when it is one; false for a portrait screen, which the portrait layout takes.</summary>
    private bool FitLandscape(float usable)
    {
        var aspect = Math.Max(1, cam.ScreenWidth) / usable;
        if (aspect < LandscapeFrom) return false;
        Landscape = true;

        var boardLeft = -boardEdge;
        var boardRight = myC - 1 + boardEdge;
        var columnX = boardRight + columnGap + columnWidth * 0.5f;
        var left = boardLeft - landscapeSide;
        var right = columnX + columnWidth * 0.5f + landscapeSide;
        var bottom = -boardEdge - landscapeMargin;
        var top = myR - 1 + boardEdge + landscapeMargin;

        // The height decides, unless the board and the column together are too wide for it (near 4:3).
        var fitted = Math.Max((top - bottom) * 0.5f, (right - left) / (2f * aspect));
        var centre = new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f);
        // Laid out above the banner, as in portrait: the strip the banner covers is extra room below.
        cam.OrthographicSize = fitted * cam.ScreenHeight / usable;
        cam.Position = centre - new Vector2(0f, cam.OrthographicSize - fitted);
        if (canvas is not null) canvas.MatchWidthOrHeight = 1f;

        // The column from the top of the view: the score, then the three slots sharing what is left.
        var viewTop = centre.Y + fitted;
        var slotsTop = viewTop - columnScoreHeight;
        var slotHeight = (slotsTop - (centre.Y - fitted)) / Math.Max(1, listPattemTrans.Length);
        for (var i = 0; i < listPattemTrans.Length; i++)
        {
            var slot = listPattemTrans[i];
            slot.Position = new Vector3(columnX, slotsTop - slotHeight * (i + 0.5f), slot.Position.Z);
            // Touch areas that do not overlap, so a press between two slots picks the nearer one. The slots get
            // theirs only after the first layout, which is then done again once they have them.
            if (slot.GetComponent<HitArea>() is not { } touch)
            {
                _touchPending = true;
                continue;
            }
            _portraitTouch[i] ??= touch.Size;
            touch.Size = new Vector2(columnWidth, Math.Min(_portraitTouch[i]!.Value.Y, slotHeight));
        }
        if (topRec is not null)
        {
            // Canvas units per world unit: the canvas matches the height, 1920 units of it.
            var k = ReferenceHeight / (2f * cam.OrthographicSize);
            topRec.AnchorMin = new Vector2(0.5f, 1f);
            topRec.AnchorMax = new Vector2(0.5f, 1f);
            topRec.SizeDelta = new Vector2(columnWidth * k, _portraitBarSize.Y);
            topRec.AnchoredPosition = new Vector2((columnX - cam.Position.X) * k, -_portraitBarSize.Y * 0.5f - ReferenceHeight * 0.01f);
        }
        CaptionPosition = new Vector2(columnX, slotsTop - slotHeight * 0.5f);
        CaptionWidth = columnWidth;
        return true;
    }

    /// <summary>A landscape layout made before the slots had their touch areas is made again now that they do.</summary>
    private void FinishLandscape()
    {
        if (!_touchPending) return;
        _touchPending = false;
        FitToScreen();
    }

    private float ReferenceHeight => canvas?.ReferenceResolution.Y ?? 1920f;
}
