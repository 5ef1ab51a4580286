using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>
/// Shrinks a panel laid out for a tall screen until it fits a short or wide one with a margin to spare; it
/// never grows it. Read every frame, so a resized window fits again.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>Canvas units kept free on every side.</summary>
    public float margin = 40f;

    private UiRect _rect = null!;
    private Canvas? _canvas;

    protected override void Start()
    {
        _rect = Node.GetComponent<UiRect>()!;
        for (var n = Node.Parent; n is not null && _canvas is null; n = n.Parent) _canvas = n.GetComponent<Canvas>();
        Update();
    }

    protected override void Update()
    {
        if (_canvas is null) return;
        var room = _canvas.Size - new Vector2(margin * 2f);
        var size = _rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        var scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        Node.LocalScale = new Vector3(scale, scale, 1f);
    }
}
