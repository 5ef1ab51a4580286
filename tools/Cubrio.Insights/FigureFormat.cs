using System.Globalization;

namespace Cubrio.Insights;

/// <summary>How a figure's column reads on the page, chosen by its name: days as dates, shares (rates, retention, completion) as percentages, dollars with cents and their fractions.</summary>
public static class FigureFormat
{
    public static bool IsDay(string column) => column == "day" || column.EndsWith("_day", StringComparison.Ordinal);

    public static string Date(long day) => DateTime.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string Cell(string column, object? value) => value switch
    {
        null => "–",
        long day when IsDay(column) => Date(day),
        long n => n.ToString("N0", CultureInfo.InvariantCulture),
        double d when IsShare(column) => (d * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %",
        double d when column.EndsWith("_usd", StringComparison.Ordinal) => "$" + d.ToString(d != 0 && Math.Abs(d) < 0.01 ? "0.000000" : "N4", CultureInfo.InvariantCulture),
        double d => d.ToString(Math.Abs(d) >= 100 ? "N1" : "0.00", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>"day1_retention" → "day 1 retention": the column names are the query's, spaced for reading.</summary>
    public static string Heading(string column)
    {
        var words = column.Replace('_', ' ');
        words = System.Text.RegularExpressions.Regex.Replace(words, "(?<=[a-z])(?=[0-9])", " ");
        words = words.Replace(" usd", " (USD)", StringComparison.Ordinal).Replace("arpdau", "ARPDAU", StringComparison.Ordinal);
        return char.ToUpperInvariant(words[0]) + words[1..];
    }

    private static bool IsShare(string column) =>
        column.EndsWith("_rate", StringComparison.Ordinal) || column.EndsWith("_retention", StringComparison.Ordinal)
        || column.EndsWith("_share", StringComparison.Ordinal) || column == "completion";
}
