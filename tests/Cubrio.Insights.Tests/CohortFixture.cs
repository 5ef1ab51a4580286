using System.Globalization;

namespace Cubrio.Insights.Tests;

/// <summary>
/// One self-played cohort for the whole class: a few players by default, so the suite stays quick;
/// <c>CUBRIO_COHORT_PLAYERS=200</c> plays the full cohort, and <c>CUBRIO_COHORT_DIR</c> keeps it in that folder
/// (and plays it only when the folder holds none yet), for the tool to be run on it afterwards.
/// </summary>
public sealed class CohortFixture : IDisposable
{
    private readonly bool _keep;

    public CohortFixture()
    {
        var players = int.TryParse(Environment.GetEnvironmentVariable("CUBRIO_COHORT_PLAYERS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;
        var kept = Environment.GetEnvironmentVariable("CUBRIO_COHORT_DIR");
        _keep = !string.IsNullOrEmpty(kept);
        Root = _keep ? Path.GetFullPath(kept!) : Directory.CreateTempSubdirectory("cubrio-cohort-").FullName;
        Directory.CreateDirectory(Root);
        if (!Directory.EnumerateFiles(Root, "analytics.jsonl", SearchOption.AllDirectories).Any())
            SelfPlayedCohort.Play(Root, players, Math.Max(1, Environment.ProcessorCount - 1));
        Journals = [.. Directory.GetFiles(Root, "analytics.jsonl", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
        Count = new DirectCount(AnalyticsRecord.ReadAll(Journals));
    }

    public string Root { get; }

    public IReadOnlyList<string> Journals { get; }

    public DirectCount Count { get; }

    public void Dispose()
    {
        if (!_keep) Directory.Delete(Root, recursive: true);
    }
}
