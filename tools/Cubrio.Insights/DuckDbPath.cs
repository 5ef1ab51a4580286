namespace Cubrio.Insights;

/// <summary>
/// DuckDB's file readers take every name as a glob pattern, so a file called <c>a[1].jsonl</c> or <c>*.jsonl</c>
/// would read other files, or none. Each pattern character is put in a one-character class of its own, which
/// matches exactly that character: the name then stands for the one file it names.
/// </summary>
public static class DuckDbPath
{
    public static string Literal(string path)
    {
        if (path.IndexOfAny(['*', '?', '[']) < 0) return path;
        var literal = new System.Text.StringBuilder(path.Length + 8);
        foreach (var c in path)
        {
            if (c is '*' or '?' or '[') literal.Append('[').Append(c).Append(']');
            else literal.Append(c);
        }
        return literal.ToString();
    }
}
