using System.Globalization;
using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Tests;

/// <summary>The window host where GLFW's button callback cannot go in: it polls the mouse between frames instead.</summary>
[Collection(nameof(RendererPixelTests))]
public sealed class PointerPollingTests
{
    [XvfbFact(Tools = ["xdotool"])]
    public void Polled_between_frames_a_held_click_counts_once_and_a_quick_one_never_twice()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var log = new Logger(null, echo: false);
        var quick = 0;
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, log))
        {
            host.HookMouseButtons = false;
            var clicks = Task.Run(() =>
            {
                var window = WindowId(screen);
                screen.Tool("xdotool", "mousemove", "--window", window, "270", "480");
                Thread.Sleep(500);
                for (var i = 0; i < 10; i++) Click(screen, "0.005");
                quick = engine.Input.Presses;
                for (var i = 0; i < 10; i++) Click(screen, "0.1");
            });
            host.Run(engine, new QuitRule(null, null), new FrameStats(), null, () => clicks.IsCompleted);
            clicks.Wait();
        }
        Assert.Contains(log.Recent, line => line.Contains("the mouse is polled between frames", StringComparison.Ordinal));
        // A poll a millisecond catches a 5 ms click unless a frame's own work outlasts it, as on a busy machine:
        // how many it catches is a matter of timing, that none counts twice is not.
        Assert.InRange(quick, 0, 10);
        Assert.Equal(10, engine.Input.Presses - quick);
    }

    private static void Click(VirtualScreen screen, string seconds)
    {
        screen.Tool("xdotool", "mousedown", "1", "sleep", seconds, "mouseup", "1");
        Thread.Sleep(120);
    }

    private static string WindowId(VirtualScreen screen)
    {
        for (var i = 0; i < 100; i++)
        {
            var (code, output) = screen.Tool("xdotool", "search", "--name", "^Cubrio$");
            if (code == 0) return ulong.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
            Thread.Sleep(50);
        }
        throw new InvalidOperationException("no Cubrio window");
    }
}
