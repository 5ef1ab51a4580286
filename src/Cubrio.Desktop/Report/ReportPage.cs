/*
 * Builds the balance report as one HTML string in a shared StringBuilder. Build first bins the
 * scores and drops of the runs, then calls the section methods in page order, and ends with the
 * JSON block made from the same two histograms, so charts and data agree. Runs are matched by
 * index: the first takes the first colour and is the baseline of the change column, which appears
 * only for exactly two runs. Inv and Num format in the invariant culture, and text such as notes,
 * keys and remote values goes through Enc.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Cubrio.Desktop.Stats;

namespace Cubrio.Desktop.Report;

/// <summary>Lays a <see cref="BalanceReport"/> out as one HTML page: summary, charts, line clears and the remote values.</summary>
internal static class ReportPage
{
    /// <summary>Run A blue, run B orange: apart for most forms of colour blindness.</summary>
    private static readonly string[] Colours = ["#2f6fdf", "#e8772e"];

    /// <summary>
    /// Needs at least one run, since LineClears takes a maximum over the runs and RemoteValues
    /// reads runs[0], and at most two, the number of colours.
    /// </summary>
    public static string Build(BalanceReport report)
    {
        var runs = report.Runs;
        var scores = Histogram.Of([.. runs.Select(r => r.Stats.Scores)]);
        var drops = Histogram.Of([.. runs.Select(r => r.Stats.GameDrops)]);
        var html = new StringBuilder(64 * 1024);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        html.Append(Inv($"<title>Cubrio balance report · seed {report.Seed}</title>\n"));
        html.Append("<style>\n").Append(ReportStyle.Css).Append("</style>\n</head>\n<body>\n<main class=\"page\">\n");
        Header(html, report);
        Runs(html, report);
        Summary(html, runs);
        // The mean is divided by the bin width to give its place counted in bins: a mean of 250
        // with bins 100 wide lies at 2.5. A null mean gives a null place and a null label.
        Chart(html, "Final scores", "How many games ended with a score in each range.",
            SvgBarChart.Render("Final scores", [.. runs.Select((r, i) => new BarSeries(Name(r), Colours[i], scores.Counts[i],
                    r.Stats.ScoreSummary.Mean / scores.BinWidth, r.Stats.ScoreSummary.Mean is { } m ? $"{r.Label} mean {Num(m)}" : null))],
                scores.Bins, i => Inv($"{scores.BinStart(i)}"), null, "final score", "games"));
        Chart(html, "Drops per game", "How many games ended after a number of drops in each range.",
            SvgBarChart.Render("Drops per game", [.. runs.Select((r, i) => new BarSeries(Name(r), Colours[i], drops.Counts[i]))],
                drops.Bins, i => Inv($"{drops.BinStart(i)}"), null, "drops in the game", "games"));
        LineClears(html, runs);
        RemoteValues(html, runs);
        html.Append("<footer>The summary figures are those of the stats file (<code>--stats</code>, <code>scoreSummary</code>) of the same run. ");
        html.Append(Inv($"Every number on this page is also in the JSON block <code>#{ReportData.ElementId}</code>.</footer>\n"));
        html.Append(Inv($"<script type=\"application/json\" id=\"{ReportData.ElementId}\">\n"));
        // The JSON goes in without Enc: a script element's text is not entity-decoded, so encoding
        // would leave entities inside the data.
        html.Append(ReportData.ToJson(report, scores, drops)).Append("\n</script>\n");
        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    private static void Header(StringBuilder html, BalanceReport report)
    {
        html.Append("<header>\n<h1>Cubrio balance report</h1>\n<p class=\"sub\">");
        var player = report.Player == Game.Board.AutoPlayer.Smart ? "smart" : "first fit";
        var each = report.Runs.Count > 1 ? " for each configuration" : "";
        html.Append(Inv($"Seed <b>{report.Seed}</b> · player: <b>{player}</b> · {Enc(report.RunLength)}{each}"));
        // The time is labelled UTC without conversion, so CreatedUtc must already hold UTC.
        html.Append(Inv($" · written {report.CreatedUtc:yyyy-MM-dd HH:mm} UTC</p>\n</header>\n"));
        if (report.Note is not null) html.Append("<p class=\"warn\">").Append(Enc(report.Note)).Append("</p>\n");
        foreach (var run in report.Runs)
        {
            // Without a source a failed fetch is the expected case: the game's own values are the baseline.
            if (run.Config is ConfigOutcome.Failed or ConfigOutcome.Pending && run.ConfigSource is not null)
                html.Append(Inv($"<p class=\"warn\">Configuration {run.Label} {Enc(run.Config.Describe())}. The log says why.</p>\n"));
        }
    }

    private static void Runs(StringBuilder html, BalanceReport report)
    {
        html.Append("<section class=\"runs\">\n");
        for (var i = 0; i < report.Runs.Count; i++)
        {
            var run = report.Runs[i];
            html.Append(Inv($"<div class=\"run\" style=\"border-color:{Colours[i]}\"><span class=\"chip\" style=\"background:{Colours[i]}\">{run.Label}</span>"));
            // Without a source, an outcome other than Loaded reads as the plain baseline instead
            // of a failure. Loaded is kept apart because a configuration can also load when no
            // source was given.
            var config = run.ConfigSource is null && run.Config != ConfigOutcome.Loaded
                ? "no remote configuration: the cached values or the defaults"
                : "remote configuration " + run.Config.Describe();
            html.Append(Inv($"<div><div class=\"source\">{Enc(run.ConfigSource ?? "no --remote-config")}</div>"));
            html.Append(Inv($"<div class=\"meta\">{Enc(config)} · {run.Stats.GameOvers} games finished, {run.Stats.GamesStarted} started · {run.Stats.Exceptions} exceptions</div></div></div>\n"));
        }
        html.Append("</section>\n");
    }

    private static void Summary(StringBuilder html, IReadOnlyList<BalanceRun> runs)
    {
        html.Append("<section class=\"card\">\n<h2>Summary</h2>\n<table class=\"numbers\">\n<thead><tr><th></th>");
        foreach (var run in runs) html.Append(Inv($"<th>{run.Label}</th>"));
        // Row makes the same test for two runs; header and rows must agree or the cells no longer
        // line up.
        if (runs.Count == 2) html.Append("<th>B − A</th>");
        html.Append("</tr></thead>\n<tbody>\n");
        Row(html, runs, "Games finished", s => s.GameOvers);
        Row(html, runs, "Mean score", s => s.ScoreSummary.Mean);
        Row(html, runs, "10th percentile", s => s.ScoreSummary.P10);
        Row(html, runs, "Median", s => s.ScoreSummary.Median);
        Row(html, runs, "90th percentile", s => s.ScoreSummary.P90);
        Row(html, runs, "Lowest", s => s.ScoreSummary.Min);
        Row(html, runs, "Highest", s => s.ScoreSummary.Max);
        Row(html, runs, "Drops per game", s => s.ScoreSummary.DropsPerGame);
        Row(html, runs, "Drops", s => s.Drops);
        Row(html, runs, "Lines cleared", s => s.LinesCleared);
        html.Append("</tbody>\n</table>\n");
        html.Append("<p class=\"hint\">Drops per game counts every drop of the run over every game started, the one under way at the end too.</p>\n</section>\n");
    }

    /// <summary>
    /// The delegate picks one figure from a run's stats, null where the run has none. If either of
    /// two runs lacks the figure, the change cell is still written, but empty, which keeps the
    /// columns in line.
    /// </summary>
    private static void Row(StringBuilder html, IReadOnlyList<BalanceRun> runs, string name, Func<RunStats, double?> value)
    {
        html.Append(Inv($"<tr><th>{name}</th>"));
        foreach (var run in runs) html.Append(Inv($"<td>{Num(value(run.Stats))}</td>"));
        if (runs.Count == 2)
        {
            var (a, b) = (value(runs[0].Stats), value(runs[1].Stats));
            var change = a is { } x && b is { } y ? Change(x, y) : "";
            html.Append(Inv($"<td class=\"change\">{change}</td>"));
        }
        html.Append("</tr>\n");
    }

    /// <summary>
    /// Describes the step from a to b: 200 to 250 becomes "+50 (+25 %)". The sign comes from the
    /// difference after rounding to one decimal, so a gap of 0.04 shows as "±0" and not "+0".
    /// </summary>
    private static string Change(double a, double b)
    {
        var d = Math.Round(b - a, 1);
        var sign = d > 0 ? "+" : d < 0 ? "−" : "±";
        var text = sign + Num(Math.Abs(d));
        // A zero baseline has no percentage, so the bracket is left out. A small change can round
        // to nothing: 1000 to 1002 is 0.2 percent and prints as "(0 %)" without a sign.
        var percent = a != 0 ? Math.Round(Math.Abs(d / a * 100)) : 0;
        if (a != 0) text += percent == 0 ? " (0 %)" : Inv($" ({sign}{percent} %)");
        return text;
    }

    /// <summary>
    /// Title and hint are encoded here, while svg is finished markup and goes in unchanged.
    /// </summary>
    private static void Chart(StringBuilder html, string title, string hint, string svg)
    {
        html.Append(Inv($"<section class=\"card\">\n<h2>{Enc(title)}</h2>\n<p class=\"hint\">{Enc(hint)}</p>\n"));
        html.Append(svg).Append("\n</section>\n");
    }

    private static void LineClears(StringBuilder html, IReadOnlyList<BalanceRun> runs)
    {
        // Index n of ClearsByLines counts the drops that cleared n lines, so the longest list sets
        // the range: lists of 3 and 2 entries give 2, and At supplies 0 for the shorter one. The
        // floor of 1 keeps one bar when no list reaches past index 0.
        var most = Math.Max(1, runs.Max(r => r.Stats.ClearsByLines.Count) - 1);
        html.Append("<section class=\"card\">\n<h2>Line clears by count</h2>\n");
        html.Append("<p class=\"hint\">How many drops cleared 1, 2, 3 … rows and columns at once.</p>\n");
        // The chart starts at n = 1, hence bar i is labelled i + 1; only the table below has a row
        // for drops that cleared nothing.
        html.Append(SvgBarChart.Render("Line clears by count",
            [.. runs.Select((r, i) => new BarSeries(Name(r), Colours[i], [.. Enumerable.Range(1, most).Select(n => At(r.Stats.ClearsByLines, n))]))],
            most, null, i => Inv($"{i + 1}"), "lines cleared by one drop", "drops", countLabels: true));
        html.Append("<table class=\"numbers\">\n<thead><tr><th>lines cleared by one drop</th>");
        foreach (var run in runs) html.Append(Inv($"<th>{run.Label}: drops</th><th>{run.Label}: share of drops</th>"));
        html.Append("</tr></thead>\n<tbody>\n");
        for (var n = 0; n <= most; n++)
        {
            html.Append(Inv($"<tr><th>{(n == 0 ? "none" : n)}</th>"));
            foreach (var run in runs)
            {
                var count = At(run.Stats.ClearsByLines, n);
                // The 100.0 makes the division floating point, so 8 of 100 drops read "8.0 %". A
                // run without drops gets an empty cell instead of a division by zero.
                var share = run.Stats.Drops > 0 ? Inv($"{100.0 * count / run.Stats.Drops:F1} %") : "";
                html.Append(Inv($"<td>{count}</td><td>{share}</td>"));
            }
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n</section>\n");
    }

    private static void RemoteValues(StringBuilder html, IReadOnlyList<BalanceRun> runs)
    {
        var first = runs[0].RemoteValues;
        // Values are compared by position, not by key, so both lists must hold the settings in the
        // same order. With a single run nothing is marked.
        var differing = runs.Count == 2
            ? first.Where((kv, i) => i < runs[1].RemoteValues.Count && runs[1].RemoteValues[i].Value != kv.Value).Select(kv => kv.Key).ToList()
            : [];
        html.Append(Inv($"<section class=\"card\">\n<h2>Remote values</h2>\n<p class=\"hint\">The game's {first.Count} remote settings as read at the end of each run"));
        if (runs.Count == 2)
        {
            html.Append(differing.Count == 0
                ? ". The two configurations agree on every one."
                : Inv($". {differing.Count} differ (marked): ") + Enc(string.Join(", ", differing)) + ".");
        }
        html.Append("</p>\n<table class=\"values\">\n<thead><tr><th>key</th>");
        foreach (var run in runs) html.Append(Inv($"<th>{run.Label}</th>"));
        html.Append("</tr></thead>\n<tbody>\n");
        for (var i = 0; i < first.Count; i++)
        {
            var key = first[i].Key;
            html.Append(differing.Contains(key) ? "<tr class=\"differs\">" : "<tr>").Append(Inv($"<th>{Enc(key)}</th>"));
            // Shorten runs before Enc so that the cut cannot fall inside an entity.
            foreach (var run in runs) html.Append(Inv($"<td>{Enc(i < run.RemoteValues.Count ? Shorten(run.RemoteValues[i].Value) : "")}</td>"));
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n</section>\n");
    }

    private static string Name(BalanceRun run) => run.ConfigSource is null ? run.Label : $"{run.Label} ({run.ConfigSource})";

    private static int At(IReadOnlyList<int> counts, int n) => n < counts.Count ? counts[n] : 0;

    /// <summary>Long texts (addresses, ad lists) would widen the table past the page; the JSON block has them whole.</summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "…";

    /// <summary>
    /// Groups thousands and keeps at most one decimal: 1234.56 prints as "1,234.6" and 12 as "12".
    /// Null becomes a dash, which tells a missing figure from a zero.
    /// </summary>
    private static string Num(double? value) => value is { } v ? v.ToString("#,0.#", CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given. Inserted values are
    /// not encoded, so callers apply Enc inside the braces.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
