using System.Collections.Concurrent;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Services;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Engine;

/// <summary>
/// The engine a game runs in: clocks, world, input, audio, preferences, random source and system
/// services, and the frame loop that both hosts drive. Everything is handed in, so a test can run it
/// on a manual clock with a seeded random source.
/// </summary>
public sealed class GameEngine
{
    public GameEngine(EngineOptions options)
    {
        Clock = options.Clock ?? new Clock();
        Log = options.Log ?? Logger.Null;
        Random = new RandomSource(options.Seed);
        Prefs = options.Prefs ?? new PreferenceStore(Log);
        System = options.System ?? new DesktopSystemServices(Log) { LaunchBrowser = false };
        Audio = new AudioSystem();
        Input = new InputState();
        Keys = new KeyInput();
        Camera = new Camera();
        World = new World(this);
        Coroutines = new CoroutineRunner(Clock, ReportException);
        Tweens = new TweenRunner(Clock, ReportException);
        Scenes = new SceneManager(this);
        _pointer = new PointerDispatch(this);
        CrashLogPath = options.CrashLogPath;
        Services = options.Services ?? new PlatformServices();
        DataDir = options.DataDir;
        _waitForAnswers = options.WaitForAnswers;
        // Last, so a stand-in that draws or reads input finds the whole engine built.
        (Services.Ads as IFrameLoopService)?.Attach(this);
        (Services.Consent as IFrameLoopService)?.Attach(this);
    }

    /// <summary>The outside SDKs (or their stand-ins).</summary>
    public PlatformServices Services { get; }

    /// <summary>The maker's test actions the debug tools offer.</summary>
    public DebugActions DebugActions { get; } = new();

    /// <summary>Where the stand-ins keep their files; null for a run that writes nothing.</summary>
    public string? DataDir { get; }

    public Clock Clock { get; }

    public Logger Log { get; }

    public RandomSource Random { get; }

    public PreferenceStore Prefs { get; }

    public ISystemServices System { get; }

    public AudioSystem Audio { get; }

    public InputState Input { get; }

    /// <summary>The keyboard beyond the back key, pushed in by the host like <see cref="Input"/>.</summary>
    public KeyInput Keys { get; }

    public Camera Camera { get; }

    /// <summary>Whole-picture effects the backend applies.</summary>
    public ShaderGlobals Shaders { get; } = new();

    public World World { get; }

    public CoroutineRunner Coroutines { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public string? CrashLogPath { get; }

    /// <summary>Unhandled exceptions the frame loop caught.</summary>
    public int ExceptionCount { get; private set; }

    public bool Paused { get; private set; }

    public bool Focused { get; private set; } = true;

    /// <summary>Something outside the game covers all of it (a full-screen ad); see <see cref="SetCovered"/>.</summary>
    public bool Covered { get; private set; }

    public Node CreateNode(string name, Node? parent = null) => World.CreateNode(name, parent);

    /// <summary>Starts a step sequence not owned by any component.</summary>
    public CoroutineHandle StartCoroutine(global::System.Collections.IEnumerator routine) => Coroutines.Start(routine);

    /// <summary>
    /// One frame: the clocks advance; answers posted from other threads run; components created since the last frame get their first-frame
    /// step; the pointer press goes to the topmost hit; the back key is offered to what is drawn over the
    /// game; every active component's per-frame step runs;
    /// step sequences resume; tweens advance; the scene switch and the preference store catch up.
    /// Input must have been pushed into <see cref="Input"/> before.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        Clock.Advance(realSeconds);
        WaitForAnswersDue();
        // What covers the game takes the pointer and the back key itself; the game's own keys reach no one.
        if (Covered) Keys.BeginFrame(0, false);
        RunPosted();
        World.RunStarts();
        LayoutCanvases();
        _pointer.Dispatch();
        OfferBackKey();
        World.RunUpdates();
        Coroutines.ResumeAll();
        Tweens.Advance();
        Scenes.Tick();
        World.RunStarts();
        LayoutCanvases();
        Prefs.Tick(Clock.RealtimeSinceStartup);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the frame loop at the start of the next frame. Safe from any
    /// thread: this is how an SDK's answer from another thread reaches the game.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>When <paramref name="task"/> ends, however it ends, runs <paramref name="then"/> on the frame loop.</summary>
    public void ContinueOnFrame(Task task, Action<Task> then)
    {
        AnswerDue(+1);
        task.ContinueWith(t =>
        {
            Post(() => then(t));
            AnswerDue(-1);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <inheritdoc cref="ContinueOnFrame(Task, Action{Task})"/>
    public void ContinueOnFrame<T>(Task<T> task, Action<Task<T>> then)
    {
        AnswerDue(+1);
        task.ContinueWith(t =>
        {
            Post(() => then(t));
            AnswerDue(-1);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>How long a frame waits for answers still due before the loop gives up waiting for good.</summary>
    private static readonly TimeSpan AnswerWaitLimit = TimeSpan.FromSeconds(30);

    private readonly object _dueGate = new();
    private int _answersDue;
    private bool _waitForAnswers;

    private void AnswerDue(int change)
    {
        lock (_dueGate)
        {
            _answersDue += change;
            if (_answersDue == 0) Monitor.PulseAll(_dueGate);
        }
    }

    /// <summary>
    /// With <see cref="EngineOptions.WaitForAnswers"/>, the frame does not begin while a task handed to
    /// <see cref="ContinueOnFrame(Task, Action{Task})"/> has yet to end: its answer then always runs on the frame after the
    /// one that asked, however busy the machine.
    /// </summary>
    private void WaitForAnswersDue()
    {
        if (!_waitForAnswers) return;
        lock (_dueGate)
        {
            var deadline = DateTime.UtcNow + AnswerWaitLimit;
            while (_answersDue > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_dueGate, left))
                {
                    if (_answersDue == 0) break;
                    Log.Warn($"engine: {_answersDue} answer(s) from other threads still due after {AnswerWaitLimit.TotalSeconds:0} s; "
                        + "the frames go on without waiting for answers from now on");
                    _waitForAnswers = false;
                    break;
                }
            }
        }
    }

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly PointerDispatch _pointer;

    private void RunPosted()
    {
        // Only what was posted before this frame began runs now; what the actions post waits for the next frame.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                ReportException(ex, "an answer posted to the frame loop");
            }
        }
    }

    private void OfferBackKey()
    {
        if (!Input.BackPressed) return;
        var handlers = World.Registry<IBackKeyHandler>().Items;
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            bool taken;
            try
            {
                taken = handlers[i].HandleBack();
            }
            catch (Exception ex)
            {
                ReportException(ex, "the back key's handler");
                continue;
            }
            if (taken)
            {
                Input.TakeBack();
                return;
            }
        }
    }

    public void LayoutCanvases()
    {
        var canvases = World.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled) canvases[i].Layout(Camera.ScreenWidth, Camera.ScreenHeight);
        }
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Clock.Suspended = paused || Covered;
        World.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
        if (paused) Prefs.Save();
    }

    /// <summary>
    /// A full-screen ad opens over the game (true) or closes (false). On a phone the game stands still while
    /// one is open; so here its clocks and its sounds stop, and go on where they stood when it closes. It is
    /// not told it went to the background: no pause panel, no ad for a return to the app, nothing saved.
    /// </summary>
    public void SetCovered(bool covered)
    {
        if (Covered == covered) return;
        Covered = covered;
        Clock.Suspended = Paused || covered;
        Audio.SetPaused(covered);
    }

    public void SetFocus(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        World.Broadcast(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false));
        if (!focused) Prefs.Save();
    }

    /// <summary>The run is ending: the pause and focus loss that follow are the program closing, not a trip to the background.</summary>
    public bool Ending { get; private set; }

    /// <summary>Ends the run the way closing the window does: paused, then everything saved.</summary>
    public void Shutdown()
    {
        Ending = true;
        SetFocus(false);
        SetPaused(true);
        Prefs.Save();
    }

    public void ReportException(Exception ex, string where)
    {
        ExceptionCount++;
        Log.Error($"unhandled exception in {where}: {ex.GetType().Name}: {ex.Message}");
        if (CrashLogPath is null) return;
        try
        {
            CrashLogFile.Append(CrashLogPath, $"{DateTime.Now:O} {where}{Environment.NewLine}{ex}{Environment.NewLine}");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"crash log not written: {io.Message}");
        }
    }
}

/// <summary>What an engine is built from.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; }

    public Clock? Clock { get; init; }

    public Logger? Log { get; init; }

    public PreferenceStore? Prefs { get; init; }

    public ISystemServices? System { get; init; }

    public string? CrashLogPath { get; init; }

    public PlatformServices? Services { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// Each frame first waits for the answers still due from other threads, so a run on a simulated clock (headless,
    /// hundreds of frames in a millisecond) plays the same whatever else the machine is doing.
    /// </summary>
    public bool WaitForAnswers { get; init; }
}
