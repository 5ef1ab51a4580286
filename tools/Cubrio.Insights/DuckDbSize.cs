using System.Globalization;
using System.Text.RegularExpressions;

namespace Cubrio.Insights;

/// <summary>A size as DuckDB's settings write it ("1GB", "953.6 MiB"); the units of 1000 and of 1024 both read.</summary>
public static partial class DuckDbSize
{
    [GeneratedRegex(@"^\s*([0-9]{1,9}(?:\.[0-9]{1,3})?)\s*([KMGT]?)(i?)B\s*$", RegexOptions.IgnoreCase)]
    private static partial Regex Pattern();

    public static bool IsValid(string text) => Pattern().IsMatch(text);

    /// <summary>The size in bytes; throws <see cref="FormatException"/> on text that is not a size.</summary>
    public static long Parse(string text)
    {
        var m = Pattern().Match(text);
        if (!m.Success) throw new FormatException($"'{text}' is not a size such as 512MB or 2GB");
        var number = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var step = m.Groups[3].Value.Length > 0 ? 1024.0 : 1000.0;
        var power = "KMGT".IndexOf(char.ToUpperInvariant(m.Groups[2].Value.FirstOrDefault('_'))) + 1;
        return (long)(number * Math.Pow(step, power));
    }
}
