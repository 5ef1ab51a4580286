using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Tests;

/// <summary>The window host on a private virtual screen, in this process: raylib has one window per process, hence the shared collection.</summary>
[Collection(nameof(RendererPixelTests))]
public sealed class WindowHostTests
{
    [XvfbFact]
    public void A_window_larger_than_the_screen_is_made_to_fit_it_keeping_its_shape()
    {
        var log = new Logger(null, echo: false);
        using var screen = VirtualScreen.Start("1024x1280x24");
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(2000, 4000, log))
        {
            Assert.Equal((640, 1280), (host.ScreenWidth, host.ScreenHeight));
        }
        Assert.Contains(log.Recent, line => line.Contains("window: 2000x4000 is larger than the screen (1024x1280); made 640x1280", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_the_run_still_ends()
    {
        using var dir = new TempFolder();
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
        Assert.Equal(3, engine.Clock.FrameCount);
        Assert.Contains(log.Recent, line => line.Contains("screenshot: could not write", StringComparison.Ordinal));
    }
}
