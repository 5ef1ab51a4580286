using System.Text;
using Cubrio.Game.Board;
using Cubrio.Platform.Storage;

namespace Cubrio.Desktop.Report;

/// <summary>
/// A balance report: self-played games on one seed under one or two remote configurations, written as one
/// self-contained HTML page (inline style and SVG charts, the numbers also as a JSON block for tools).
/// </summary>
public sealed record BalanceReport
{
    public required int Seed { get; init; }

    public required AutoPlayer Player { get; init; }

    /// <summary>How each run ended, in words ("20000 s of game time").</summary>
    public required string RunLength { get; init; }

    /// <summary>One run, or two to set side by side.</summary>
    public required IReadOnlyList<BalanceRun> Runs { get; init; }

    /// <summary>Something the reader must know about how the report came about; null when nothing is amiss.</summary>
    public string? Note { get; init; }

    public DateTime CreatedUtc { get; init; } = DateTime.UtcNow;

    public static string PlayerName(AutoPlayer player) => player == AutoPlayer.Smart ? "smart" : "first";

    public string ToHtml() => ReportPage.Build(this);

    /// <summary>Writes the page through a temporary file, so a reader never sees half of it.</summary>
    public void WriteFile(string path) => OutputFiles.WriteWhole(path, f => f.Write(Encoding.UTF8.GetBytes(ToHtml())));
}
