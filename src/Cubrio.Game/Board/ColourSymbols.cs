using Cubrio.Game.Art;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// Puts the colour symbols on every block picture, or takes them off, by rewriting the palette's pixels: the
/// board, the tray, the dragged piece and its shadow all show them at once. The gray-out's pictures are made
/// again from the result, so a game over keeps the symbols.
/// </summary>
public sealed class ColourSymbols : Component
{
    public Sprite[] blocks = [];

    private byte[][] _plain = [];
    private byte[][]? _marked;

    public bool On { get; private set; }

    // Before anything starts: the gray-out builds its pictures from the palette at its own start.
    protected override void Awake()
    {
        _plain = new byte[blocks.Length][];
        for (var i = 0; i < blocks.Length; i++) _plain[i] = (byte[])blocks[i].Image.Pixels.Clone();
        if (PlayerOptions.ColourPatterns) Show(true, rebuildGray: false);
    }

    /// <summary>Shows the symbols (or plain colours) from now on.</summary>
    public void Show(bool on, bool rebuildGray = true)
    {
        if (on == On) return;
        On = on;
        if (on && _marked is null)
        {
            _marked = new byte[blocks.Length][];
            for (var i = 0; i < blocks.Length; i++) _marked[i] = BlockSymbols.Over(blocks[i].Image, i);
        }
        var source = on ? _marked! : _plain;
        for (var i = 0; i < blocks.Length; i++)
        {
            Buffer.BlockCopy(source[i], 0, blocks[i].Image.Pixels, 0, source[i].Length);
            blocks[i].Image.Apply();
        }
        if (rebuildGray && Cubrio_MainObjControl.IsLoaded) Cubrio_MainObjControl.Instant.colorControl.SettupTexture();
    }
}
