/*
 * Takes a command line to a written page in four stages that run in this order: parse the
 * arguments, resolve the inputs to files, build the report, write the page. A stage that ends in
 * an expected failure prints to the error writer and returns at once, so the target file is
 * touched only after the report has been built. Wrong arguments and missing inputs go through
 * Fail, which adds the usage text, while failures of reading or writing print a single line.
 */
using System.Diagnostics;
using System.Globalization;

namespace Cubrio.Insights;

/// <summary>
/// The command line: <c>FILE_OR_FOLDER... --html FILE [--memory-limit SIZE]</c>. Exit codes: 0 written, 2 a wrong
/// command line or an input that is not there, 1 the lines could not be read or the page not written.
/// </summary>
public static class InsightsCommand
{
    /// <summary>
    /// The 1GB named here repeats Run's starting value of memoryLimit by hand, so change both
    /// together.
    /// </summary>
    public const string Usage = """
        usage: Cubrio.Insights FILE_OR_FOLDER... --html FILE [--memory-limit SIZE]
          FILE_OR_FOLDER  analytics.jsonl files, collector batches (application/x-ndjson), or folders holding them
          --html FILE     where to write the page
          --memory-limit  DuckDB's memory limit, such as 512MB or 2GB (default 1GB); past it, work spills to disk
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var inputs = new List<string>();
        string? html = null;
        var memoryLimit = "1GB";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                output.WriteLine(Usage);
                return 0;
            }
            if (arg is "--html" or "--memory-limit")
            {
                if (i + 1 >= args.Count) return Fail(error, $"{arg} needs a value");
                // The increment steps past the value so that the loop does not take it for an
                // input: in "a.jsonl --html p.html", i moves from 1 to 2 and the loop ends. An
                // option given twice keeps its last value.
                var value = args[++i];
                if (arg == "--html") html = value;
                else if (DuckDbSize.IsValid(value)) memoryLimit = value;
                else return Fail(error, $"--memory-limit must be a size such as 512MB or 2GB, not '{value}'");
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal)) return Fail(error, $"unknown option {arg}");
            else inputs.Add(arg);
        }
        if (inputs.Count == 0) return Fail(error, "name at least one analytics file or folder");
        if (html is null) return Fail(error, "--html FILE is needed: where to write the page");

        IReadOnlyList<string> files;
        try
        {
            files = InputFiles.Resolve(inputs);
        }
        catch (InputException e)
        {
            return Fail(error, e.Message);
        }

        var clock = Stopwatch.StartNew();
        InsightsReport report;
        try
        {
            report = InsightsReport.Build(files, QueryFolder.Default, memoryLimit);
        }
        catch (Exception e) when (e is DuckDB.NET.Data.DuckDBException or IOException or InputException)
        {
            error.WriteLine("insights: the lines could not be summed up: " + e.Message);
            return 1;
        }
        try
        {
            // The page is complete in memory before Write is entered, so an error while laying it
            // out leaves the disk as it was.
            Write(html, InsightsPage.Build(report));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"insights: {html} could not be written: {e.Message}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"insights: {report.Players} players, {report.Sessions} sessions, {report.PaidImpressions} paid impressions, {report.RevenueUsd:0.######} USD from {files.Count} files in {clock.Elapsed.TotalSeconds:0.00} s; wrote {html}"));
        return 0;
    }

    // A page half written is never left where the reader expects a whole one.
    private static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        // The temporary file lies in the target's own folder, so the move is a rename within one
        // volume and not a copy. If WriteAllText fails, an earlier page at the target stays
        // intact.
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, full, overwrite: true);
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("insights: " + message);
        error.WriteLine(Usage);
        return 2;
    }
}
