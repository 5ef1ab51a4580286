using System.Diagnostics;
using Cubrio.Desktop.Hosts;
using Cubrio.Desktop.Stats;
using Cubrio.Game;
using Cubrio.Game.Services;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Report;

/// <summary>
/// The second half of a comparing report: the same seed played again, in this process, under the other
/// remote configuration. It starts from the store exactly as the first run found it (play counts and cached
/// values steer the piece draw), in a scratch data folder, so the maker's own folder and analytics see
/// nothing of it; its log lines go to the run's log.
/// </summary>
internal static class ComparisonRun
{
    /// <summary>Null when the source can be read; else what is wrong. Told before the first run, not after it.</summary>
    public static string? CheckSource(string source)
    {
        if (DesktopSystemServices.IsWebAddress(source)) return null;
        var path = Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : source;
        // A named pipe or a device would hold the second run for ever, or feed it without end.
        return DataFile.KindOf(path, followLinks: true) switch
        {
            FileKind.Regular => null,
            FileKind.Missing => $"--compare-config '{source}' is neither an http(s) address nor a file that exists",
            var kind => $"--compare-config '{source}' is {DataFile.Describe(path, kind)}, not a regular file",
        };
    }

    /// <param name="startingPrefs">The store's text as the first run loaded it.</param>
    public static BalanceRun Play(CommandLineOptions options, int seed, string startingPrefs, Func<bool> stopRequested,
        string crashLog, Logger log)
    {
        var dir = Directory.CreateTempSubdirectory("cubrio-compare-").FullName;
        try
        {
            var prefsPath = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefsPath, startingPrefs);
            var runOptions = options with { DataDir = dir, RemoteConfigSource = options.CompareConfigSource, AnalyticsEndpoint = null };
            log.Info($"comparison: seed {seed} again under the remote configuration {options.CompareConfigSource}");
            var prefs = new PreferenceStore(prefsPath, log);
            var system = new DesktopSystemServices(log, options.Offline) { LaunchBrowser = false };
            using var services = DesktopServices.Create(runOptions, dir, log);
            var engine = Launcher.NewEngine(seed, log, prefs, system, crashLog, services.Bundle, dir, headless: true);
            var frames = new FrameStats();
            var host = new HeadlessHost(engine, options.WindowWidth, options.WindowHeight) { Stats = frames };
            var app = GameApp.Start(engine, Launcher.LaunchOptions(runOptions, dir));
            var clock = Stopwatch.StartNew();
            HeadlessRun.Run(host, new QuitRule(options.QuitAfterFrames, options.QuitAfterSeconds), stopRequested);
            engine.Shutdown();
            var stats = RunStats.Collect(app, frames, clock.Elapsed.TotalSeconds, seed, "headless");
            log.Info($"comparison: ended after {stats.Frames} frames, {stats.GameOvers} games finished; {stats.Exceptions} exceptions");
            return new BalanceRun
            {
                Label = "B",
                ConfigSource = options.CompareConfigSource,
                Config = ConfigOutcomes.Of(services.Bundle.RemoteConfig.Info),
                Stats = stats,
                RemoteValues = FireBaseController2.CurrentValues(),
            };
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warn($"comparison: could not remove its scratch folder {dir}: {ex.Message}");
            }
        }
    }
}
