namespace Cubrio.Insights;

/// <summary>Every figure's rows over the files read, and the headline numbers taken from them.</summary>
public sealed class InsightsReport
{
    private readonly Dictionary<string, FigureTable> _byName;

    public InsightsReport(IReadOnlyList<string> files, IReadOnlyList<FigureTable> figures, DateTime createdUtc)
    {
        Files = files;
        Figures = figures;
        CreatedUtc = createdUtc;
        _byName = figures.ToDictionary(f => f.Query.Name, StringComparer.Ordinal);
    }

    public IReadOnlyList<string> Files { get; }

    public IReadOnlyList<FigureTable> Figures { get; }

    public DateTime CreatedUtc { get; }

    /// <summary>Reads the files into a scratch database, runs every figure, and lets the database go.</summary>
    public static InsightsReport Build(IReadOnlyList<string> files, QueryFolder queries, string memoryLimit = "1GB")
    {
        using var db = InsightsDatabase.Load(files, queries, memoryLimit);
        var figures = queries.Figures.Select(db.Run).ToList();
        return new InsightsReport(files, figures, DateTime.UtcNow);
    }

    public FigureTable Figure(string name) =>
        _byName.TryGetValue(name, out var figure) ? figure : throw new KeyNotFoundException($"no figure named {name} in the queries folder");

    public long Players => Figure("players").Count("players");

    public long Sessions => Figure("players").Count("sessions");

    public long PaidImpressions => Figure("revenue").Count("paid_impressions");

    public double RevenueUsd => Figure("revenue").Number("revenue_usd") ?? 0;

    /// <summary>Day-1 retention over every cohort whose day 1 is in the data; null when none is.</summary>
    public double? Day1Retention => PooledRetention("day1");

    public double? Day7Retention => PooledRetention("day7");

    /// <summary>Each answer's count of players, "agree", "decline", "shown, no answer" and "not asked".</summary>
    public IReadOnlyDictionary<string, long> ConsentAnswers
    {
        get
        {
            var figure = Figure("consent");
            int answer = figure.IndexOf("answer"), players = figure.IndexOf("players");
            return figure.Rows.ToDictionary(r => (string)r[answer]!, r => Convert.ToInt64(r[players], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private double? PooledRetention(string day)
    {
        var figure = Figure("retention");
        int installs = figure.IndexOf("installs"), returned = figure.IndexOf(day + "_returned"), rate = figure.IndexOf(day + "_retention");
        long cohort = 0, back = 0;
        foreach (var row in figure.Rows)
        {
            if (row[rate] is null) continue;
            cohort += Convert.ToInt64(row[installs], System.Globalization.CultureInfo.InvariantCulture);
            back += Convert.ToInt64(row[returned], System.Globalization.CultureInfo.InvariantCulture);
        }
        return cohort == 0 ? null : (double)back / cohort;
    }
}
