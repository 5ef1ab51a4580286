using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cubrio.Insights;

/// <summary>
/// The page's numbers as JSON, for tools: the headline figures at the top, then every figure's rows under its
/// name (a list of rows, camelCase keys). Day numbers are written as their UTC dates. The default encoder escapes
/// <c>&lt;</c>, <c>&gt;</c> and <c>&amp;</c>, so the text cannot end the script element that holds it.
/// </summary>
public static class InsightsData
{
    public const string ElementId = "insights-data";

    public static string ToJson(InsightsReport report)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("players", report.Players);
            w.WriteNumber("sessions", report.Sessions);
            w.WriteNumber("paidImpressions", report.PaidImpressions);
            w.WriteNumber("revenueUsd", report.RevenueUsd);
            WriteNullable(w, "day1Retention", report.Day1Retention);
            WriteNullable(w, "day7Retention", report.Day7Retention);
            w.WriteStartObject("consent");
            foreach (var (answer, players) in report.ConsentAnswers) w.WriteNumber(CamelCase(answer), players);
            w.WriteEndObject();
            w.WriteNumber("files", report.Files.Count);
            w.WriteString("createdUtc", report.CreatedUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteStartObject("figures");
            foreach (var figure in report.Figures) WriteFigure(w, figure);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteFigure(Utf8JsonWriter w, FigureTable figure)
    {
        var keys = figure.Columns.Select(CamelCase).ToArray();
        // Always a list of rows, even of one, so a reader need not know which figures can grow.
        w.WriteStartArray(CamelCase(figure.Query.Name));
        foreach (var row in figure.Rows)
        {
            w.WriteStartObject();
            for (var i = 0; i < row.Length; i++)
            {
                w.WritePropertyName(keys[i]);
                WriteValue(w, figure.Columns[i], row[i]);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteValue(Utf8JsonWriter w, string column, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case long day when FigureFormat.IsDay(column):
                w.WriteStringValue(FigureFormat.Date(day));
                break;
            case long n:
                w.WriteNumberValue(n);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case double:
                w.WriteNullValue();
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    /// <summary>"day1_retention" → "day1Retention", "shown, no answer" → "shownNoAnswer".</summary>
    public static string CamelCase(string name)
    {
        var text = new StringBuilder(name.Length);
        var upper = false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                upper = text.Length > 0;
                continue;
            }
            text.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return text.ToString();
    }
}
