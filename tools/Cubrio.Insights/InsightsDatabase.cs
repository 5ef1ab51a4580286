using System.Numerics;
using DuckDB.NET.Data;

namespace Cubrio.Insights;

/// <summary>
/// A DuckDB database of the lines read, in a file of its own in a scratch folder, so the tables live on disk and
/// only a bounded working set is held in memory; the folder is removed when the database is disposed.
/// </summary>
public sealed class InsightsDatabase : IDisposable
{
    private readonly string _folder;
    private readonly DuckDBConnection _connection;

    private InsightsDatabase(string folder, DuckDBConnection connection)
    {
        _folder = folder;
        _connection = connection;
    }

    /// <summary>Reads the files and builds the tables every figure reads.</summary>
    /// <param name="memoryLimit">DuckDB's memory limit, as its setting writes it ("1GB"); past it, work spills to the scratch folder.</param>
    public static InsightsDatabase Load(IReadOnlyList<string> files, QueryFolder queries, string memoryLimit = "1GB")
    {
        var folder = Directory.CreateTempSubdirectory("cubrio-insights-").FullName;
        DuckDBConnection? connection = null;
        try
        {
            connection = new DuckDBConnection("DataSource=" + Path.Combine(folder, "insights.duckdb"));
            connection.Open();
            var db = new InsightsDatabase(folder, connection);
            db.Execute("SET memory_limit = $limit", ("limit", memoryLimit));
            // Each reading thread holds JSON buffers of tens of megabytes whatever the limit, and they cannot spill:
            // a thread per 64 MB of the limit keeps a small limit workable.
            db.Execute("SET threads = " + ThreadsFor(db.Scalar("SELECT current_setting('memory_limit')")).ToString(System.Globalization.CultureInfo.InvariantCulture));
            db.Execute("SET temp_directory = $dir", ("dir", Path.Combine(folder, "spill")));
            // Row order is never relied on (every figure sorts what it shows); dropping it lets big reads stream.
            db.Execute("SET preserve_insertion_order = false");
            var inputs = Directory.CreateDirectory(Path.Combine(folder, "inputs")).FullName;
            var readable = files.Select((f, i) => DuckDbPath.Readable(f, inputs, i)).ToArray();
            foreach (var step in queries.Load.Concat(queries.Model))
            {
                foreach (var statement in Statements(step.Sql))
                {
                    if (statement.Contains("$files", StringComparison.Ordinal)) db.Execute(statement, ("files", readable));
                    else db.Execute(statement);
                }
            }
            return db;
        }
        catch
        {
            connection?.Dispose();
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>Runs a figure's query; whole numbers come back as <see cref="long"/>, others as <see cref="double"/>.</summary>
    public FigureTable Run(InsightQuery figure)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = figure.Sql;
        using var reader = command.ExecuteReader();
        var columns = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToArray();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[columns.Length];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : Plain(reader.GetValue(i));
            rows.Add(row);
        }
        return new FigureTable(figure, columns, rows);
    }

    public void Dispose()
    {
        _connection.Dispose();
        TryDelete(_folder);
    }

    private static int ThreadsFor(string limit)
    {
        var bytes = DuckDbSize.Parse(limit);
        return (int)Math.Clamp(bytes / (64L << 20), 1, Environment.ProcessorCount);
    }

    private string Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.Add(new DuckDBParameter(name, value));
        command.ExecuteNonQuery();
    }

    private static object Plain(object value) => value switch
    {
        long or string => value,
        int or short or sbyte or byte or ushort or uint => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        ulong u => u <= long.MaxValue ? (object)(long)u : (double)u,
        // DuckDB sums whole numbers as 128-bit integers.
        BigInteger b => b >= long.MinValue && b <= long.MaxValue ? (object)(long)b : (double)b,
        decimal d => (double)d,
        float f => (double)f,
        double => value,
        _ => value.ToString() ?? "",
    };

    // The query files hold no semicolon inside a text, so a semicolon that ends a line ends a statement.
    private static IEnumerable<string> Statements(string sql) =>
        sql.Split(";\n").Select(s => s.Trim().TrimEnd(';')).Where(s => s.Split('\n').Any(l => l.Trim() is { Length: > 0 } t && !t.StartsWith("--", StringComparison.Ordinal)));

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary folder harms nothing.
        }
    }
}
