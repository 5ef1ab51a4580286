/*
 * Holds the CSS that InsightsPage.Build copies unencoded into the page's style element. The two
 * are tied only by class names such as tile, warn and bars, so a rename must be made in both, and
 * the compiler will not notice a mismatch.
 */
namespace Cubrio.Insights;

/// <summary>The page's style sheet, inline so the page needs nothing beside it; the balance report's look, system fonts only.</summary>
internal static class InsightsStyle
{
    /// <summary>
    /// Custom properties on :root carry the shared colours, so a change there reaches each var()
    /// that uses them, while the warning box and the shadows have their own. The fill is an
    /// inline-block because width and height have no effect on a plain inline span; its percentage
    /// is taken from the bar cell. In this raw string the indentation of the closing quotes is
    /// stripped from each line, and the blank line before them leaves a final newline, so the
    /// closing style tag starts a line of its own.
    /// </summary>
    public const string Css = """
        :root { --ink: #1c2230; --soft: #5b6476; --line: #e3e6ec; --paper: #ffffff; --back: #f3f5f8; --bar: #2f6fdf; }
        * { box-sizing: border-box; }
        body { margin: 0; background: var(--back); color: var(--ink);
          font: 15px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", "DejaVu Sans", Arial, sans-serif; }
        .page { max-width: 1080px; margin: 0 auto; padding: 28px 24px 40px; }
        header h1 { margin: 0 0 4px; font-size: 26px; letter-spacing: -0.01em; }
        .sub { margin: 0 0 18px; color: var(--soft); }
        .warn { background: #fff4d6; border: 1px solid #f0d58a; border-radius: 8px; padding: 10px 14px; margin: 0 0 14px; }
        .tiles { display: grid; grid-template-columns: repeat(auto-fill, minmax(190px, 1fr)); gap: 12px; margin-bottom: 18px; }
        .tile { background: var(--paper); border-radius: 10px; padding: 12px 16px; box-shadow: 0 1px 2px rgba(20, 30, 50, .08);
          border-top: 4px solid var(--bar); }
        .tile .value { font-size: 24px; font-weight: 700; font-variant-numeric: tabular-nums; }
        .tile .label { color: var(--soft); font-size: 13px; }
        .card { background: var(--paper); border-radius: 10px; padding: 18px 22px; margin-bottom: 18px;
          box-shadow: 0 1px 2px rgba(20, 30, 50, .08); }
        h2 { margin: 0 0 4px; font-size: 18px; }
        .hint { margin: 0 0 10px; color: var(--soft); font-size: 13px; }
        table { border-collapse: collapse; width: 100%; font-variant-numeric: tabular-nums; }
        th, td { padding: 5px 10px; border-bottom: 1px solid var(--line); }
        thead th { font-size: 13px; color: var(--soft); font-weight: 600; text-align: right; }
        thead th:first-child, tbody th { text-align: left; font-weight: 500; }
        td { text-align: right; }
        .numbers { width: auto; min-width: 60%; }
        .numbers tbody th { min-width: 260px; }
        .bars td.bar { width: 60%; text-align: left; }
        .bars .fill { display: inline-block; height: 12px; background: var(--bar); border-radius: 3px; vertical-align: middle; }
        .files { font-size: 12.5px; color: var(--soft); overflow-wrap: anywhere; }
        footer { color: var(--soft); font-size: 12px; margin-top: 8px; }
        code { font-size: 12px; }

        """;
}
