using Cubrio.Game.Art;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// Puts the colour symbols on every block picture, or takes them off, by replacing the palette's pixels: the
/// board, the tray, the dragged piece and its shadow all show them at once. The gray-out's pictures are made
/// again from the result, so a game over keeps the symbols.
/// </summary>
public sealed class ColourSymbols : Component
{
    public Sprite[] blocks = [];

    // Sealed copies: both sets are held packed, and showing one shares its packed pixels with the palette's pictures.
    private PixelImage[] _plain = [];
    private PixelImage[]? _marked;

    public bool On { get; private set; }

    // Before anything starts: the gray-out builds its pictures from the palette at its own start.
    protected override void Awake()
    {
        _plain = new PixelImage[blocks.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            _plain[i] = new PixelImage(blocks[i].Image.Width, blocks[i].Image.Height) { Name = blocks[i].Image.Name };
            _plain[i].CopyFrom(blocks[i].Image);
        }
        if (PlayerOptions.ColourPatterns) Show(true, rebuildGray: false);
    }

    /// <summary>Shows the symbols (or plain colours) from now on.</summary>
    public void Show(bool on, bool rebuildGray = true)
    {
        if (on == On) return;
        On = on;
        if (on && _marked is null)
        {
            _marked = new PixelImage[blocks.Length];
            for (var i = 0; i < blocks.Length; i++) _marked[i] = Sealed(BlockSymbols.Over(_plain[i], i), _plain[i]);
        }
        var source = on ? _marked! : _plain;
        for (var i = 0; i < blocks.Length; i++) blocks[i].Image.CopyFrom(source[i]);
        if (rebuildGray && Cubrio_MainObjControl.IsLoaded) Cubrio_MainObjControl.Instant.colorControl.SettupTexture();
    }

    private static PixelImage Sealed(ReadOnlySpan<byte> pixels, PixelImage like)
    {
        var image = new PixelImage(like.Width, like.Height) { Name = like.Name };
        pixels.CopyTo(image.WritablePixels);
        image.Seal();
        image.DropUnpacked();
        return image;
    }
}
