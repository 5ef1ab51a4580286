/*
 * Checks the points text that appears when a row is cleared: its colour, its fading and how high
 * it rises. Both tests fill a row except for three cells, drop a three-cell piece into the gap and
 * then read the drawn WorldText frame by frame until it disappears.
 */
using Cubrio.Game.Board;
using Cubrio.Platform.Graphics;

namespace Cubrio.Tests.Screens;

public class FloatingScoreTextTests
{
    [Fact]
    public void The_points_of_a_clear_rise_and_fade_in_their_own_colour_with_only_the_opacity_falling()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillExcept([2], (2, 3), (2, 4), (2, 5));
        h.PutPiece(0, Types.I1);

        // No settle frames are run, because they would use up the first shades before sampling
        // starts.
        h.DragTo(0, 2, 3, settleFrames: 0);

        var text = h.Engine.World.Renderers.OfType<WorldText>().Single(t => t.IsDrawn);
        Assert.Equal("+10", text.Text.ToString());
        var shades = new List<Color>();
        // The limit of 600 ends the loop if the text never disappears; the range check below then
        // fails.
        while (text.IsDrawn && shades.Count < 600)
        {
            shades.Add(text.EffectiveColor);
            h.Host.Frame();
        }

        Assert.InRange(shades.Count, 30, 80);
        var first = shades[0];
        Assert.True(first.A > 0.95f, $"the text starts at opacity {first.A}");
        Assert.All(shades, c => Assert.Equal((first.R, first.G, first.B), (c.R, c.G, c.B)));
        // Each shade is paired with the one after it, so opacity may hold or fall but not rise.
        Assert.All(shades.Zip(shades.Skip(1)), pair => Assert.True(pair.Second.A <= pair.First.A));
        Assert.True(shades[^1].A < 0.05f, $"the last shade still has opacity {shades[^1].A}");
    }

    [Fact]
    public void The_points_of_a_clear_on_the_top_row_stay_on_the_board_clear_of_the_score_and_hold_their_full_strength()
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.FillExcept([7], (7, 3), (7, 4), (7, 5));
        h.PutPiece(0, Types.I1);

        h.DragTo(0, 7, 3, settleFrames: 0);

        var text = h.Engine.World.Renderers.OfType<WorldText>().Single(t => t.IsDrawn);
        var highest = float.MinValue;
        var frames = 0;
        var solid = 0;
        while (text.IsDrawn)
        {
            // Half the font size above the node's position stands for the text's top edge.
            highest = Math.Max(highest, text.Node.Position.Y + text.FontSize * 0.5f);
            frames++;
            if (text.EffectiveColor.A >= 1f) solid++;
            h.Host.Frame();
        }
        // The board's top row is centred on 7; its frame ends at 7.82 and the score starts above that.
        Assert.InRange(highest, 6.5f, 7.6f);
        // Drawn at full strength for most of its rise, so it never reads as a gray number; it thins out at the end.
        Assert.True(solid >= frames / 2, $"full strength for {solid} of {frames} frames");
        // At least one frame must be faded: of 40 frames, 20 to 39 may be solid.
        Assert.True(solid < frames);
    }
}
