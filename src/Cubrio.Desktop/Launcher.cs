using System.Diagnostics;
using Cubrio.Desktop.Hosts;
using Cubrio.Desktop.Stats;
using Cubrio.Game;
using Cubrio.Game.Art;
using Cubrio.Game.Scenes;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop;

/// <summary>
/// Turns the command line into a run: the data folder and its files, the engine, the game, one of the two
/// hosts, the orderly end (paused, then saved) and the stats file.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            stdout.Write(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.ShowVersion)
        {
            stdout.WriteLine(AppVersion.Describe());
            return ExitOk;
        }
        if (parsed.Error is not null)
        {
            stderr.WriteLine($"cubrio: {parsed.Error}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.WriteIconPath is { } iconPath) return IconFile.Write(iconPath, stderr) ? ExitOk : ExitFailed;
        if (OutputFiles.Check(options) is { } unwritable)
        {
            stderr.WriteLine($"cubrio: {unwritable}");
            return ExitUsage;
        }
        if (options.CompareConfigSource is { } compared && Report.ComparisonRun.CheckSource(compared) is { } unreadable)
        {
            stderr.WriteLine($"cubrio: {unreadable}");
            return ExitUsage;
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
            DataFile.CreateFolder(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"cubrio: cannot use the data folder '{options.DataDir}': {ex.Message}");
            return ExitFailed;
        }
        // Taken before any file in the folder is touched, and held to the end of the run.
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem);
        if (folderLock is null)
        {
            stderr.WriteLine($"cubrio: {lockProblem}");
            return ExitFailed;
        }

        var crashLog = Path.Combine(dataDir, "crash.log");
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            CrashLog.Write(crashLog, e.ExceptionObject as Exception, "unhandled exception on a background thread");
        try
        {
            return RunGame(options, dataDir, crashLog);
        }
        catch (WindowUnavailableException ex)
        {
            // Not a crash: the machine has no screen to offer. The log already has the line.
            stderr.WriteLine($"cubrio: {ex.Message}");
            return ExitFailed;
        }
        catch (Exception ex)
        {
            CrashLog.Write(crashLog, ex, "outside the frame loop");
            stderr.WriteLine($"cubrio: crashed: {ex.GetType().Name}: {ex.Message} (details in {crashLog})");
            return ExitFailed;
        }
    }

    /// <summary>The user's local application data folder, or the working folder where there is none.</summary>
    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? Environment.CurrentDirectory : root, "cubrio");
    }

    private static int RunGame(CommandLineOptions options, string dataDir, string crashLog)
    {
        var stop = StopSignals.Listen();
        using var log = new Logger(Path.Combine(dataDir, "log.txt"), consoleLevel: options.Verbose ? LogLevel.Debug : LogLevel.Warn);
        try
        {
            var seed = options.Seed ?? SeedFromClock();
            log.Announce($"Cubrio starting: version {AppVersion.Number}, seed {seed}, {(options.Headless ? "headless" : "window")} {options.WindowWidth}x{options.WindowHeight}, data folder {dataDir}");
            var prefs = new PreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
            // A comparison starts from the store exactly as this run found it.
            var startingPrefs = options.CompareConfigSource is null ? null : prefs.Describe();
            var system = new DesktopSystemServices(log, options.Offline) { LaunchBrowser = !options.Headless };
            // The art is drawn and the sounds made on a few pool threads while the window and its OpenGL context are being
            // made, and the stand-ins and the engine, which need no window either, on a thread of their own.
            var launch = LaunchOptions(options, dataDir, startAssets: true);
            var making = Task.Factory.StartNew(() => MakeEngine(options, dataDir, seed, log, prefs, system, crashLog),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            var windowFile = Path.Combine(dataDir, WindowPlacement.FileName);
            using var window = options.Headless ? null : OpenWindowMeanwhile(options, log, windowFile, making);
            var (madeServices, engine) = making.GetAwaiter().GetResult();
            using var services = madeServices;
            var quit = new QuitRule(options.QuitAfterFrames, options.QuitAfterSeconds);
            var frames = new FrameStats();
            var clock = Stopwatch.StartNew();
            var outputsWritten = true;
            GameApp app;
            void EndRun()
            {
                if (stop.Reason is { } why) log.Info($"{why} received: ending the run");
                engine.Shutdown();
            }
            if (window is null)
            {
                var host = new HeadlessHost(engine, options.WindowWidth, options.WindowHeight) { Stats = frames };
                app = GameApp.Start(engine, launch);
                clock.Restart();
                HeadlessRun.Run(host, quit, () => stop.Requested);
                EndRun();
            }
            else
            {
                engine.Audio.Output = window.Audio;
                engine.Audio.Output.SetMasterVolume(engine.Audio.MasterVolume);
                engine.Camera.ScreenWidth = window.ScreenWidth;
                engine.Camera.ScreenHeight = window.ScreenHeight;
                app = GameApp.Start(engine, launch);
                clock.Restart();
                outputsWritten = window.Run(engine, quit, frames, options.ScreenshotPath, () => stop.Requested);
                window.Placement()?.Save(windowFile, log);
                EndRun();
                // Closed before the stand-ins write and send what they still hold.
                window.Dispose();
            }
            var realSeconds = clock.Elapsed.TotalSeconds;
            log.Info($"run ended after {engine.Clock.FrameCount} frames, {engine.Clock.TimeAsDouble:F2} game s, {realSeconds:F2} real s; {engine.ExceptionCount} exceptions");
            if (options.StatsPath is not null || options.ReportPath is not null)
            {
                var stats = RunStats.Collect(app, frames, realSeconds, seed, options.Headless ? "headless" : "window");
                if (options.StatsPath is not null) outputsWritten &= WriteStats(stats, options.StatsPath, log);
                if (options.ReportPath is not null)
                {
                    var first = Report.ReportRun.FirstRun(options, stats, services.Bundle.RemoteConfig);
                    outputsWritten &= Report.ReportRun.Finish(options, seed, first, startingPrefs, () => stop.Requested, crashLog, log);
                }
            }
            return outputsWritten ? ExitOk : ExitFailed;
        }
        finally
        {
            stop.Dispose();
        }
    }

    private static (DesktopServices Services, GameEngine Engine) MakeEngine(CommandLineOptions options, string dataDir, int seed,
        Logger log, PreferenceStore prefs, ISystemServices system, string crashLog)
    {
        var services = DesktopServices.Create(options, dataDir, log);
        try
        {
            return (services, NewEngine(seed, log, prefs, system, crashLog, services.Bundle, dataDir, options.Headless));
        }
        catch
        {
            services.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the window while the engine is being made. The window opens where the last run left it, unless this run
    /// asks for a size of its own. Should it fail, the stand-ins are still closed in order once they are made.
    /// </summary>
    private static WindowHost OpenWindowMeanwhile(CommandLineOptions options, Logger log, string windowFile,
        Task<(DesktopServices Services, GameEngine Engine)> making)
    {
        try
        {
            var placement = options.WindowSizeGiven ? null : WindowPlacement.Load(windowFile, log);
            // A display lost this early has nothing to save unless the engine is already there.
            return OpenWindow(options, log, () =>
            {
                if (making.IsCompletedSuccessfully) making.Result.Engine.Shutdown();
            }, placement, () => making.IsCompleted);
        }
        catch
        {
            if (making.Wait(TimeSpan.FromSeconds(10)) && making.IsCompletedSuccessfully) making.Result.Services.Dispose();
            throw;
        }
    }

    internal static GameEngine NewEngine(int seed, Logger log, PreferenceStore prefs, ISystemServices system, string crashLog,
        Cubrio.Platform.Services.PlatformServices services, string dataDir, bool headless) => new(new EngineOptions
        {
            WaitForAnswers = headless,
            Seed = seed,
            Log = log,
            Prefs = prefs,
            System = system,
            CrashLogPath = crashLog,
            Services = services,
            DataDir = dataDir,
        });

    internal static GameLaunchOptions LaunchOptions(CommandLineOptions options, string dataDir, bool startAssets = false) => new()
    {
        DataDir = dataDir,
        Autoplay = options.Autoplay,
        Player = options.Player,
        TimeScale = options.TimeScale,
        RemoteConfigSource = options.RemoteConfigSource,
        Offline = options.Offline,
        Advertising = options.Advertising,
        Daily = options.Daily,
        DailyDate = options.Date,
        Art = startAssets ? GameArt.Create() : null,
        Sounds = startAssets ? GameSounds.Create() : null,
    };

    /// <summary>The path was checked before the run; should the write still fail, the log says so and the run still ends in order.</summary>
    private static bool WriteStats(RunStats stats, string path, Logger log)
    {
        try
        {
            stats.WriteFile(path);
            log.Info($"stats: {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"stats: could not write {path}: {ex.Message}");
            return false;
        }
    }

    private static WindowHost OpenWindow(CommandLineOptions options, Logger log, Action emergencySave, WindowPlacement? placement,
        Func<bool> engineMade)
    {
        try
        {
            return WindowHost.Open(options.WindowWidth, options.WindowHeight, log, SceneData.Background, emergencySave, placement,
                scaleForDpi: !options.WindowSizeGiven && placement is null, ready: engineMade);
        }
        catch (WindowUnavailableException ex)
        {
            log.Error(ex.Message);
            throw;
        }
    }

    private static int SeedFromClock() => (int)(DateTime.UtcNow.Ticks & int.MaxValue);
}

/// <summary>Appends an exception to crash.log; never throws, since it runs when things have already gone wrong.</summary>
internal static class CrashLog
{
    public static void Write(string path, Exception? ex, string where)
    {
        try
        {
            CrashLogFile.Append(path, $"{DateTime.Now:O} {where}{Environment.NewLine}{ex}{Environment.NewLine}");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"cubrio: crash log not written: {io.Message}");
        }
    }
}
