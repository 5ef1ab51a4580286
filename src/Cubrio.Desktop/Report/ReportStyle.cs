/*
 * Holds the look of the report page as one constant string of CSS. The rules reach the markup only
 * through class names, so a class renamed here or in the code that emits it loses its styling
 * without any error. The rules under .chart style the SVG that SvgBarChart builds, whose elements
 * carry names such as grid, tick, axis, marker and legend.
 */
namespace Cubrio.Desktop.Report;

/// <summary>The report page's style sheet, inline so the page needs nothing beside it. System fonts only.</summary>
internal static class ReportStyle
{
    /// <summary>
    /// In a raw string without a $ prefix the CSS braces are plain text, and the closing quotes'
    /// indentation is stripped from each line. Some sizes are tied to numbers in SvgBarChart: its
    /// legend assumes about 6.1 px a character at 12 px, so a new .legend font size would misplace
    /// the swatches, and marker labels are stacked 14 units apart. Marker lines and labels get
    /// their colours from SVG attributes, which any CSS rule overrides, so a stroke on .marker or a
    /// fill on .marker-label would paint every run alike.
    /// </summary>
    public const string Css = """
        :root { --ink: #1c2230; --soft: #5b6476; --line: #e3e6ec; --paper: #ffffff; --back: #f3f5f8; }
        * { box-sizing: border-box; }
        body { margin: 0; background: var(--back); color: var(--ink);
          font: 15px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", "DejaVu Sans", Arial, sans-serif; }
        .page { max-width: 1080px; margin: 0 auto; padding: 28px 24px 40px; }
        header h1 { margin: 0 0 4px; font-size: 26px; letter-spacing: -0.01em; }
        .sub { margin: 0 0 18px; color: var(--soft); }
        .warn { background: #fff4d6; border: 1px solid #f0d58a; border-radius: 8px; padding: 10px 14px; margin: 0 0 14px; }
        .runs { display: flex; gap: 14px; margin-bottom: 18px; flex-wrap: wrap; }
        .run { flex: 1 1 320px; display: flex; gap: 12px; align-items: flex-start; background: var(--paper);
          border-left: 5px solid; border-radius: 8px; padding: 12px 14px; box-shadow: 0 1px 2px rgba(20, 30, 50, .08); }
        .chip { color: #fff; font-weight: 700; border-radius: 6px; padding: 1px 9px; }
        .source { font-weight: 600; overflow-wrap: anywhere; }
        .meta { color: var(--soft); font-size: 13px; }
        .card { background: var(--paper); border-radius: 10px; padding: 18px 22px; margin-bottom: 18px;
          box-shadow: 0 1px 2px rgba(20, 30, 50, .08); }
        h2 { margin: 0 0 4px; font-size: 18px; }
        .hint { margin: 0 0 10px; color: var(--soft); font-size: 13px; }
        table { border-collapse: collapse; width: 100%; font-variant-numeric: tabular-nums; }
        th, td { padding: 5px 10px; border-bottom: 1px solid var(--line); }
        thead th { font-size: 13px; color: var(--soft); font-weight: 600; text-align: right; }
        thead th:first-child, tbody th { text-align: left; font-weight: 500; }
        .numbers td { text-align: right; }
        .numbers { margin-top: 8px; width: auto; min-width: 60%; }
        .numbers tbody th { min-width: 200px; }
        .change { color: var(--soft); }
        .values { font-size: 12.5px; }
        .values th, .values td { padding: 3px 10px; }
        .values tbody th { width: 36%; }
        .values td { font-family: ui-monospace, "DejaVu Sans Mono", Menlo, Consolas, monospace; overflow-wrap: anywhere; }
        .values thead th { text-align: left; }
        .differs { background: #fff4d6; }
        .chart { width: 100%; height: auto; display: block; }
        .chart .grid { stroke: var(--line); stroke-width: 1; }
        .chart .axis { stroke: #9aa3b2; stroke-width: 1; }
        .chart .tick { fill: var(--soft); font-size: 12px; }
        .chart .axis-title { fill: var(--soft); font-size: 13px; }
        .chart .marker { stroke-width: 1.5; stroke-dasharray: 5 4; }
        .chart .marker-label { font-size: 12px; font-weight: 600; }
        .chart .legend { fill: var(--ink); font-size: 12px; }
        .chart .count { fill: var(--soft); font-size: 11px; }
        footer { color: var(--soft); font-size: 12px; margin-top: 8px; }
        code { font-size: 12px; }

        """;
}
