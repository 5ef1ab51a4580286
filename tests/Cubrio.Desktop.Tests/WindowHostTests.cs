/*
 * Opens real windows through WindowHost on a private Xvfb server and checks what reaches the
 * screen, the log and the engine. Each test starts the server, points DISPLAY at it and only then
 * opens the host, since the window library connects to whatever DISPLAY names at that moment.
 * Leaving the blocks undoes this in reverse, so the window closes while its server still runs.
 */
using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;
using Raylib_cs;
using Color = Cubrio.Platform.Graphics.Color;

namespace Cubrio.Desktop.Tests;

/// <summary>The window host on a private virtual screen, in this process: raylib has one window per process, hence the shared collection.</summary>
[Collection(nameof(RendererPixelTests))]
public sealed class WindowHostTests
{
    [XvfbFact]
    public void The_window_shows_the_start_colour_as_soon_as_it_is_open()
    {
        var colour = Color.FromBytes(0x12, 0x16, 0x2B);
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (WindowHost.Open(540, 960, Logger.Null, colour))
        using (var x = new XClient(screen.Display))
        {
            // Before any frame of the game: the font is loaded and the sound opened, nothing more.
            var corner = Raylib.GetWindowPosition();
            // Half of 540 by 960 is (270, 480); the window's corner is added because PixelAt reads
            // from the root window, in screen coordinates.
            var (cx, cy) = ((int)corner.X + 270, (int)corner.Y + 480);
            var seen = x.PixelAt(cx, cy);
            // The server shows the picture once it has taken the frame in; look a few times.
            for (var i = 0; i < 50 && !Near(seen, colour); i++)
            {
                // At most 50 looks with 20 ms between them, so a window that stays wrong fails
                // after a little over a second.
                Thread.Sleep(20);
                seen = x.PixelAt(cx, cy);
            }
            Assert.True(Near(seen, colour), $"the window shows {seen} at its centre, not the start colour");
        }
    }

    [XvfbFact]
    public void A_window_larger_than_the_screen_is_made_to_fit_it_keeping_its_shape()
    {
        var log = new Logger(null, echo: false);
        using var screen = VirtualScreen.Start("1024x1280x24");
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(2000, 4000, log))
        {
            // The height is the tighter limit: 1280 / 4000 = 0.32, and 2000 * 0.32 = 640. Fitting
            // the width alone, 1024 / 2000, would leave it 2048 high.
            Assert.Equal((640, 1280), (host.ScreenWidth, host.ScreenHeight));
        }
        Assert.Contains(log.Recent, line => line.Contains("window: 2000x4000 is larger than the screen (1024x1280); made 640x1280", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_the_run_still_ends()
    {
        using var dir = new TempFolder();
        // An ordinary file stands where the path needs a folder, so the write fails whatever
        // rights the test runs with.
        File.WriteAllText(dir.File("not-a-folder"), "");
        var log = new Logger(null, echo: false);
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, log))
        {
            var written = host.Run(engine, new QuitRule(3, null), new FrameStats(), dir.File("not-a-folder/shots/last.png"), () => false);
            Assert.False(written);
        }
        // The failed write must not cut the run short: all three frames of the quit rule were
        // counted.
        Assert.Equal(3, engine.Clock.FrameCount);
        Assert.Contains(log.Recent, line => line.Contains("screenshot: could not write", StringComparison.Ordinal));
    }

    private static bool Near((int R, int G, int B) seen, Color expected)
    {
        // Channels are fractions of one here and bytes on the screen. The tolerance of 2 lets a
        // red of 18 pass as 16 to 20.
        var (r, g, b) = ((int)MathF.Round(expected.R * 255f), (int)MathF.Round(expected.G * 255f), (int)MathF.Round(expected.B * 255f));
        return Math.Abs(seen.R - r) <= 2 && Math.Abs(seen.G - g) <= 2 && Math.Abs(seen.B - b) <= 2;
    }
}
