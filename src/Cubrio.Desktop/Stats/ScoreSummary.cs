using System.Text.Json;

namespace Cubrio.Desktop.Stats;

/// <summary>
/// The shape of a run's score distribution, for tuning the piece tables and score values: the numbers
/// of the stats file's "scoreSummary", rounded as written there, so every reader shows the same ones.
/// </summary>
public sealed record ScoreSummary
{
    public int Games { get; init; }

    /// <summary>Null when no game ended.</summary>
    public double? Mean { get; init; }

    public int? P10 { get; init; }

    public int? Median { get; init; }

    public int? P90 { get; init; }

    public int? Min { get; init; }

    public int? Max { get; init; }

    /// <summary>All drops over all games started (the one still under way too); null when no game ended.</summary>
    public double? DropsPerGame { get; init; }

    public static ScoreSummary Of(IReadOnlyList<int> scores, int drops, int gamesStarted, int gameOvers)
    {
        var summary = new ScoreSummary
        {
            Games = scores.Count,
            DropsPerGame = gameOvers > 0 && gamesStarted > 0 ? Math.Round((double)drops / gamesStarted, 1) : null,
        };
        if (scores.Count == 0) return summary;
        var sorted = scores.Order().ToArray();
        int Quantile(double q) => sorted[(int)Math.Round(q * (sorted.Length - 1))];
        return summary with
        {
            Mean = Math.Round(sorted.Average(), 1),
            P10 = Quantile(0.1),
            Median = Quantile(0.5),
            P90 = Quantile(0.9),
            Min = sorted[0],
            Max = sorted[^1],
        };
    }

    public void Write(Utf8JsonWriter w, string name)
    {
        w.WriteStartObject(name);
        w.WriteNumber("games", Games);
        if (Mean is { } mean)
        {
            w.WriteNumber("mean", mean);
            w.WriteNumber("p10", P10!.Value);
            w.WriteNumber("median", Median!.Value);
            w.WriteNumber("p90", P90!.Value);
            w.WriteNumber("min", Min!.Value);
            w.WriteNumber("max", Max!.Value);
        }
        if (DropsPerGame is { } drops) w.WriteNumber("dropsPerGame", drops);
        w.WriteEndObject();
    }
}
