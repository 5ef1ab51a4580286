using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Platform.Graphics;

namespace Cubrio.Tests.Board;

public class TutorialHandTests
{
    /// <summary>The hand's picture on the board, in world units: its sprite placed by its pivot at the finger, at the finger's and the picture's scales.</summary>
    private static (Vector2 Min, Vector2 Max) HandBounds(Cubrio_Tutorial tutorial)
    {
        var picture = tutorial.finger.Children[0].GetComponent<SpriteRenderer>()!;
        var sprite = picture.Sprite!;
        var size = sprite.WorldSize * picture.Node.LossyScale.X;
        var tip = new Vector2(tutorial.finger.Position.X, tutorial.finger.Position.Y);
        var min = tip - size * sprite.Pivot;
        // The picture's empty rows under the hand cover nothing: the box ends at the lowest drawn pixel.
        var image = sprite.Image;
        var empty = 0;
        while (empty < image.Height && Enumerable.Range(0, image.Width).All(x => image.GetPixel(x, empty).A < 0.05f)) empty++;
        min.Y += size.Y * empty / image.Height;
        return (min, tip - size * sprite.Pivot + size);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void The_hand_carries_the_piece_into_the_gap_and_never_covers_its_caption(int width, int height)
    {
        var h = new GameHarness(width: width, height: height, firstLaunch: true);
        h.Host.RunSeconds(1.2);
        var tutorial = h.Root.tutorial!;
        var caption = h.FindComponent<TutorialCaption>()!;
        var line = caption.line;
        // The caption's line as drawn: centred on its node, a line high, about as wide as its letters.
        var half = new Vector2(line.Text.Length * line.FontSize * 0.3f, line.FontSize * 0.5f);
        var at = new Vector2(line.Node.Position.X, line.Node.Position.Y);

        var carried = 0;
        Vector2? setDown = null;
        var wasCarrying = false;
        for (var frame = 0; frame < 400; frame++)
        {
            h.Host.Frame();
            if (tutorial.Carrying)
            {
                carried++;
                Assert.Equal(tutorial.finger.Position, tutorial.ghost.Position);
                Assert.True(tutorial.ghost.ActiveInHierarchy);
            }
            else if (wasCarrying && setDown is null)
            {
                setDown = new Vector2(tutorial.finger.Position.X, tutorial.finger.Position.Y);
            }
            wasCarrying = tutorial.Carrying;
            var (min, max) = HandBounds(tutorial);
            // The hand may pass the line on its way up; at rest and when it presses the piece it keeps off it.
            if (!tutorial.Carrying && tutorial.finger.Position.Y < h.Tray.listView[1].SlotPosition.Y + 1.2f)
            {
                var overlaps = min.X < at.X + half.X && max.X > at.X - half.X && min.Y < at.Y + half.Y && max.Y > at.Y - half.Y;
                Assert.False(overlaps && line.IsDrawn && tutorial.finger.ActiveInHierarchy, $"frame {frame}: the hand {min}..{max} covers the caption at {at}");
            }
        }

        Assert.True(carried > 20, "the finger carries a copy of the piece");
        // The first board's gap is row 3, columns 2 to 4: the tip sets the copy down on its middle.
        Assert.Equal(new Vector2(3f, 3f), setDown);
    }
}
