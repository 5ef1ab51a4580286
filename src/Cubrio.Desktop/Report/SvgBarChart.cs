using System.Globalization;
using System.Net;
using System.Text;

namespace Cubrio.Desktop.Report;

/// <summary>One run's bars in a chart, with an optional marker line (a mean) in category units.</summary>
public sealed record BarSeries(string Name, string Colour, IReadOnlyList<int> Counts, double? Marker = null, string? MarkerLabel = null);

/// <summary>
/// A grouped bar chart as inline SVG: one group of bars per category, one bar per run, a light grid, axis
/// titles and a tooltip per bar. It scales with the page (viewBox) and needs no script or font of its own.
/// </summary>
public static class SvgBarChart
{
    private const double Width = 1000;
    private const double Height = 300;
    private const double Left = 64;
    private const double Right = 16;
    private const double Top = 34;
    private const double Bottom = 58;
    private const double PlotWidth = Width - Left - Right;
    private const double PlotHeight = Height - Top - Bottom;

    /// <summary>Most labels the x axis shows; more would run into each other.</summary>
    private const int MaxXLabels = 12;

    /// <param name="edgeLabel">Histogram axis: the label of the boundary before category i (i up to the count); null for one label under each category.</param>
    public static string Render(string title, IReadOnlyList<BarSeries> series, int categories, Func<int, string>? edgeLabel,
        Func<int, string>? centreLabel, string xTitle, string yTitle, bool countLabels = false)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{Enc(title)}\" xmlns=\"http://www.w3.org/2000/svg\">");
        var max = 0;
        foreach (var s in series)
        {
            foreach (var c in s.Counts) max = Math.Max(max, c);
        }
        var (yMax, yStep) = NiceAxis(max);
        for (var v = 0; v <= yMax; v += yStep)
        {
            var y = Top + PlotHeight - PlotHeight * v / yMax;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:F1}\" y2=\"{y:F1}\" class=\"grid\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 8}\" y=\"{y + 4:F1}\" class=\"tick\" text-anchor=\"end\">{v}</text>");
        }
        var band = categories > 0 ? PlotWidth / categories : PlotWidth;
        var group = band * (categories <= 8 ? 0.6 : 0.84);
        var bar = series.Count > 0 ? group / series.Count : group;
        for (var i = 0; i < categories; i++)
        {
            for (var k = 0; k < series.Count; k++)
            {
                var count = i < series[k].Counts.Count ? series[k].Counts[i] : 0;
                if (count == 0) continue;
                var h = PlotHeight * count / yMax;
                var x = Left + i * band + (band - group) / 2 + k * bar;
                var w = Math.Max(1, bar - (bar > 4 ? 1 : 0));
                var what = edgeLabel is not null ? $"{edgeLabel(i)} to {edgeLabel(i + 1)}" : centreLabel?.Invoke(i) ?? "";
                sb.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{x:F1}\" y=\"{Top + PlotHeight - h:F1}\" width=\"{w:F1}\" height=\"{h:F1}\" fill=\"{series[k].Colour}\" rx=\"1.5\"><title>{Enc(series[k].Name)}: {count} ({Enc(what)})</title></rect>");
                // A few wide bars of very different heights: the count over each keeps the short ones readable.
                if (countLabels)
                    sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + w / 2:F1}\" y=\"{Top + PlotHeight - h - 5:F1}\" class=\"count\" text-anchor=\"middle\">{count}</text>");
            }
        }
        sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Top + PlotHeight}\" y2=\"{Top + PlotHeight}\" class=\"axis\"/>");
        if (edgeLabel is not null)
        {
            var every = (int)Math.Ceiling((categories + 1) / (double)MaxXLabels);
            for (var i = 0; i <= categories; i += every)
            {
                var x = Left + i * band;
                sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{x:F1}\" x2=\"{x:F1}\" y1=\"{Top + PlotHeight}\" y2=\"{Top + PlotHeight + 5}\" class=\"axis\"/>");
                sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:F1}\" y=\"{Top + PlotHeight + 20}\" class=\"tick\" text-anchor=\"middle\">{Enc(edgeLabel(i))}</text>");
            }
        }
        else if (centreLabel is not null)
        {
            for (var i = 0; i < categories; i++)
            {
                var x = Left + (i + 0.5) * band;
                sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:F1}\" y=\"{Top + PlotHeight + 20}\" class=\"tick\" text-anchor=\"middle\">{Enc(centreLabel(i))}</text>");
            }
        }
        var row = 0;
        foreach (var s in series)
        {
            if (s.Marker is not { } m || categories == 0) continue;
            var x = Left + Math.Clamp(m, 0, categories) * band;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{x:F1}\" x2=\"{x:F1}\" y1=\"{Top - 4}\" y2=\"{Top + PlotHeight}\" stroke=\"{s.Colour}\" class=\"marker\"/>");
            var anchor = x > Width - 160 ? "end" : "start";
            var dx = anchor == "end" ? -5 : 5;
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + dx:F1}\" y=\"{Top - 20 + row * 14 + 10}\" class=\"marker-label\" fill=\"{s.Colour}\" text-anchor=\"{anchor}\">{Enc(s.MarkerLabel ?? "")}</text>");
            row++;
        }
        Legend(sb, series);
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left + PlotWidth / 2}\" y=\"{Height - 12}\" class=\"axis-title\" text-anchor=\"middle\">{Enc(xTitle)}</text>");
        sb.Append(CultureInfo.InvariantCulture, $"<text transform=\"translate(16 {Top + PlotHeight / 2}) rotate(-90)\" class=\"axis-title\" text-anchor=\"middle\">{Enc(yTitle)}</text>");
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>The runs' colours at the top right, right-aligned, last run rightmost.</summary>
    private static void Legend(StringBuilder sb, IReadOnlyList<BarSeries> series)
    {
        var x = Width - Right;
        for (var k = series.Count - 1; k >= 0; k--)
        {
            var name = series[k].Name.Length <= 48 ? series[k].Name : series[k].Name[..47] + "…";
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x:F1}\" y=\"14\" class=\"legend\" text-anchor=\"end\">{Enc(name)}</text>");
            // Roughly 6.1 px a character at 12 px: close enough to place the swatch before the text.
            x -= name.Length * 6.1 + 6;
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x - 11:F1}\" y=\"4\" width=\"11\" height=\"11\" rx=\"2\" fill=\"{series[k].Colour}\"/>");
            x -= 28;
        }
    }

    /// <summary>A top for the y axis at or above <paramref name="max"/>, in four to ten steps of 1, 2 or 5 times a power of ten.</summary>
    private static (int Max, int Step) NiceAxis(int max)
    {
        if (max <= 0) return (1, 1);
        for (long scale = 1; ; scale *= 10)
        {
            foreach (var m in (ReadOnlySpan<long>)[1, 2, 5])
            {
                var step = m * scale;
                if (step * 5 >= max) return ((int)(step * (long)Math.Ceiling(max / (double)step)), (int)step);
            }
        }
    }

    private static string Enc(string text) => WebUtility.HtmlEncode(text);
}
