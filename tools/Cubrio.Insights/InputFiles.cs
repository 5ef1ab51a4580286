namespace Cubrio.Insights;

/// <summary>
/// Turns the command line's files and folders into the list of files to read. A folder is searched through for
/// analytics files (<c>*.jsonl</c>) and collector batches (<c>*.ndjson</c>); the attribution journal, which shares
/// the extension but not the line format, is left out, and links inside a folder are not followed.
/// </summary>
public static class InputFiles
{
    private static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
        MatchType = MatchType.Simple,
    };

    /// <summary>The files, in a stable order and each once; throws <see cref="InputException"/> on a name that is not there.</summary>
    public static IReadOnlyList<string> Resolve(IEnumerable<string> arguments)
    {
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var argument in arguments)
        {
            var path = Path.GetFullPath(argument);
            if (File.Exists(path)) files.Add(path);
            else if (Directory.Exists(path))
            {
                foreach (var file in Directory.EnumerateFiles(path, "*", Walk))
                {
                    if (IsAnalyticsFile(file)) files.Add(file);
                }
            }
            else throw new InputException($"{argument}: no such file or folder");
        }
        if (files.Count == 0) throw new InputException("no analytics files (*.jsonl, *.ndjson) in " + string.Join(", ", arguments));
        return [.. files];
    }

    private static bool IsAnalyticsFile(string path)
    {
        var name = Path.GetFileName(path);
        if (name.Equals("attribution.jsonl", StringComparison.OrdinalIgnoreCase)) return false;
        return name.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ndjson", StringComparison.OrdinalIgnoreCase);
    }
}
