using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubrio.Desktop.Audio;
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
/// Runs the frame loop in a raylib window: reads the pointer and the back key, runs the engine's frame,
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

    internal SceneRenderer Renderer => _renderer;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Covers the whole monitor, borderless (F11 or Alt+Enter).</summary>
    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window, no larger than the screen, and presents <paramref name="firstColour"/> at once so
    /// start-up (the font, the art) shows that instead of a black window. A display lost from then on
    /// runs <paramref name="emergencySave"/> before the process exits. With <paramref name="placement"/>
    /// (the last run's), the window takes that size, and that place when it is still on a monitor.
    /// </summary>
    /// <param name="scaleForDpi">The size is the default one, meant for a screen of ordinary density: on a denser one it grows by the monitor's scale.</param>
    public static unsafe WindowHost Open(int width, int height, Logger log, ModelColor? firstColour = null, Action? emergencySave = null,
        WindowPlacement? placement = null, bool scaleForDpi = false)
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
        Raylib.InitWindow(width, height, "Cubrio");
        _opening = false;
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("no window could be opened (no OpenGL?); try --headless");
        if (placement is not null) PlaceAt(placement, log);
        else if (scaleForDpi && !systemScaling) ScaleForMonitor(log);
        FitToMonitor(log);
        if (firstColour is { } colour)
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
        var input = new WindowInput();
        var last = Stopwatch.GetTimestamp();
        var firstFrame = true;
        var wasMinimised = false;
        while (!Raylib.WindowShouldClose() && !engine.System.QuitRequested && !stopRequested()
               && !quit.IsReached(engine.Clock.FrameCount, engine.Clock.TimeAsDouble))
        {
            var minimised = Raylib.IsWindowMinimized();
            engine.SetPaused(minimised);
            if (minimised != wasMinimised)
            {
                wasMinimised = minimised;
                _log.Info(minimised ? "window minimised: the game is paused" : "window restored: the game goes on");
            }
            engine.SetFocus(Raylib.IsWindowFocused());

            var start = Stopwatch.GetTimestamp();
            var dt = firstFrame ? 1.0 / Math.Max(1, engine.Clock.TargetFrameRate) : (double)(start - last) / Stopwatch.Frequency;
            last = start;
            if (minimised)
            {
                // Nothing to see: keep the clocks and events going, skip drawing, and do not count the frame.
                engine.Input.BeginFrame(engine.Input.PointerPosition, false, false);
                engine.Keys.BeginFrame(0, false);
                engine.RunFrame(dt);
                Raylib.PollInputEvents();
                _pacer.Wait(MinimisedFramesPerSecond);
                continue;
            }

            stats.BeginFrame();
            engine.Camera.ScreenWidth = Raylib.GetScreenWidth();
            engine.Camera.ScreenHeight = Raylib.GetScreenHeight();
            input.Read(engine);
            if (input.FullscreenAsked) ToggleFullscreen();
            engine.RunFrame(dt);
            (_audio as RaylibAudioOutput)?.Tick();
            Raylib.BeginDrawing();
            _renderer.Draw(engine);
            Raylib.EndDrawing();
            stats.EndFrame();

            if (firstFrame)
            {
                firstFrame = false;
                using var process = Process.GetCurrentProcess();
                var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
                _log.Info($"first frame after {ms:F0} ms");
            }
            _pacer.Wait(engine.Clock.TargetFrameRate);
        }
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

/// <summary>The window's pointer (left mouse button or the first touch), back key and keyboard, pushed into the engine.</summary>
internal sealed class WindowInput
{
    /// <summary>Each game key and the keyboard keys that give it; the arrows and Tab repeat while held.</summary>
    private static readonly (Key Key, KeyboardKey[] From, bool Repeats)[] KeyMap =
    [
        (Key.Digit1, [KeyboardKey.One, KeyboardKey.Kp1], false),
        (Key.Digit2, [KeyboardKey.Two, KeyboardKey.Kp2], false),
        (Key.Digit3, [KeyboardKey.Three, KeyboardKey.Kp3], false),
        (Key.Tab, [KeyboardKey.Tab], true),
        (Key.Left, [KeyboardKey.Left], true),
        (Key.Right, [KeyboardKey.Right], true),
        (Key.Up, [KeyboardKey.Up], true),
        (Key.Down, [KeyboardKey.Down], true),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter], false),
        (Key.Space, [KeyboardKey.Space], false),
        (Key.P, [KeyboardKey.P], false),
        (Key.D, [KeyboardKey.D], false),
    ];

    /// <summary>F11 or Alt+Enter was pressed in this frame: the window goes fullscreen or back.</summary>
    public bool FullscreenAsked { get; private set; }

    public void Read(GameEngine engine)
    {
        // The mouse comes first; raylib's desktop backend only ever reports touches that mirror it.
        var position = Raylib.GetMousePosition();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!held && Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            held = true;
        }
        // F9 opens the ad network's inspector, as the kit's debug tools would on a phone.
        var pressed = PressedKeys();
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        engine.Input.BeginFrame(position, held, Raylib.IsKeyPressed(KeyboardKey.Escape), debugKey: Raylib.IsKeyPressed(KeyboardKey.F9),
            navigation: Navigation(pressed, shift));
        engine.Keys.BeginFrame(pressed, shift);
    }

    /// <summary>The same presses as the focus keys of a panel the engine itself shows (the consent form).</summary>
    private static NavigationKeys Navigation(uint pressed, bool shift)
    {
        bool Has(Key key) => (pressed & KeyInput.Mask(key)) != 0;
        var keys = NavigationKeys.None;
        if ((Has(Key.Tab) && !shift) || Has(Key.Right) || Has(Key.Down)) keys |= NavigationKeys.Next;
        if ((Has(Key.Tab) && shift) || Has(Key.Left) || Has(Key.Up)) keys |= NavigationKeys.Previous;
        if (Has(Key.Enter) || Has(Key.Space)) keys |= NavigationKeys.Press;
        return keys;
    }

    private uint PressedKeys()
    {
        FullscreenAsked = false;
        // Alt+Enter belongs to the window (fullscreen), not to the game.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        uint pressed = 0;
        // raylib queues every press, so a tap that goes down and up within one frame still counts; the
        // queue holds no repeats, which are asked for key by key.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)code;
            // An Alt tapped with the Enter inside one frame is no longer down, but came first in the queue.
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter)) FullscreenAsked = true;
            else if (Find(k) is { } key) pressed |= KeyInput.Mask(key);
        }
        foreach (var (key, from, repeats) in KeyMap)
        {
            if (!repeats) continue;
            foreach (var k in from)
            {
                if (Raylib.IsKeyPressedRepeat(k)) pressed |= KeyInput.Mask(key);
            }
        }
        return pressed;
    }

    private static Key? Find(KeyboardKey pressed)
    {
        foreach (var (key, from, _) in KeyMap)
        {
            if (Array.IndexOf(from, pressed) >= 0) return key;
        }
        return null;
    }
}
