using System.Buffers;

namespace Cubrio.Insights;

/// <summary>
/// DuckDB's file readers take every name as a glob pattern, so a file called <c>a[1].jsonl</c> or <c>*.jsonl</c>
/// would read other files, or none, and a backslash escapes the character after it. A name holding any of those
/// characters is handed over as a link of our own naming in the scratch folder, pointing at the file (or, where no
/// link can be made, a copy of it): the name DuckDB sees then stands for the one file it names.
/// </summary>
public static class DuckDbPath
{
    private static readonly SearchValues<char> PatternCharacters = SearchValues.Create("*?[]{}\\");

    public static bool IsPlain(string path) => path.AsSpan().IndexOfAny(PatternCharacters) < 0;

    /// <summary>The path itself when it is plain, else a plain one in <paramref name="scratch"/> that reads the same file.</summary>
    public static string Readable(string path, string scratch, int index)
    {
        if (IsPlain(path)) return path;
        var link = Path.Combine(scratch, $"input-{index:000000}.ndjson");
        if (!IsPlain(link)) throw new InputException($"the scratch folder {scratch} itself has pattern characters in its name");
        try
        {
            File.CreateSymbolicLink(link, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Copy(path, link);
        }
        return link;
    }
}
