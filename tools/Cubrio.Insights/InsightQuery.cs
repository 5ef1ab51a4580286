namespace Cubrio.Insights;

/// <summary>
/// One SQL file: a figure (a SELECT whose rows the page shows) or a step that builds a table. A file's first
/// comment line is its title and the comment lines after it its explanation.
/// </summary>
public sealed record InsightQuery(string Name, string Title, string Hint, string Sql)
{
    public static InsightQuery FromFile(string path)
    {
        var sql = File.ReadAllText(path);
        var comments = sql.Split('\n')
            .Select(l => l.Trim())
            .TakeWhile(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l[2..].Trim())
            .ToList();
        var stem = Path.GetFileNameWithoutExtension(path);
        // "07_interstitial_gaps" orders the page; the name is what follows the number.
        var name = stem.IndexOf('_') is var cut and > 0 && stem[..cut].All(char.IsAsciiDigit) ? stem[(cut + 1)..] : stem;
        return new InsightQuery(name, comments.FirstOrDefault() ?? name, string.Join(' ', comments.Skip(1)), sql);
    }
}
