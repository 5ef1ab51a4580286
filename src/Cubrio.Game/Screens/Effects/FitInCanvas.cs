using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>
/// Shrinks a panel laid out for a tall screen until it fits a short or wide one with a margin to spare; it
/// never grows it. With <see cref="aboveBanner"/> the strip a shown banner covers is no room, and the panel is
/// centred in what is left above it, so it never sits on the banner. Read every frame, so a resized window fits again.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>Canvas units kept free on every side.</summary>
    public float margin = 40f;

    /// <summary>Keeps clear of the banner strip the play screen's layout leaves room for.</summary>
    public bool aboveBanner;

    private UiRect _rect = null!;
    private Canvas? _canvas;
    private Vector2 _home;

    protected override void Start()
    {
        _rect = Node.GetComponent<UiRect>()!;
        _home = _rect.AnchoredPosition;
        for (var n = Node.Parent; n is not null && _canvas is null; n = n.Parent) _canvas = n.GetComponent<Canvas>();
        Update();
    }

    protected override void Update()
    {
        if (_canvas is null) return;
        var banner = aboveBanner && Cubrio_MainObjControl.IsLoaded ? Cubrio_MainObjControl.Instant.screenCtr.BannerRoom / _canvas.ScaleFactor : 0f;
        var room = _canvas.Size - new Vector2(margin * 2f, margin * 2f + banner);
        var size = _rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        var scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        Node.LocalScale = new Vector3(scale, scale, 1f);
        // Centred in the room above the strip, unless it fits where it was laid out.
        var lowest = -_canvas.Size.Y * 0.5f + banner + margin + size.Y * scale * 0.5f;
        _rect.AnchoredPosition = new Vector2(_home.X, MathF.Max(_home.Y, MathF.Min(lowest, _canvas.Size.Y * 0.5f - margin - size.Y * scale * 0.5f)));
    }
}
