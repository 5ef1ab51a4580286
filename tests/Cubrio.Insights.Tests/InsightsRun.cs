/*
 * Calls the command in-process with string writers for its two streams and a throwaway page path,
 * then keeps the exit code, the texts and the page's HTML. Of is the way to get an instance; Data
 * and Figure parse the kept HTML on each call, after the file itself is gone.
 */
using System.Text.Json;

namespace Cubrio.Insights.Tests;

/// <summary>The tool run as its command line runs it, and the numbers read back from the page it wrote.</summary>
internal sealed class InsightsRun
{
    private InsightsRun(int exitCode, string output, string error, string? html)
    {
        ExitCode = exitCode;
        Output = output;
        Error = error;
        Html = html;
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string Error { get; }

    public string? Html { get; }

    /// <summary>The JSON block of the page.</summary>
    public JsonElement Data
    {
        get
        {
            // A run that wrote no page fails here, so tests check ExitCode first to show the
            // tool's own error.
            Assert.NotNull(Html);
            const string open = "<script type=\"application/json\" id=\"insights-data\">";
            var start = Html.IndexOf(open, StringComparison.Ordinal);
            Assert.True(start >= 0, "the page has no insights-data block");
            start += open.Length;
            // Searching from the block's start skips closing tags of earlier scripts.
            var end = Html.IndexOf("</script>", start, StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(Html[start..end]);
            // The clone outlives the document disposed on return.
            return doc.RootElement.Clone();
        }
    }

    public JsonElement Figure(string name) => Data.GetProperty("figures").GetProperty(name);

    public static InsightsRun Of(params string[] inputs)
    {
        var page = Path.Combine(Path.GetTempPath(), "cubrio-insights-" + Guid.NewGuid().ToString("N") + ".html");
        try
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            var code = InsightsCommand.Run([.. inputs, "--html", page], output, error);
            return new InsightsRun(code, output.ToString(), error.ToString(), File.Exists(page) ? File.ReadAllText(page) : null);
        }
        finally
        {
            // Delete does nothing when the file doesn't exist, so a run without a page passes
            // through here too.
            File.Delete(page);
        }
    }
}
