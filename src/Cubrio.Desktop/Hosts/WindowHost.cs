using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubrio.Desktop.Audio;
using Cubrio.Desktop.Input;
using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;
using Raylib_cs;
using ModelColor = Cubrio.Platform.Graphics.Color;

namespace Cubrio.Desktop.Hosts;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs the frame loop in a raylib window: hands the input to the engine (<see cref="WindowInput"/>), runs the engine's frame,
/// draws, presents, then waits out the rest of the frame slot itself. Minimising pauses the app,
/// focus follows the window, and closing it ends the run.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private const int MinimisedFramesPerSecond = 10;
    private const string GlfwError = "GLFW: Error: ";

    private static Logger? _traceLog;
    private static bool _opening;

    private readonly Logger _log;
    private readonly SceneRenderer _renderer;
    private readonly IAudioOutput _audio;
    private readonly FramePacer _pacer = new();
    private bool _closed;
    private WindowPlacement? _windowed;

    private WindowHost(Logger log, SceneRenderer renderer, IAudioOutput audio)
    {
        _log = log;
        _renderer = renderer;
        _audio = audio;
    }

    public IAudioOutput Audio => _audio;

    /// <summary>Where the gamepad is read; null reads raylib's. A test hands in a scripted one.</summary>
    public IGamepadSource? Gamepad { get; set; }

    /// <summary>Hear the mouse through GLFW's button callback where it can go in; off, the mouse is polled between frames, as elsewhere.</summary>
    internal bool HookMouseButtons { get; set; } = true;

    internal SceneRenderer Renderer => _renderer;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Covers the whole monitor, borderless (F11 or Alt+Enter).</summary>
    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window, no larger than the screen, and presents <paramref name="firstColour"/> at once so
    /// start-up (the font, the art) shows that instead of a black window, unless <paramref name="ready"/> says the game
    /// can draw its own first frame already (a present costs a few milliseconds on software OpenGL). A display lost from then on
    /// runs <paramref name="emergencySave"/> before the process exits. With <paramref name="placement"/>
    /// (the last run's), the window takes that size, and that place when it is still on a monitor.
    /// </summary>
    /// <param name="scaleForDpi">The size is the default one, meant for a screen of ordinary density: on a denser one it grows by the monitor's scale.</param>
    public static unsafe WindowHost Open(int width, int height, Logger log, ModelColor? firstColour = null, Action? emergencySave = null,
        WindowPlacement? placement = null, bool scaleForDpi = false, Func<bool>? ready = null)
    {
        if (placement is not null) (width, height) = (placement.Width, placement.Height);
        var display = DisplayProbe.Check();
        if (display.Problem is not null) throw new WindowUnavailableException($"no window can be opened: {display.Problem}");
        (width, height) = Fit(width, height, display.ScreenWidth, display.ScreenHeight, "screen", log);
        _traceLog = log;
        DisplayLoss.Watch(log, emergencySave);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        // No multisampling: every picture carries its own soft alpha edge, and on software OpenGL
        // (a virtual screen, a machine without a GPU driver) 4x multisampling doubles the cost of a frame.
        // Always running: raylib would otherwise wait inside its event poll while minimised, so the app
        // would neither pause nor save, nor see a close, until the window came back.
        // High-DPI: only macOS gets raylib's own scaling, which there gives a full-resolution framebuffer under a
        // window measured in points. Elsewhere raylib's scaling multiplies the drawing by the monitor's scale on
        // top of a screen size already in pixels, so everything came out twice too large; there the window is
        // simply made in pixels, larger by the monitor's scale, and the game lays itself out in those pixels.
        var systemScaling = OperatingSystem.IsMacOS();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (systemScaling ? ConfigFlags.HighDpiWindow : 0));
        _opening = true;
        try
        {
            Raylib.InitWindow(width, height, "Cubrio");
        }
        finally
        {
            _opening = false;
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("no window could be opened (no OpenGL?); try --headless");
        if (placement is not null) PlaceAt(placement, log);
        else if (scaleForDpi && !systemScaling) ScaleForMonitor(log);
        FitToMonitor(log);
        if (firstColour is { } colour && ready?.Invoke() != true)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRaylib(colour));
            Raylib.EndDrawing();
        }
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 240);
        log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels)");
        var renderer = new SceneRenderer(log);
        var audio = RaylibAudioOutput.Open(log);
        return new WindowHost(log, renderer, audio);
    }

    private static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight, string screen, Logger log)
    {
        var fit = WindowFit.Within(width, height, screenWidth, screenHeight);
        if (fit != (width, height))
            log.Info($"window: {width}x{height} is larger than the {screen} ({screenWidth}x{screenHeight}); made {fit.Width}x{fit.Height}");
        return fit;
    }

    /// <summary>On a monitor of twice the density, a default-sized window is made twice as many pixels, so it looks as large and is sharp.</summary>
    private static void ScaleForMonitor(Logger log)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        var scale = MathF.Max(dpi.X, dpi.Y);
        if (!float.IsFinite(scale) || scale < 1.05f || scale > 8f) return;
        var (width, height) = ((int)MathF.Round(Raylib.GetScreenWidth() * scale), (int)MathF.Round(Raylib.GetScreenHeight() * scale));
        log.Info($"window: the monitor's scale is {scale:0.##}; the window is made {width}x{height} pixels");
        Raylib.SetWindowSize(width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var fit = WindowFit.Within(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition((int)corner.X + (Raylib.GetMonitorWidth(monitor) - fit.Width) / 2, (int)corner.Y + (Raylib.GetMonitorHeight(monitor) - fit.Height) / 2);
    }

    /// <summary>Back where the last run left it, unless that place is off every monitor now (one was unplugged, say).</summary>
    private static void PlaceAt(WindowPlacement placement, Logger log)
    {
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (!placement.IsOnScreen(monitors))
        {
            log.Info($"window: the last place ({placement.X},{placement.Y}) is off every monitor; the window stays where it opened");
            return;
        }
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>The window's place and size now, or, in fullscreen, as it was before.</summary>
    public WindowPlacement? Placement()
    {
        if (Fullscreen || Raylib.IsWindowMinimized()) return _windowed;
        var corner = Raylib.GetWindowPosition();
        var now = new WindowPlacement((int)corner.X, (int)corner.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return now.IsSensible ? now : _windowed;
    }

    /// <summary>Into borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    private void ToggleFullscreen()
    {
        if (!Fullscreen) _windowed = Placement();
        Raylib.ToggleBorderlessWindowed();
        _renderer.ForgetShown();
        _log.Info(Fullscreen ? "window: fullscreen" : "window: windowed again");
    }

    /// <summary>The X screen can span several monitors; the window must fit the one it is on.</summary>
    private static void FitToMonitor(Logger log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var fit = Fit(width, height, monitorWidth, monitorHeight, "monitor", log);
        if (fit == (width, height)) return;
        Raylib.SetWindowSize(fit.Width, fit.Height);
        var corner = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)corner.X + (monitorWidth - fit.Width) / 2, (int)corner.Y + (monitorHeight - fit.Height) / 2);
    }

    /// <summary>
    /// raylib 5.5 goes on after GLFW could not start or could not make the window, and dies in native code
    /// a moment later; these messages are the last chance to end in order. GLFW's codes: no OpenGL API, no
    /// such OpenGL version, no pixel format, no platform (the display is gone).
    /// </summary>
    private static bool IsFatalWhileOpening(string text)
    {
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || text.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal))
            return true;
        if (!text.StartsWith(GlfwError, StringComparison.Ordinal)) return false;
        var rest = text.AsSpan(GlfwError.Length);
        var end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var code)
            && code is 65542 or 65543 or 65545 or 65550;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, <paramref name="quit"/> is reached
    /// or <paramref name="stopRequested"/> says so. The last frame is then saved to <paramref name="screenshotPath"/>;
    /// false when that could not be written.
    /// </summary>
    public bool Run(GameEngine engine, QuitRule quit, FrameStats stats, string? screenshotPath, Func<bool> stopRequested)
    {
        var input = WindowInput.Open(_log, Gamepad, HookMouseButtons);
        Action? between = input.PollsBetweenFrames ? input.PollBetweenFrames : null;
        var last = Stopwatch.GetTimestamp();
        var firstFrame = true;
        var wasMinimised = false;
        bool wasFocused = Raylib.IsWindowFocused();
        _renderer.ForgetShown();
        while (!input.CloseAsked && !engine.System.QuitRequested && !stopRequested()
               && !quit.IsReached(engine.Clock.FrameCount, engine.Clock.TimeAsDouble))
        {
            var minimised = Raylib.IsWindowMinimized();
            engine.SetPaused(minimised);
            if (minimised != wasMinimised)
            {
                wasMinimised = minimised;
                _log.Info(minimised ? "window minimised: the game is paused" : "window restored: the game goes on");
                _renderer.ForgetShown();
            }
            bool focused = Raylib.IsWindowFocused();
            // Coming back to the front, or asked to by the system: the window's pixels may be gone.
            if (focused != wasFocused || GlfwHooks.TakeRepaint()) _renderer.ForgetShown();
            wasFocused = focused;
            engine.SetFocus(focused);

            var start = Stopwatch.GetTimestamp();
            var dt = firstFrame ? 1.0 / Math.Max(1, engine.Clock.TargetFrameRate) : (double)(start - last) / Stopwatch.Frequency;
            last = start;
            if (minimised)
            {
                // Nothing to see: keep the clocks and events going, skip drawing, and do not count the frame.
                input.ReadNothing(engine);
                engine.RunFrame(dt);
                Raylib.PollInputEvents();
                input.Sample();
                _pacer.Wait(MinimisedFramesPerSecond);
                continue;
            }

            stats.BeginFrame();
            engine.Camera.ScreenWidth = Raylib.GetScreenWidth();
            engine.Camera.ScreenHeight = Raylib.GetScreenHeight();
            input.Read(engine, dt);
            if (input.FullscreenAsked) ToggleFullscreen();
            engine.RunFrame(dt);
            (_audio as RaylibAudioOutput)?.Tick();
            // A frame that would draw the very picture on the screen leaves it there: a board the player is
            // thinking over then costs the machine next to nothing. raylib's EndDrawing would also have polled.
            var presented = !_renderer.Gather(engine);
            if (presented)
            {
                Raylib.BeginDrawing();
                _renderer.Present();
                Raylib.EndDrawing();
            }
            else Raylib.PollInputEvents();
            stats.EndFrame(presented);

            if (firstFrame)
            {
                firstFrame = false;
                using var process = Process.GetCurrentProcess();
                var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
                _log.Info($"first frame after {ms:F0} ms");
            }
            // raylib polled once as the frame was presented; what that poll brought is kept before the wait.
            input.Sample();
            _pacer.Wait(engine.Clock.TargetFrameRate, between);
        }
        GlfwHooks.Detach();
        return screenshotPath is null || SaveScreenshot(engine, screenshotPath);
    }

    /// <summary>
    /// Draws the model once more and reads the picture back before presenting it: after a swap the back
    /// buffer's content is undefined. The model has not changed since the last presented frame, so this is that frame.
    /// A file that cannot be written is logged, not thrown: the run still has to end in order and save.
    /// </summary>
    private bool SaveScreenshot(GameEngine engine, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"screenshot: could not write {path}: {ex.Message}");
            return false;
        }
        Raylib.BeginDrawing();
        _renderer.Draw(engine);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _log.Info($"screenshot: {full} ({image.Width}x{image.Height})");
        else _log.Error($"screenshot: could not write {full}");
        return ok;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var log = _traceLog;
        if (log is null) return;
        var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var message = "raylib: " + raw;
        if (level >= (int)TraceLogLevel.Error) log.Error(message);
        else log.Warn(message);
        if (_opening && IsFatalWhileOpening(raw)) DisplayLoss.End($"no window can be opened: {raw}");
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _renderer.Dispose();
        (_audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        DisplayLoss.Unwatch();
        _traceLog = null;
    }
}
