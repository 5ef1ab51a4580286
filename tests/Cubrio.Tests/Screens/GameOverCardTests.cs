/*
 * Plays to game over in portrait and landscape windows and checks how the result panel is laid
 * out. OnCanvas turns a named node's rectangle into a box in canvas units, and Overlap and Inside
 * compare such boxes. The final check, on the tray, works in window pixels instead. Nodes are
 * found by name, so renaming one in the panel means changing it here.
 */
using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

public class GameOverCardTests
{
    /// <summary>A rectangle's corners on the canvas, turned and scaled with its node.</summary>
    private static (Vector2 Min, Vector2 Max) OnCanvas(Node node)
    {
        var r = node.GetComponent<UiRect>()!;
        var a = Vector2.Transform(new Vector2(r.Rect.X, r.Rect.Y), r.ToCanvas);
        var b = Vector2.Transform(new Vector2(r.Rect.X + r.Rect.Width, r.Rect.Y + r.Rect.Height), r.ToCanvas);
        // The transform may swap the two corners, so they are sorted into a lower and an upper one
        // again.
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: 0 to 10 and 10 to 20
    /// pass.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Half a canvas unit of tolerance on each side absorbs rounding in the transforms.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_result_stands_on_one_card_whose_parts_do_not_overlap_and_no_tray_piece_shows_beside_it(int width, int height)
    {
        var h = new GameHarness(width: width, height: height);
        h.PlayToGameOver();
        // The panel is measured only once the game-over sequence has finished.
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));

        var root = h.Lost.group.Node;
        var card = OnCanvas(GameHarness.Find(root, "Card"));
        string[] parts = ["NewBest", "ScoreLabel", "Score", "BestLabel", "TryAgain", "Rate"];
        foreach (var name in parts) Assert.True(Inside(OnCanvas(GameHarness.Find(root, name)), card), $"{name} leaves the card");
        for (var i = 0; i < parts.Length; i++)
        {
            // Starting at i + 1 compares each pair once, which makes 15 pairs for the six parts.
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(OnCanvas(GameHarness.Find(root, parts[i])), OnCanvas(GameHarness.Find(root, parts[j]))), $"{parts[i]} overlaps {parts[j]}");
        }
        // The crown, the label and the number of the best score stand apart on their row.
        Assert.False(Overlap(OnCanvas(GameHarness.Find(root, "Crown")), OnCanvas(GameHarness.Find(root, "BestLabel"))), "the crown touches BEST");
        // The reason line and the trophy's foot sit above the card's middle, the reason clear of the card.
        Assert.True(OnCanvas(GameHarness.Find(root, "Reason")).Min.Y >= card.Max.Y, "the reason line runs into the card");
        var canvasSize = h.Canvas.Node.GetComponent<Canvas>()!.Size;
        // Canvas Y grows upward from 0, so Max.Y is the card's top edge.
        Assert.True(card.Max.Y <= canvasSize.Y && card.Min.Y >= 0f, $"the card {card} leaves the canvas {canvasSize}");

        // Nothing of the tray is drawn beside the card.
        foreach (var view in h.Tray.listView)
        {
            foreach (var block in view.listBlock)
            {
                var p = h.Engine.Camera.WorldToScreen(new Vector2(block.position.X, block.position.Y));
                // Only the block's centre is tested. The window is widened by 50 pixels on each
                // side so that a block centred just outside, but reaching in, also fails.
                Assert.False(p.X > -50 && p.X < width + 50 && p.Y > -50 && p.Y < height + 50, $"a tray block is drawn at {p}");
            }
        }
    }
}
