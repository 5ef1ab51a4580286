using System.Globalization;
using Cubrio.Game.Board;

namespace Cubrio.Desktop;

/// <summary>How the program was asked to run, as read from its arguments.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Null means the user's local application data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Null means a seed taken from the clock.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public float? TimeScale { get; init; }

    /// <summary>Game-clock seconds after which the run ends by itself.</summary>
    public double? QuitAfterSeconds { get; init; }

    public int? QuitAfterFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? StatsPath { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>The size came from <c>--window</c>; otherwise the window opens as the last run left it.</summary>
    public bool WindowSizeGiven { get; init; }

    public string? RemoteConfigSource { get; init; }

    public bool Offline { get; init; }

    /// <summary>Where the consent stand-in places the player: in the consent region (the default) or outside it.</summary>
    public Cubrio.Platform.Services.Consent.ConsentRegion ConsentRegion { get; init; } = Cubrio.Platform.Services.Consent.ConsentRegion.Eea;

    /// <summary>Advertising on (the default); <c>--no-ads</c> keeps the ads manager and the simulated network off.</summary>
    public bool Advertising { get; init; } = true;

    /// <summary>Where analytics lines are also posted, in batches; null: nothing leaves the machine.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>How the self-player chooses its moves.</summary>
    public AutoPlayer Player { get; init; } = AutoPlayer.First;

    /// <summary>Where the balance report (one HTML page) is written at the end of the run.</summary>
    public string? ReportPath { get; init; }

    /// <summary>A second remote configuration whose games, on the same seed, the report sets beside the first.</summary>
    public string? CompareConfigSource { get; init; }

    /// <summary>The first game is the daily puzzle.</summary>
    public bool Daily { get; init; }

    /// <summary>The day the daily puzzle is played for; null for today's UTC date.</summary>
    public DateOnly? Date { get; init; }
}

/// <summary>The outcome of reading the arguments: options, a request for help, or what was wrong.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, bool ShowHelp, string? Error)
{
    public bool IsError => Error is not null;
}

/// <summary>
/// Reads the program's arguments. Pure: no file, clock or console is touched, so every case can be
/// checked in a table. Both "--name value" and "--name=value" are accepted.
/// </summary>
public static class CommandLine
{
    /// <summary>As large as the largest displays; keeps a typo like 54000x96000 from asking the GPU for gigabytes.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// The game clock's speed range: a hundredth of normal lets a run with --quit-after-seconds still end,
    /// a hundred times normal (a balance run uses 20) still leaves each frame a step the game can follow.
    /// </summary>
    public const double MinTimeScale = 0.01;

    public const double MaxTimeScale = 100;

    public const string Usage = """
        Usage: Cubrio [options]

          --data-dir DIR             where preferences and logs live (default: local application data/cubrio)
          --seed N                   seed for every random draw, 0 to 2147483647 (default: from the clock)
          --headless                 no window: fixed 1/60 s steps as fast as the CPU allows
          --autoplay                 the self-playing mode
          --time-scale X             game clock speed, from 0.01 to 100 (default: the game's own choice)
          --quit-after-seconds S     stop after S seconds of game time
          --quit-after-frames N      stop after N frames
          --screenshot FILE          window mode: save a PNG of the last frame before quitting
          --stats FILE               write a JSON summary of the run at exit
          --window WxH               window size in pixels (default: as the last run left it, else 540x960)
          --remote-config SOURCE     remote configuration source (an http(s) address or a file)
          --offline                  report no network
          --no-ads                   no advertising at all
          --consent-region R         eea (default) or other: whether the consent form is asked for
          --analytics-endpoint URL   also post every analytics line to this http(s) address, in batches
          --player first|smart       autoplay: the first piece that fits at the first place (default),
                                     or the best of every piece at every place
          --report FILE              headless autoplay with --quit-after-seconds or --quit-after-frames:
                                     write a balance report of the games played (one HTML page)
          --compare-config SOURCE    with --report: play the same seed again under this remote configuration
                                     and set the two side by side
          --daily                    start with today's daily puzzle
          --date YYYY-MM-DD          the day the daily puzzle is played for (default: today, UTC)
          --help                     show this text

        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (arg is "-h" or "-?") return Help();
                return Fail($"unexpected argument '{arg}' (options start with --)");
            }
            string name;
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (eq >= 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }
            if (name == "--help") return Help();
            if (!IsKnown(name)) return Fail($"unknown option '{name}'");
            if (!seen.Add(name)) return Fail($"{name} is given more than once");

            if (TakesNoValue(name))
            {
                if (inline is not null) return Fail($"{name} takes no value");
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--no-ads" => o with { Advertising = false },
                    "--daily" => o with { Daily = true },
                    _ => o with { Offline = true },
                };
                continue;
            }

            string value;
            if (inline is not null)
            {
                value = inline;
            }
            else
            {
                // A following option is not a value: "--data-dir --seed 1" lacks the folder.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{name} needs a value");
                value = args[++i];
            }
            if (value.Length == 0) return Fail($"{name} needs a value");

            string? error = null;
            switch (name)
            {
                case "--data-dir":
                    o = o with { DataDir = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        error = $"--seed must be a whole number from 0 to {int.MaxValue}, not '{value}'";
                    else o = o with { Seed = seed };
                    break;
                case "--time-scale":
                    if (!TryPositive(value, out var scale) || scale is < MinTimeScale or > MaxTimeScale)
                        error = $"--time-scale must be a number from {MinTimeScale} to {MaxTimeScale}, not '{value}'";
                    else o = o with { TimeScale = (float)scale };
                    break;
                case "--quit-after-seconds":
                    if (!TryPositive(value, out var seconds))
                        error = $"--quit-after-seconds must be a positive number of seconds, not '{value}'";
                    else o = o with { QuitAfterSeconds = seconds };
                    break;
                case "--quit-after-frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        error = $"--quit-after-frames must be a positive whole number, not '{value}'";
                    else o = o with { QuitAfterFrames = frames };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = value };
                    break;
                case "--stats":
                    o = o with { StatsPath = value };
                    break;
                case "--window":
                    if (!TryWindowSize(value, out var w, out var h))
                        error = $"--window must be WIDTHxHEIGHT with each side from 1 to {MaxWindowSide} pixels, not '{value}'";
                    else o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                case "--remote-config":
                    o = o with { RemoteConfigSource = value };
                    break;
                case "--player":
                    if (value == "first") o = o with { Player = AutoPlayer.First };
                    else if (value == "smart") o = o with { Player = AutoPlayer.Smart };
                    else error = $"--player must be 'first' or 'smart', not '{value}'";
                    break;
                case "--report":
                    o = o with { ReportPath = value };
                    break;
                case "--compare-config":
                    o = o with { CompareConfigSource = value };
                    break;
                case "--consent-region":
                    if (value is "eea") o = o with { ConsentRegion = Cubrio.Platform.Services.Consent.ConsentRegion.Eea };
                    else if (value is "other") o = o with { ConsentRegion = Cubrio.Platform.Services.Consent.ConsentRegion.Other };
                    else error = $"--consent-region must be eea or other, not '{value}'";
                    break;
                case "--date":
                    if (!Cubrio.Game.Board.DailyRecord.TryParse(value, out var day))
                        error = $"--date must be a day written YYYY-MM-DD, not '{value}'";
                    else o = o with { Date = day };
                    break;
                case "--analytics-endpoint":
                    if (!Cubrio.Platform.Systems.DesktopSystemServices.IsWebAddress(value))
                        error = $"--analytics-endpoint must be an http or https address, not '{value}'";
                    else o = o with { AnalyticsEndpoint = value };
                    break;
            }
            if (error is not null) return Fail(error);
        }

        if (o.Headless && o.ScreenshotPath is not null)
            return Fail("--screenshot needs a window and cannot be used with --headless");
        if (seen.Contains("--player") && !o.Autoplay) return Fail("--player chooses how --autoplay plays and needs it");
        if (o.CompareConfigSource is not null && o.ReportPath is null) return Fail("--compare-config needs --report, where the two are set side by side");
        if (o.ReportPath is not null && !(o.Headless && o.Autoplay))
            return Fail("--report reports on self-played games and needs --headless and --autoplay");
        // The comparison replays the run to the same end, and a report of a run that never ends is never written.
        if (o.ReportPath is not null && o.QuitAfterSeconds is null && o.QuitAfterFrames is null)
            return Fail("--report needs an end to the run: --quit-after-seconds or --quit-after-frames");
        return new CommandLineResult(o, false, null);
    }

    private static bool IsKnown(string name) => name is "--data-dir" or "--seed" or "--headless" or "--autoplay"
        or "--time-scale" or "--quit-after-seconds" or "--quit-after-frames" or "--screenshot" or "--stats"
        or "--window" or "--remote-config" or "--offline" or "--analytics-endpoint" or "--player" or "--report"
        or "--compare-config" or "--no-ads" or "--consent-region" or "--daily" or "--date";

    private static bool TakesNoValue(string name) => name is "--headless" or "--autoplay" or "--offline" or "--no-ads" or "--daily";

    private static bool TryPositive(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && value > 0;

    private static bool TryWindowSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide;
    }

    private static CommandLineResult Help() => new(null, true, null);

    private static CommandLineResult Fail(string message) => new(null, false, message);
}
