/*
 * Builds the page by appending to one StringBuilder that Build passes to each helper, so the order
 * of the calls is the order on the page. Header and Tiles look up figures and columns by name, and
 * a query folder lacking one of them makes the lookup throw. Cards need no such names: each figure
 * gets one, laid out by its number of rows. Texts from queries, cells and file paths pass through
 * Enc, and interpolated markup through Inv.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Cubrio.Insights;

/// <summary>Lays an <see cref="InsightsReport"/> out as one self-contained HTML page: headline tiles, then a card per figure.</summary>
public static class InsightsPage
{
    /// <summary>
    /// Caps only the list at the foot of the page: of 23 files, 20 are named, followed by "and 3
    /// more", while the header still counts all 23.
    /// </summary>
    private const int FilesListed = 20;

    public static string Build(InsightsReport report)
    {
        var html = new StringBuilder(64 * 1024);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        html.Append("<title>Cubrio insights</title>\n");
        html.Append("<style>\n").Append(InsightsStyle.Css).Append("</style>\n</head>\n<body>\n<main class=\"page\">\n");
        Header(html, report);
        Tiles(html, report);
        foreach (var figure in report.Figures) Card(html, figure);
        Files(html, report);
        html.Append("<footer>Each figure is one SQL query in <code>tools/Cubrio.Insights/queries/</code>, named above its table. ");
        html.Append(Inv($"Every number on this page is also in the JSON block <code>#{InsightsData.ElementId}</code>.</footer>\n"));
        html.Append(Inv($"<script type=\"application/json\" id=\"{InsightsData.ElementId}\">\n"));
        // Goes in without Enc, because browsers do not decode entities inside a script element: an
        // encoded quote would stay as it is and break the JSON for its readers.
        html.Append(InsightsData.ToJson(report)).Append("\n</script>\n");
        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    private static void Header(StringBuilder html, InsightsReport report)
    {
        var players = report.Figure("players");
        html.Append("<header>\n<h1>Cubrio insights</h1>\n<p class=\"sub\">");
        html.Append(Inv($"{Count(players.Count("lines"))} analytics lines from {Count(report.Files.Count)} file{(report.Files.Count == 1 ? "" : "s")}"));
        // The pattern fails on null as well, so with no known days the range is left out. Day
        // numbers count from 1970-01-01, which makes day 1 read 1970-01-02.
        if (players["first_day"] is long first && players["last_day"] is long last)
            html.Append(Inv($" · {FigureFormat.Date(first)} to {FigureFormat.Date(last)} (UTC)"));
        html.Append(Inv($" · written {report.CreatedUtc:yyyy-MM-dd HH:mm} UTC</p>\n</header>\n"));
        if (players.Count("sessions_without_player") is var orphans and > 0)
        {
            html.Append(Inv($"<p class=\"warn\">{Count(orphans)} session{(orphans == 1 ? "" : "s")} set no user id and showed no paid ad, so "));
            html.Append("no player could be named for them: they count as sessions, not in the per-player figures.</p>\n");
        }
        // The second test keeps the warning away when there were no games at all, where zero games
        // with drops says nothing.
        if (report.Figure("drops_per_game").Count("games_with_drops") == 0 && report.Figure("drops_per_game").Count("games") > 0)
            html.Append("<p class=\"warn\">No game in these lines reported its drops (level_end's move_count is 0 in every one), so drops per game cannot be told.</p>\n");
    }

    /// <summary>
    /// Cell picks the format from the column name it is given, so the names passed here matter even
    /// for values taken from the report's own properties. A day1_retention of 0.4213 shows as "42.1
    /// %", and a retention that is null shows as a dash.
    /// </summary>
    private static void Tiles(StringBuilder html, InsightsReport report)
    {
        var games = report.Figure("games_per_session");
        var revenue = report.Figure("revenue");
        var ads = report.Figure("ads_per_session");
        html.Append("<section class=\"tiles\">\n");
        Tile(html, Count(report.Players), "players");
        Tile(html, Count(report.Sessions), "sessions");
        Tile(html, FigureFormat.Cell("games_per_session", games["games_per_session"]), "games per session");
        Tile(html, FigureFormat.Cell("day1_retention", report.Day1Retention), "day-1 retention");
        Tile(html, FigureFormat.Cell("day7_retention", report.Day7Retention), "day-7 retention");
        Tile(html, FigureFormat.Cell("interstitials_per_session", ads["interstitials_per_session"]), "interstitials per session");
        Tile(html, Count(report.PaidImpressions), "paid impressions");
        Tile(html, FigureFormat.Cell("revenue_usd", report.RevenueUsd), "revenue");
        Tile(html, FigureFormat.Cell("arpdau_usd", revenue["arpdau_usd"]), "ARPDAU");
        html.Append("</section>\n");
    }

    private static void Tile(StringBuilder html, string value, string label) =>
        html.Append(Inv($"<div class=\"tile\"><div class=\"value\">{Enc(value)}</div><div class=\"label\">{Enc(label)}</div></div>\n"));

    private static void Card(StringBuilder html, FigureTable figure)
    {
        html.Append(Inv($"<section class=\"card\" id=\"{Enc(figure.Query.Name)}\">\n<h2>{Enc(figure.Query.Title)}</h2>\n"));
        if (figure.Query.Hint.Length > 0) html.Append(Inv($"<p class=\"hint\">{Enc(figure.Query.Hint)}</p>\n"));
        // The choice follows the rows returned, not the query's nature: a figure that can have
        // many rows reads down when the data yields just one. An empty figure goes to Table, which
        // handles it.
        if (figure.Rows.Count == 1) Numbers(html, figure);
        else Table(html, figure);
        html.Append("</section>\n");
    }

    /// <summary>A figure of one row reads down: a line per column; counts of a bucket get a bar.</summary>
    private static void Numbers(StringBuilder html, FigureTable figure)
    {
        var row = figure.Rows[0];
        var buckets = Enumerable.Range(0, row.Length).Where(i => IsBucket(figure.Columns[i])).ToList();
        // A bucket that is null or not a long counts as 0 here. DefaultIfEmpty is needed because
        // Max throws on an empty sequence, which a figure without buckets gives.
        var largest = buckets.Select(i => row[i] is long n ? n : 0).DefaultIfEmpty(0).Max();
        html.Append("<table class=\"numbers bars\">\n<tbody>\n");
        for (var i = 0; i < row.Length; i++)
        {
            var column = figure.Columns[i];
            html.Append(Inv($"<tr><th>{Enc(FigureFormat.Heading(column))}</th><td>{Enc(FigureFormat.Cell(column, row[i]))}</td>"));
            if (buckets.Count > 0)
            {
                // Bars are scaled to the largest bucket, not to the sum: buckets of 5, 20 and 0
                // give widths of 25, 100 and 0. Testing largest avoids dividing by zero, and 100.0
                // keeps the division from dropping fractions. Rows that are not buckets get an
                // empty cell, so each row keeps three columns.
                var width = buckets.Contains(i) && largest > 0 && row[i] is long n ? 100.0 * n / largest : 0;
                html.Append(width > 0 ? Inv($"<td class=\"bar\"><span class=\"fill\" style=\"width:{width:0.#}%\"></span></td>") : "<td class=\"bar\"></td>");
            }
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n");
    }

    private static void Table(StringBuilder html, FigureTable figure)
    {
        if (figure.Rows.Count == 0)
        {
            html.Append("<p class=\"hint\">No rows.</p>\n");
            return;
        }
        html.Append("<table>\n<thead><tr>");
        foreach (var column in figure.Columns) html.Append(Inv($"<th>{Enc(FigureFormat.Heading(column))}</th>"));
        html.Append("</tr></thead>\n<tbody>\n");
        foreach (var row in figure.Rows)
        {
            html.Append("<tr>");
            for (var i = 0; i < row.Length; i++)
            {
                // Encoded once here, so the line below inserts it as it is; a second Enc would
                // show entities as text.
                var cell = Enc(FigureFormat.Cell(figure.Columns[i], row[i]));
                html.Append(i == 0 ? Inv($"<th>{cell}</th>") : Inv($"<td>{cell}</td>"));
            }
            html.Append("</tr>\n");
        }
        html.Append("</tbody>\n</table>\n");
    }

    private static void Files(StringBuilder html, InsightsReport report)
    {
        html.Append("<section class=\"card\">\n<h2>Files read</h2>\n<p class=\"files\">");
        foreach (var file in report.Files.Take(FilesListed)) html.Append(Enc(file)).Append("<br>");
        if (report.Files.Count > FilesListed) html.Append(Inv($"and {Count(report.Files.Count - FilesListed)} more"));
        html.Append("</p>\n</section>\n");
    }

    /// <summary>
    /// Bars depend on these prefixes alone, so renaming a query's column away from them removes its
    /// bar and takes it out of the scale.
    /// </summary>
    private static bool IsBucket(string column) => column.StartsWith("under_", StringComparison.Ordinal) || column.StartsWith("from_", StringComparison.Ordinal);

    private static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// HtmlEncode also turns quotes into entities, which Card relies on when it puts a name inside
    /// the id attribute.
    /// </summary>
    private static string Enc(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The FormattableString parameter makes the compiler hand over the format and its arguments
    /// unformatted, so the culture is applied here. Under a culture with a decimal comma, a bar's
    /// width would otherwise read 33,3% and the browser would ignore it.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
