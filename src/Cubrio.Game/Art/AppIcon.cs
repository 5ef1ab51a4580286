using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// The program's icon for desktops and launchers, drawn by the same code as the game's own blocks: a board
/// tile with three rows of blocks, the bottom one a full line. 512 pixels a side; launchers scale it down.
/// </summary>
public static class AppIcon
{
    public const int Size = 512;

    private const int Margin = 64;

    // Palette indices per cell, row by row; -1 is an empty cell.
    private static readonly int[,] Cells =
    {
        { 2, -1, 5 },
        { 2, 6, 5 },
        { 3, 3, 3 },
    };

    public static PixelImage Draw()
    {
        var canvas = new RasterCanvas(Size, Size);
        canvas.Fill(p => Sdf.RoundBox(p, 8f, 8f, Size - 8f, Size - 8f, 96f),
            Paint.Vertical(Palette.BackgroundTop, Palette.BackgroundBottom, 8f, Size - 8f));
        canvas.Fill(p => Sdf.RoundBox(p, Margin - 16f, Margin - 16f, Size - Margin + 16f, Size - Margin + 16f, 48f), Palette.BoardFrame);
        var icon = canvas.ToImage("AppIcon");
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var colour = Cells[row, col];
                var at = (X: Margin + col * BoardArt.BlockPixels, Y: Margin + row * BoardArt.BlockPixels);
                var cell = colour < 0 ? BoardArt.Cell().Image : BoardArt.Block(Palette.Blocks[colour], "IconBlock").Image;
                Over(icon, cell, at.X, at.Y, BoardArt.BlockPixels);
            }
        }
        return icon;
    }

    /// <summary>Lays <paramref name="source"/> over the icon, scaled to a square of <paramref name="side"/> pixels (nearest pixel).</summary>
    private static void Over(PixelImage icon, PixelImage source, int x0, int y0, int side)
    {
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var top = source.GetPixel(x * source.Width / side, y * source.Height / side);
                if (top.A <= 0f) continue;
                var under = icon.GetPixel(x0 + x, y0 + y);
                var a = top.A + under.A * (1f - top.A);
                var mixed = a <= 0f ? top : new Color(
                    (top.R * top.A + under.R * under.A * (1f - top.A)) / a,
                    (top.G * top.A + under.G * under.A * (1f - top.A)) / a,
                    (top.B * top.A + under.B * under.A * (1f - top.A)) / a, a);
                icon.SetPixel(x0 + x, y0 + y, mixed);
            }
        }
    }
}
