/*
 * Turns finished self-played games into the written balance report. FirstRun snapshots run A, and
 * its result is handed to Finish, which may play run B through ComparisonRun, then builds a
 * BalanceReport and saves it. The order matters because both runs read their remote values from
 * the same static call, and B starts the game again in this process.
 */
using Cubrio.Desktop.Stats;
using Cubrio.Game.Services;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Report;

/// <summary>The end of a --report run: the comparison played when one is asked for, then the page written.</summary>
internal static class ReportRun
{
    /// <summary>Collects the first run's remote values; call it before anything resets the game's process state.</summary>
    public static BalanceRun FirstRun(CommandLineOptions options, RunStats stats, IRemoteConfigPlatform remoteConfig) => new()
    {
        Label = "A",
        ConfigSource = options.RemoteConfigSource,
        Config = ConfigOutcomes.Of(remoteConfig.Info),
        Stats = stats,
        RemoteValues = FireBaseController2.CurrentValues(),
    };

    /// <returns>False when the page could not be written (the log says why).</returns>
    public static bool Finish(CommandLineOptions options, int seed, BalanceRun first, string? startingPrefs, Func<bool> stopRequested,
        string crashLog, Logger log)
    {
        var runs = new List<BalanceRun> { first };
        string? note = null;
        // B must start from the store text A began with, so without that text the page holds A
        // alone.
        if (options.CompareConfigSource is not null && startingPrefs is not null)
        {
            if (stopRequested())
            {
                note = "The run was stopped before the comparison was played: only configuration A is shown.";
                log.Warn("report: the run was stopped; the comparison is not played");
            }
            else
            {
                runs.Add(ComparisonRun.Play(options, seed, startingPrefs, stopRequested, crashLog, log));
                // Asked again because a stop during Play still returns a BalanceRun, with the
                // numbers gathered so far.
                if (stopRequested()) note = "The comparison was stopped before its end: B played for a shorter time than A.";
            }
        }
        var report = new BalanceReport
        {
            Seed = seed,
            Player = options.Player,
            RunLength = RunLength(options),
            Runs = runs,
            Note = note,
        };
        // Only I/O and access errors become a false result; any other exception reaches the
        // caller. ReportPath must be set by now.
        try
        {
            report.WriteFile(options.ReportPath!);
            log.Info($"report: {Path.GetFullPath(options.ReportPath!)}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"report: could not write {options.ReportPath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Words the quit limits, seconds first, rounded to three decimals with a point in any locale:
    /// 12.3456 with no frame limit gives "12.346 s of game time".
    /// </summary>
    private static string RunLength(CommandLineOptions options) =>
        (options.QuitAfterSeconds, options.QuitAfterFrames) switch
        {
            ({ } s, { } f) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s:0.###} s of game time or {f} frames,"),
            ({ } s, null) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s:0.###} s of game time"),
            (null, { } f) => $"{f} frames",
            _ => "the whole run",
        };
}
