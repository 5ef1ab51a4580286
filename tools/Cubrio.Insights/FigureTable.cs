namespace Cubrio.Insights;

/// <summary>The rows a figure's query returned: column names as the query gives them, values as .NET numbers, texts or null.</summary>
public sealed record FigureTable(InsightQuery Query, IReadOnlyList<string> Columns, IReadOnlyList<object?[]> Rows)
{
    /// <summary>A value of the first row by column name; null when the query returned no row or the value is NULL.</summary>
    public object? this[string column] => Rows.Count == 0 ? null : Rows[0][IndexOf(column)];

    public int IndexOf(string column)
    {
        for (var i = 0; i < Columns.Count; i++)
        {
            if (Columns[i] == column) return i;
        }
        throw new KeyNotFoundException($"the figure {Query.Name} has no column {column}");
    }

    public double? Number(string column) => this[column] is { } v ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    public long Count(string column) => this[column] is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
}
