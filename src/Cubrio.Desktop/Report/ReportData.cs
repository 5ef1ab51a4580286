/*
 * Turns a balance report and its two histograms into the JSON text that the HTML page embeds.
 * ToJson writes the fields of the whole report and calls WriteRun once per run, which adds that
 * run's counts, raw lists, histogram bins and remote values. One Utf8JsonWriter is passed through,
 * so the order of its start and end calls fixes the nesting.
 */
using System.Text;
using System.Text.Json;

namespace Cubrio.Desktop.Report;

/// <summary>
/// The report's numbers as JSON, embedded in the page (a data block, never run) so a tool or a test reads
/// exactly what the charts show. The writer's default escaping keeps "&lt;" out of the text, so the block
/// cannot end early.
/// </summary>
public static class ReportData
{
    public const string ElementId = "cubrio-report-data";

    /// <summary>
    /// Both histograms must be built from report.Runs in the same order, as Counts[i] is taken to
    /// be the bins of Runs[i].
    /// </summary>
    public static string ToJson(BalanceReport report, Histogram scores, Histogram drops)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffer into ms, so the bytes are read only after this
        // block closes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", report.Seed);
            w.WriteString("player", BalanceReport.PlayerName(report.Player));
            w.WriteString("runLength", report.RunLength);
            w.WriteString("createdUtc", report.CreatedUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            if (report.Note is not null) w.WriteString("note", report.Note);
            w.WriteStartArray("runs");
            for (var i = 0; i < report.Runs.Count; i++) WriteRun(w, report.Runs[i], scores.Counts[i], drops.Counts[i]);
            w.WriteEndArray();
            w.WriteNumber("scoreBinWidth", scores.BinWidth);
            w.WriteNumber("dropsBinWidth", drops.BinWidth);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteRun(Utf8JsonWriter w, BalanceRun run, int[] scoreBins, int[] dropBins)
    {
        var s = run.Stats;
        w.WriteStartObject();
        w.WriteString("label", run.Label);
        // A missing source is written as an explicit null, while a missing note leaves its
        // property out.
        if (run.ConfigSource is null) w.WriteNull("configSource");
        else w.WriteString("configSource", run.ConfigSource);
        // The enum member's name goes out, such as NotFetched, so renaming a member changes the
        // data tools read.
        w.WriteString("config", run.Config.ToString());
        w.WriteNumber("gamesStarted", s.GamesStarted);
        w.WriteNumber("gameOvers", s.GameOvers);
        w.WriteNumber("drops", s.Drops);
        w.WriteNumber("linesCleared", s.LinesCleared);
        w.WriteNumber("bestScore", s.BestScore);
        s.ScoreSummary.Write(w, "scoreSummary");
        Array(w, "scores", s.Scores);
        Array(w, "gameDrops", s.GameDrops);
        Array(w, "clearsByLines", s.ClearsByLines);
        Array(w, "scoreHistogram", scoreBins);
        Array(w, "dropsHistogram", dropBins);
        w.WriteStartObject("remoteValues");
        foreach (var (key, value) in run.RemoteValues) w.WriteString(key, value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Array(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
