using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// One short line under the board on each tutorial board, saying what the board teaches; the first board also
/// names the keys. It fades in when the board opens and goes with the drop that solves it.
/// </summary>
public sealed class TutorialCaption : Component
{
    public static readonly string[] Lines =
    [
        "Drag the piece into the gap",
        "Full rows clear too",
        "Rows and columns at once score more",
    ];

    public const string KeysLine = "Keys: Enter picks up, arrows move, Enter drops";

    private const float FadeSeconds = 0.3f;

    public WorldText line = null!;
    public WorldText keys = null!;
    public Color lineColour = Color.White;
    public Color keysColour = Color.White;

    private Tween? _fade;

    /// <summary>The line on show, or null.</summary>
    public string? Shown { get; private set; }

    protected override void Start()
    {
        var root = Cubrio_MainObjControl.Instant;
        Hide();
        if (root.tutorial is { } tutorial) tutorial.BoardOpened += Show;
        root.grid.Dropped += OnDropped;
    }

    public void Show(int board)
    {
        if (board < 1 || board > Lines.Length) return;
        Shown = Lines[board - 1];
        line.Text.Set(Shown);
        keys.Text.Set(board == 1 ? KeysLine : "");
        line.Visible = true;
        keys.Visible = board == 1;
        _fade?.Kill();
        var (a, b) = (line, keys);
        var (ca, cb) = (lineColour, keysColour);
        _fade = Engine.Tweens.Run(FadeSeconds, p =>
        {
            a.Color = ca.WithAlpha(ca.A * p);
            b.Color = cb.WithAlpha(cb.A * p);
        });
    }

    private void OnDropped(int lines, System.Numerics.Vector2 where)
    {
        if (Shown is not null) Hide();
    }

    public void Hide()
    {
        _fade?.Kill();
        Shown = null;
        line.Visible = false;
        keys.Visible = false;
    }
}
