using System.Numerics;
using Cubrio.Platform.Input;

namespace Cubrio.Game.Screens;

/// <summary>
/// The layout of a landscape window (4:3 or wider): the board fills the height in the middle, the score stands
/// in the margin on its left (larger than in portrait, the pause button and the best score with it, clear of the
/// window's top) and the tray in a column on its right, its pieces drawn larger in the room the column has. The
/// tutorial's line takes the column's first slot, which the tutorial leaves empty. A portrait window keeps the
/// layout above; going back to one puts every moved piece where that layout wants it.
/// </summary>
public sealed partial class Cubrio_ScreenCtr
{
    /// <summary>Width over height from which a window counts as landscape.</summary>
    public const float LandscapeFrom = 4f / 3f;

    /// <summary>The board's frame reaches this far beyond its outer cells' centres (half a cell and the frame's padding).</summary>
    public float boardEdge = 0.82f;

    /// <summary>Room above and below the board to the window's edge (world units).</summary>
    public float landscapeMargin = 0.35f;

    /// <summary>The side columns (score on the left, tray on the right): their gap from the board's frame and their width's bounds.</summary>
    public float columnGap = 0.6f;
    public float columnWidth = 3.1f;
    public float columnWidthMax = 5.2f;

    /// <summary>The score's height over the tray when the two share one column (near 4:3).</summary>
    public float columnScoreHeight = 1.9f;

    /// <summary>Space between the columns and the window's sides, in world units.</summary>
    public float landscapeSide = 0.25f;

    /// <summary>The tray pieces' size in landscape at most, against a board cell; the slots' room may make it smaller.</summary>
    public float landscapeTrayScale = 0.64f;

    /// <summary>The score bar's size in landscape against portrait, and its distance from the window's top (canvas units).</summary>
    public float landscapeBarScale = 1.45f;
    public float landscapeBarTop = 60f;

    private const float LandscapeBarRoom = 560f;

    /// <summary>The tray pieces' size in portrait, as the scene set it.</summary>
    private float _portraitTrayScale = -1f;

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

    /// <summary>
    /// The tutorial's line in portrait: under the tray, <see cref="portraitCaption"/>'s height below the slots, so the
    /// finger's way from the tray up to the board never crosses it.
    /// </summary>
    public Vector2 portraitCaption = new(3.5f, -1.55f);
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
            topRec.Node.LocalScale = System.Numerics.Vector3.One;
        }
        SetTrayScale(_portraitTrayScale);
    }

    /// <summary>Draws the tray pieces at a size, those on the tray now included; a picked piece goes home at it too.</summary>
    private void SetTrayScale(float scale)
    {
        if (scale <= 0f) return;
        foreach (var slot in listPattemTrans) slot.GetComponent<Board.Cubrio_NextViewer>()?.Rescale(scale);
        if (Board.Cubrio_MainObjControl.IsLoaded) Board.Cubrio_MainObjControl.Instant.planeViewCrt.scaleSmall = scale;
    }

    /// <summary>Lays the screen out for landscape when it is one; false for a portrait screen, which the portrait layout takes.</summary>
    private bool FitLandscape(float usable)
    {
        var aspect = Math.Max(1, cam.ScreenWidth) / usable;
        if (aspect < LandscapeFrom) return false;
        Landscape = true;

        var boardLeft = -boardEdge;
        var boardRight = myC - 1 + boardEdge;
        var bottom = -boardEdge - landscapeMargin;
        var top = myR - 1 + boardEdge + landscapeMargin;
        var boardWidth = boardRight - boardLeft;

        // Two columns when the height-fitted view is wide enough for them; near 4:3 the score goes back over the
        // tray's column, and the width decides if even one column does not fit.
        var heightFit = (top - bottom) * 0.5f;
        var twoColumns = heightFit * 2f * aspect >= boardWidth + 2f * (columnGap + columnWidth + landscapeSide);
        var sides = twoColumns ? 2 : 1;
        var least = boardWidth + sides * (columnGap + columnWidth) + 2f * landscapeSide;
        var fitted = Math.Max(heightFit, least / (2f * aspect));
        var column = Math.Clamp((fitted * 2f * aspect - boardWidth - 2f * landscapeSide) / sides - columnGap, columnWidth, columnWidthMax);
        // The board stands in the middle of two columns, or left of the one with room for it on the right.
        var left = twoColumns ? boardLeft - columnGap - column - landscapeSide : boardLeft - landscapeSide;
        var right = boardRight + columnGap + column + landscapeSide;
        var centre = new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f);
        // Laid out above the banner, as in portrait: the strip the banner covers is extra room below.
        cam.OrthographicSize = fitted * cam.ScreenHeight / usable;
        cam.Position = centre - new Vector2(0f, cam.OrthographicSize - fitted);
        if (canvas is not null) canvas.MatchWidthOrHeight = 1f;

        // The tray: the three slots share the column's height (under the score when it shares the column).
        var trayX = boardRight + columnGap + column * 0.5f;
        var viewTop = centre.Y + fitted;
        var slotsTop = twoColumns ? viewTop : viewTop - columnScoreHeight;
        var slotHeight = (slotsTop - (centre.Y - fitted)) / Math.Max(1, listPattemTrans.Length);
        for (var i = 0; i < listPattemTrans.Length; i++)
        {
            var slot = listPattemTrans[i];
            slot.Position = new Vector3(trayX, slotsTop - slotHeight * (i + 0.5f), slot.Position.Z);
            // Touch areas that do not overlap, so a press between two slots picks the nearer one. The slots get
            // theirs only after the first layout, which is then done again once they have them.
            if (slot.GetComponent<HitArea>() is not { } touch)
            {
                _touchPending = true;
                continue;
            }
            _portraitTouch[i] ??= touch.Size;
            touch.Size = new Vector2(column, Math.Min(_portraitTouch[i]!.Value.Y, slotHeight));
        }
        // The longest piece (five blocks) keeps inside its slot's touch area. The portrait size is the one the
        // slots have before the first landscape layout.
        if (_portraitTrayScale < 0f && listPattemTrans.Length > 0 && listPattemTrans[0].GetComponent<Board.Cubrio_NextViewer>() is { } view)
            _portraitTrayScale = view.scale;
        // Never smaller than in portrait.
        SetTrayScale(Math.Max(_portraitTrayScale, Math.Min(landscapeTrayScale, Math.Min(column - 0.1f, slotHeight - 0.1f) / 5f)));

        if (topRec is not null)
        {
            // Canvas units per world unit: the canvas matches the height, 1920 units of it.
            var k = ReferenceHeight / (2f * cam.OrthographicSize);
            var scoreX = twoColumns ? boardLeft - columnGap - column * 0.5f : trayX;
            // Larger where the margin has room: the best score and the pause button need about 560 units side by side.
            var s = twoColumns ? Math.Clamp(column * k / LandscapeBarRoom, 1f, landscapeBarScale) : 1f;
            topRec.AnchorMin = new Vector2(0.5f, 1f);
            topRec.AnchorMax = new Vector2(0.5f, 1f);
            topRec.SizeDelta = new Vector2(column * k / s, _portraitBarSize.Y);
            topRec.Node.LocalScale = new System.Numerics.Vector3(s, s, 1f);
            topRec.AnchoredPosition = new Vector2((scoreX - cam.Position.X) * k, -_portraitBarSize.Y * s * 0.5f - landscapeBarTop);
        }
        CaptionPosition = new Vector2(trayX, slotsTop - slotHeight * 0.5f);
        CaptionWidth = column;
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
