/*
 * Turns analytics lines into typed records that DirectCount tallies without going through the
 * tool's own reader. ReadAll streams each file line by line through Parse, drops the lines that
 * come back null and keeps the first record of each session and seq pair, in file order. Parameter
 * values stay as JSON elements until Text or Number asks for one type.
 */
using System.Text.Json;

namespace Cubrio.Insights.Tests;

/// <summary>One analytics line as the direct count reads it, with System.Text.Json and no database.</summary>
public sealed record AnalyticsRecord(DateTime Time, string Session, long Seq, string Kind, string? Name, string? Value,
    IReadOnlyDictionary<string, JsonElement> Params)
{
    /// <summary>
    /// Whole days since 1970-01-01, right only because Parse turned Time into UTC: a line at 23:59Z
    /// on 2026-12-01 gives 20788, one two minutes later 20789.
    /// </summary>
    public long Day => (long)Math.Floor((Time - DateTime.UnixEpoch).TotalDays);

    /// <summary>
    /// Null for a missing parameter and for one of another JSON type alike; a number is not turned
    /// into text.
    /// </summary>
    public string? Text(string param) => Params.TryGetValue(param, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public double? Number(string param) => Params.TryGetValue(param, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>Every whole line of the files, each (session, seq) once; torn and foreign lines are skipped.</summary>
    public static List<AnalyticsRecord> ReadAll(IEnumerable<string> files)
    {
        var seen = new HashSet<(string, long)>();
        var records = new List<AnalyticsRecord>();
        foreach (var file in files)
        {
            foreach (var line in File.ReadLines(file))
            {
                // The key is added only after a successful parse, so a torn copy of a line can't
                // shut out its whole copy.
                if (Parse(line) is { } r && seen.Add((r.Session, r.Seq))) records.Add(r);
            }
        }
        return records;
    }

    private static AnalyticsRecord? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("session", out var session) || !o.TryGetProperty("seq", out var seq)
                || !o.TryGetProperty("kind", out var kind) || !o.TryGetProperty("time", out var time)) return null;
            var parameters = new Dictionary<string, JsonElement>();
            if (o.TryGetProperty("params", out var list))
            {
                // Clone detaches the value from the document, which is disposed on return; a
                // repeated name keeps its last value.
                foreach (var p in list.EnumerateArray()) parameters[p.GetProperty("name").GetString()!] = p.GetProperty("value").Clone();
            }
            return new AnalyticsRecord(time.GetDateTime().ToUniversalTime(), session.GetString()!, seq.GetInt64(), kind.GetString()!,
                o.TryGetProperty("name", out var name) ? name.GetString() : null,
                o.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null,
                parameters);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
