using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960, 8f, -2.45f, -250f)]
    [InlineData(1080, 2340, 9.75f, -3.0722f, -460f)]
    [InlineData(768, 1024, 8f, -2.45f, -250f)]
    [InlineData(1280, 720, 8f, -2.45f, -250f)]
    public void The_screen_fits_the_board_and_moves_tray_and_top_bar_down_on_tall_screens(int width, int height, float cameraSize, float trayY, float barY)
    {
        var h = new GameHarness();
        h.WaitForDeal();

        // Start at another shape and resize, as a window would.
        h.Engine.Camera.ScreenWidth = width;
        h.Engine.Camera.ScreenHeight = height;
        h.Host.RunFrames(2);

        Assert.Equal(cameraSize, h.Engine.Camera.OrthographicSize, 3);
        Assert.True(h.Engine.Camera.OrthographicSize * 2f * h.Engine.Camera.Aspect >= 9f - 1e-3f, "the board and its margin fit the width");
        Assert.All(h.Tray.listView, v => Assert.Equal(trayY, v.SlotPosition.Y, 3));
        Assert.Equal(barY, h.Hud.rec.AnchoredPosition.Y, 2);
        // Resting pieces follow their slot.
        foreach (var view in h.Tray.listView)
        {
            var ys = view.listBlock.Select(b => b.position.Y).ToArray();
            Assert.InRange(ys.Average(), trayY - 1.2f, trayY + 1.2f);
        }
    }
}
