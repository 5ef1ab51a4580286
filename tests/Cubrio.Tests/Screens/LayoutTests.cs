/*
 * Checks that camera, tray and top bar follow the shape of the window. The first test reshapes a
 * running scene to mostly portrait sizes; the second starts in landscape, measures the layout,
 * drags a piece and then returns to portrait. World positions are turned into window pixels
 * through the camera, where Y grows downward. Canvas rectangles have Y growing upward and are
 * flipped before the two are compared.
 */
using System.Numerics;
using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 8f, -2.45f, -250f)]
    [InlineData(1080, 2340, 9.75f, -3.0722f, -460f)]
    [InlineData(768, 1024, 8f, -2.45f, -250f)]
    [InlineData(1000, 760, 8f, -2.45f, -250f)]
    public void The_screen_fits_the_board_and_moves_tray_and_top_bar_down_on_tall_screens(int width, int height, float cameraSize, float trayY, float barY)
    {
        var h = new GameHarness();
        h.WaitForDeal();

        // Start at another shape and resize, as a window would.
        h.Engine.Camera.ScreenWidth = width;
        h.Engine.Camera.ScreenHeight = height;
        // The layout reacts to the new size while frames run, so it cannot be read straight after
        // the change.
        h.Host.RunFrames(2);

        Assert.Equal(cameraSize, h.Engine.Camera.OrthographicSize, 3);
        // The visible width is twice the camera size times the aspect. At 1080 by 2340 that is
        // 19.5 × 0.4615 = 9; the usual size of 8 would show only about 7.4 units, hence 9.75.
        Assert.True(h.Engine.Camera.OrthographicSize * 2f * h.Engine.Camera.Aspect >= 9f - 1e-3f, "the board and its margin fit the width");
        Assert.All(h.Tray.listView, v => Assert.Equal(trayY, v.SlotPosition.Y, 3));
        Assert.Equal(barY, h.Hud.rec.AnchoredPosition.Y, 2);
        // Resting pieces follow their slot.
        foreach (var view in h.Tray.listView)
        {
            // Pieces differ in shape, so the average height of their blocks is compared with the
            // slot, with 1.2 units of play.
            var ys = view.listBlock.Select(b => b.position.Y).ToArray();
            Assert.InRange(ys.Average(), trayY - 1.2f, trayY + 1.2f);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_landscape_window_gives_the_board_its_height_and_stands_the_tray_beside_it(int width, int height)
    {
        var h = new GameHarness(width: width, height: height);
        h.WaitForDeal();
        var cam = h.Engine.Camera;
        Vector2 Screen(float x, float y) => cam.WorldToScreen(new Vector2(x, y));
        // The frame reaches 0.82 beyond the centres of the outer cells, which lie at 0 and 7.
        var frameTop = Screen(0f, 7.82f).Y;
        var frameBottom = Screen(0f, -0.82f).Y;
        var boardRight = Screen(7.82f, 0f).X;

        Assert.True(h.Root.screenCtr.Landscape);
        // Pixel Y grows downward, so bottom minus top is positive. At a height of 720 the board
        // needs at least 612 pixels.
        Assert.True(frameBottom - frameTop >= 0.85f * height, $"the board takes {frameBottom - frameTop:F0} of {height} px");
        Assert.InRange(frameTop, 0f, height);
        Assert.InRange(frameBottom, 0f, height);
        foreach (var view in h.Tray.listView)
        {
            foreach (var block in view.listBlock)
            {
                var p = Screen(block.position.X, block.position.Y);
                Assert.True(p.X > boardRight && p.X < width && p.Y > 0 && p.Y < height, $"a tray block stands at {p}");
            }
        }
        // One column, top to bottom, whose touch areas do not overlap.
        var slots = h.Tray.listView.Select(v => v.SlotPosition).ToArray();
        Assert.All(slots, s => Assert.Equal(slots[0].X, s.X, 3));
        for (var i = 1; i < slots.Length; i++)
        {
            // World Y falls from slot to slot, so the gap is positive when the column runs
            // downward. It must be at least the height of one touch area.
            var gap = slots[i - 1].Y - slots[i].Y;
            Assert.True(gap >= h.Tray.listView[i].touchArea.Size.Y - 1e-3f, "touch areas overlap");
        }
        // Where the margins have room, the tray's pieces are drawn larger than in portrait, each inside its slot's
        // touch area; near 4:3 they keep their portrait size.
        var beside = (float)width / height >= 1.5f;
        // The ratio is 1.78 at 1280 by 720, where pieces must be larger, and 1.33 at 1024 by 768,
        // where 0.52 is enough.
        Assert.All(h.Tray.listView, v => Assert.True(beside ? v.scale > 0.52f + 0.05f : v.scale >= 0.52f - 1e-4f, $"tray pieces at {v.scale} of a cell"));
        foreach (var view in beside ? h.Tray.listView : [])
        {
            var area = view.touchArea.Size;
            foreach (var block in view.listBlock)
            {
                // The offset of a block's centre plus half its drawn size gives its outer edge,
                // which must stay within half the touch area.
                var d = new Vector2(block.position.X, block.position.Y) - view.SlotPosition;
                Assert.True(MathF.Abs(d.X) + view.scale * 0.5f <= area.X * 0.5f + 1e-3f && MathF.Abs(d.Y) + view.scale * 0.5f <= area.Y * 0.5f + 1e-3f,
                    $"a block {d} from its slot's middle leaves the touch area {area}");
            }
        }

        // The score, the best score and the pause button stand in the margin left of the board, larger than
        // in portrait and clear of the window's top; the pause button's touch area meets no slot's.
        var scale = h.Canvas.Node.GetComponent<Cubrio.Platform.Ui.Canvas>()!.ScaleFactor;
        var boardLeft = Screen(-0.82f, 0f).X;
        (float Left, float Top, float Right, float Bottom) Pixels(Cubrio.Platform.Engine.Node node)
        {
            var r = node.GetComponent<Cubrio.Platform.Ui.UiRect>()!;
            var a = Vector2.Transform(new Vector2(r.Rect.X, r.Rect.Y), r.ToCanvas) * scale;
            var b = Vector2.Transform(new Vector2(r.Rect.X + r.Rect.Width, r.Rect.Y + r.Rect.Height), r.ToCanvas) * scale;
            // Subtracting from the height flips Y: in a window 720 high, an edge at 700 pixels
            // from the bottom is 20 from the top. The larger Y therefore becomes Top.
            return (MathF.Min(a.X, b.X), height - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), height - MathF.Min(a.Y, b.Y));
        }
        var bar = h.Hud.rec;
        var pause = Pixels(GameHarness.Find(bar.Node, "PauseButton"));
        var crown = Pixels(GameHarness.Find(bar.Node, "Crown"));
        // Near 4:3 the margin is too narrow: the score stands over the tray's column instead, clear of the board.
        if (beside) Assert.True(Pixels(bar.Node).Right <= boardLeft + 1f, $"the score bar ends at {Pixels(bar.Node).Right:F0} px, the board starts at {boardLeft:F0}");
        else Assert.True(Pixels(bar.Node).Left >= boardRight - 1f, $"the score bar starts at {Pixels(bar.Node).Left:F0} px, the board ends at {boardRight:F0}");
        Assert.True(pause.Left >= 0f && pause.Top >= 0.02f * height, $"the pause button's top is {pause.Top:F0} px from the window's");
        Assert.True(crown.Left >= 0f && crown.Top >= 0.02f * height, $"the best score's top is {crown.Top:F0} px from the window's");
        Assert.True(beside ? pause.Right < boardLeft : pause.Left > boardRight, "the pause button stays off the board");
        if (beside) Assert.True(bar.Node.LocalScale.X > 1.1f, "the score is drawn larger than in portrait");
        foreach (var view in h.Tray.listView)
        {
            var c = Screen(view.SlotPosition.X, view.SlotPosition.Y);
            // The touch area is in world units; PixelsPerUnit brings it to the pixels used for the
            // button.
            var half = view.touchArea.Size * cam.PixelsPerUnit * 0.5f;
            // It is enough that the slot lies wholly to the right of the button or wholly below
            // it.
            Assert.True(c.X - half.X > pause.Right || c.Y - half.Y > pause.Bottom, $"slot {view.index}'s touch area meets the pause button's");
        }

        // A piece is dragged from the column onto the board as anywhere else.
        h.PutPiece(2, Types.O0);
        h.DragTo(2, 0, 0);
        // A filled corner cell shows that dragging still finds the right cell with the landscape
        // camera and tray.
        Assert.NotNull(h.Grid.grid[0, 0]);

        // Back to portrait: the portrait layout, exactly.
        cam.ScreenWidth = 540;
        cam.ScreenHeight = 960;
        // The same scene is reshaped here, so a position or scale left over from landscape shows
        // up in the checks that follow.
        h.Host.RunFrames(2);
        Assert.False(h.Root.screenCtr.Landscape);
        Assert.Equal(8f, cam.OrthographicSize, 3);
        Assert.Equal([0.5f, 3.5f, 6.5f], h.Tray.listView.Select(v => v.SlotPosition.X));
        Assert.All(h.Tray.listView, v => Assert.Equal(-2.45f, v.SlotPosition.Y, 3));
        Assert.Equal(new Vector2(0f, -250f), bar.AnchoredPosition);
        Assert.Equal(new Vector2(1080f, 360f), bar.SizeDelta);
        Assert.Equal(Vector3.One, bar.Node.LocalScale);
        Assert.All(h.Tray.listView, v => Assert.Equal(0.52f, v.scale, 3));
        // The drag code keeps its own small scale, which must return to 0.52 together with that of
        // the tray views.
        Assert.Equal(0.52f, h.Drag.scaleSmall, 3);
    }
}
