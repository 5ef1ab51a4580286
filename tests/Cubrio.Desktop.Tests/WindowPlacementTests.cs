/*
 * Checks that a window's position and size survive from one run to the next, and that a window
 * opened on a dense screen gets the right pixel size. The first class needs no screen: it saves
 * and loads placements in a temporary folder, feeds the loader bad input, and tests the on-monitor
 * rule with plain numbers. The second opens real windows on a virtual X server, with DISPLAY
 * redirected before the window opens and restored after it closes. DISPLAY and raylib's window
 * belong to the whole process, so that class joins a named xUnit collection, whose tests do not
 * run in parallel with each other.
 */
using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Systems;
using Raylib_cs;

namespace Cubrio.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Fact]
    public void A_kept_place_comes_back_as_it_was_and_a_bad_file_is_logged_and_ignored()
    {
        using var dir = new TempFolder();
        var path = dir.File(WindowPlacement.FileName);
        var log = new Logger(null, echo: false);
        // No file yet, as on a first run: the result is null and nothing is logged, unlike the bad
        // files below.
        Assert.Null(WindowPlacement.Load(path, log));
        Assert.Empty(log.Recent);

        // The negative y must survive the round trip; loading does not reject it.
        var kept = new WindowPlacement(120, -30, 700, 900);
        Assert.True(kept.Save(path, log));
        Assert.Equal(kept, WindowPlacement.Load(path, log));
        Assert.False(File.Exists(path + ".tmp"));

        // In turn: cut-off JSON, an array instead of an object, a width of 5, text where a number
        // belongs, and an empty file.
        foreach (var bad in new[] { "{\"x\": 1", "[]", "{\"x\": 1, \"y\": 2, \"width\": 5, \"height\": 900}", "{\"x\": \"a\", \"y\": 2, \"width\": 500, \"height\": 900}", "" })
        {
            File.WriteAllText(path, bad);
            Assert.Null(WindowPlacement.Load(path, log));
            Assert.Contains(log.Recent, line => line.Contains("could not be read", StringComparison.Ordinal));
        }
    }

    [UnixFact]
    public void A_pipe_as_the_file_is_not_waited_on_and_a_link_as_its_temporary_takes_no_write()
    {
        using var dir = new TempFolder();
        var path = dir.File(WindowPlacement.FileName);
        // C# has no octal literals, so the mode is parsed from base 8: read and write for the
        // owner only.
        if (MakeFifo(path, Convert.ToInt32("600", 8)) != 0) throw new IOException("mkfifo failed");
        var log = new Logger(null, echo: false);

        // Opening a pipe to read normally blocks until a writer appears, so the load gets its own
        // thread and a hang becomes a failed assertion after 20 seconds.
        var load = Task.Factory.StartNew(() => WindowPlacement.Load(path, log), TaskCreationOptions.LongRunning);
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), "reading the pipe hung");
        Assert.Null(load.Result);
        Assert.Contains(log.Recent, line => line.Contains("not a regular file", StringComparison.Ordinal));

        File.Delete(path);
        var outside = dir.File("outside.txt");
        File.WriteAllText(outside, "mine");
        // A plain write to the temporary name would follow this link and overwrite outside.txt.
        // Save must still succeed, leaving that file's text alone.
        File.CreateSymbolicLink(path + ".tmp", outside);
        Assert.True(new WindowPlacement(10, 20, 500, 900).Save(path, log));
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.Equal(new WindowPlacement(10, 20, 500, 900), WindowPlacement.Load(path, log));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The window is 800 wide on a 1920 x 1200 monitor. At x = 1800 a strip of 120 pixels still
    /// shows and counts, at 1900 only 20 remain and it does not; x = -650 leaves 150. At y = 1180
    /// just the top 20 rows are visible, too few.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1800, 100, true)]
    [InlineData(1900, 100, false)]
    [InlineData(-650, 100, true)]
    [InlineData(100, 1180, false)]
    [InlineData(3000, 3000, false)]
    public void A_place_counts_only_while_the_top_of_the_window_is_on_a_monitor(int x, int y, bool onScreen)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1200) };
        Assert.Equal(onScreen, new WindowPlacement(x, y, 800, 600).IsOnScreen(monitors));
    }
}

/// <summary>The window's place and density on private virtual screens; raylib has one window per process.</summary>
[Collection(nameof(RendererPixelTests))]
public sealed class WindowOnScreenTests
{
    [XvfbFact]
    public void The_window_opens_where_and_as_large_as_the_last_run_left_it()
    {
        using var screen = VirtualScreen.Start("1920x1200x24");
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, Logger.Null, placement: new WindowPlacement(200, 150, 700, 800)))
        {
            Assert.Equal((700, 800), (host.ScreenWidth, host.ScreenHeight));
            Assert.Equal(new WindowPlacement(200, 150, 700, 800), host.Placement());
        }
    }

    [XvfbFact(Tools = ["xrdb"])]
    public void On_a_screen_of_double_density_the_default_window_has_twice_the_pixels_and_is_drawn_at_its_size()
    {
        using var dir = new TempFolder();
        var resources = dir.File("dense");
        // 192 dpi is twice the usual 96, hence a scale of 2 and 400 x 500 opening as 800 x 1000.
        // It has to be set before the window opens.
        File.WriteAllText(resources, "Xft.dpi: 192\n");
        using var screen = VirtualScreen.Start("1920x1200x24");
        // Without a preprocessor pass: xrdb would otherwise need cpp, which a bare machine lacks.
        var (code, output) = screen.Tool("xrdb", "-nocpp", "-merge", resources);
        Assert.True(code == 0, $"xrdb could not set the screen's density: {output}");
        var log = new Logger(null, echo: false);
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(400, 500, log, scaleForDpi: true))
        using (var x = new XClient(screen.Display))
        {
            Assert.True(host.ScreenWidth == 800, string.Join("\n", log.Recent));
            Assert.Equal((800, 1000), (host.ScreenWidth, host.ScreenHeight));
            // The left half painted: if raylib scaled the drawing again, the paint would reach the right edge.
            for (var frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawRectangle(0, 0, host.ScreenWidth / 2, host.ScreenHeight, Color.Red);
                Raylib.EndDrawing();
            }
            Assert.Equal(host.ScreenWidth, Raylib.GetRenderWidth());
            var corner = Raylib.GetWindowPosition();
            // The red covers window columns 0 to 399, so column 100 is red and column 700 black.
            // Scaled by two again, it would span 800 columns and turn column 700 red as well.
            var left = x.PixelAt((int)corner.X + 100, (int)corner.Y + 500);
            var right = x.PixelAt((int)corner.X + 700, (int)corner.Y + 500);
            Assert.True(left.R > 200, $"the left half shows {left}");
            Assert.True(right.R < 50, $"the right half shows {right}: the drawing was scaled past its size");
        }
        Assert.Contains(log.Recent, line => line.Contains("the monitor's scale is 2", StringComparison.Ordinal));
    }
}
