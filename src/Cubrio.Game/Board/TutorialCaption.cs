using System.Numerics;
using System.Text;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// One short line on each tutorial board, saying what the board teaches; the first board also names the keys.
/// It fades in when the board opens and goes with the drop that solves it. It stands where the layout puts it
/// (under the board, or beside it in a landscape window) and wraps to the room there.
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

    /// <summary>Space between the caption and the keys under it (world units).</summary>
    public const float KeysGap = 0.04f;

    private const float FadeSeconds = 0.3f;

    public WorldText line = null!;
    public WorldText keys = null!;
    public Color lineColour = Color.White;
    public Color keysColour = Color.White;

    /// <summary>About how wide a letter is, in line heights, for wrapping.</summary>
    private const float LetterWidth = 0.56f;

    private Tween? _fade;
    private int _board;
    private Vector2 _laidAt;
    private float _laidWidth = -1f;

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
        _board = board;
        _laidWidth = -1f;
        Layout();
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

    // The window may be resized while a board is open.
    protected override void Update()
    {
        if (Shown is not null) Layout();
    }

    private void Layout()
    {
        var screen = Cubrio_MainObjControl.Instant.screenCtr;
        if (screen.CaptionPosition == _laidAt && screen.CaptionWidth == _laidWidth) return;
        _laidAt = screen.CaptionPosition;
        _laidWidth = screen.CaptionWidth;
        Node.Position = new Vector3(_laidAt, 0f);
        var (text, lines) = Wrap(Lines[_board - 1], (int)(_laidWidth / (line.FontSize * LetterWidth)));
        line.Text.Set(text);
        if (_board != 1)
        {
            keys.Text.Set("");
            return;
        }
        var (keysText, keysLines) = Wrap(KeysLine, (int)(_laidWidth / (keys.FontSize * LetterWidth)));
        keys.Text.Set(keysText);
        // Each text is centred on its node: the keys go under the last line of the caption.
        keys.Node.LocalPosition = new Vector3(0f, -(lines * line.FontSize + keysLines * keys.FontSize) * 0.5f - KeysGap, 0f);
    }

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="width"/> letters (a longer word keeps its own line).</summary>
    public static (string Text, int Lines) Wrap(string text, int width)
    {
        if (width <= 0 || text.Length <= width) return (text, 1);
        var sb = new StringBuilder(text.Length + 4);
        var lines = 1;
        var lineLength = 0;
        foreach (var word in text.Split(' '))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                sb.Append('\n');
                lines++;
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(word);
            lineLength += word.Length;
        }
        return (sb.ToString(), lines);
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
