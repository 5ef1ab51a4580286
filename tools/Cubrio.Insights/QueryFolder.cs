namespace Cubrio.Insights;

/// <summary>
/// The queries folder: <c>load/</c> reads the files into DuckDB (the one engine-specific part), <c>model/</c> builds
/// the sessions and players tables, and every file at the top is one figure, shown in the order of its name.
/// </summary>
public sealed class QueryFolder(string root)
{
    /// <summary>The folder copied beside the program at build.</summary>
    public static QueryFolder Default => new(Path.Combine(AppContext.BaseDirectory, "queries"));

    public string Root { get; } = root;

    public IReadOnlyList<InsightQuery> Load => Read("load");

    public IReadOnlyList<InsightQuery> Model => Read("model");

    public IReadOnlyList<InsightQuery> Figures => Read(null);

    private List<InsightQuery> Read(string? sub)
    {
        var folder = sub is null ? Root : Path.Combine(Root, sub);
        if (!Directory.Exists(folder)) throw new InputException($"the queries folder {folder} is missing");
        List<InsightQuery> queries = [.. Directory.GetFiles(folder, "*.sql").Order(StringComparer.Ordinal).Select(InsightQuery.FromFile)];
        if (queries.GroupBy(q => q.Name).FirstOrDefault(g => g.Count() > 1) is { } twice)
            throw new InputException($"two query files in {folder} are named {twice.Key}: a figure's name must be its own");
        return queries;
    }
}
