/*
 * Turns the piece table text into shapes and per-level weights, refusing the whole table at the
 * first fault. Parse walks the lines once, handing each piece entry to ParsePiece, which reads the
 * footprint below it and reports where it ended. Checks that need the whole file, such as weight
 * counts and missing pieces, run after that walk, so the entries may come in any order. Faults are
 * raised as FormatException, and Error adds the line and piece.
 */
using System.Globalization;
using System.Reflection;

namespace Cubrio.Game.Board;

/// <summary>
/// Reads the piece data asset: a text of difficulty rows and of pieces whose footprints are drawn as
/// rows of characters. A malformed entry fails with a message naming the line and the piece.
/// </summary>
public static class PieceTable
{
    private const int FootprintWidth = 5;
    private const int MaxRows = 5;

    /// <summary>The table shipped with the game.</summary>
    public static (PattemInfor[] Shapes, LevelData[] Levels) LoadBuiltIn()
    {
        // The lookup returns null for an absent resource, so the failure is named here instead of
        // surfacing in the reader.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Cubrio.PieceTable.txt")
            ?? throw new InvalidOperationException("the built-in piece table is missing from the game assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Shapes keep the order of the text, and index s in a level's weights refers to Shapes[s], so
    /// neither array may be reordered alone.
    /// </summary>
    public static (PattemInfor[] Shapes, LevelData[] Levels) Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string[]? levelNames = null;
        int[]? below = null;
        var shapes = new List<(PattemInfor Shape, int[] Weights, int Line)>();
        var seen = new HashSet<Types>();

        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]);
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            switch (words[0])
            {
                case "levels":
                    levelNames = words[1..];
                    break;
                case "below":
                    below = ParseInts(words[1..], i, "levels", "score");
                    break;
                case "piece":
                    var (shape, weights, end) = ParsePiece(lines, i, words);
                    if (!seen.Add(shape.type)) throw Error(i, shape.type.ToString(), "the piece is listed twice");
                    shapes.Add((shape, weights, i));
                    // Jumps to the blank or comment line that ended the footprint; the loop's own
                    // increment then steps past it. Without this, footprint rows would be read as
                    // unknown entries.
                    i = end;
                    break;
                default:
                    throw Error(i, null, $"unknown entry '{words[0]}' (expected levels, below or piece)");
            }
        }

        if (levelNames is null || levelNames.Length == 0) throw new FormatException("piece table: no 'levels' line");
        if (below is null || below.Length != levelNames.Length)
            throw new FormatException($"piece table: 'below' must give one score for each of the {levelNames.Length} levels");
        // Thresholds must rise strictly: 100, 200, 200 fails at the third level.
        for (var k = 1; k < below.Length; k++)
        {
            if (below[k] <= below[k - 1]) throw new FormatException($"piece table: level {levelNames[k]} must apply below a higher score than {levelNames[k - 1]}");
        }

        var levels = new LevelData[levelNames.Length];
        for (var k = 0; k < levelNames.Length; k++)
        {
            if (!Enum.TryParse<Level>(levelNames[k], out var label) || !Enum.IsDefined(label))
                throw new FormatException($"piece table: '{levelNames[k]}' is not a level name (Level_1 to Level_16)");
            var weights = new int[shapes.Count];
            var oneBlockWeight = 0;
            for (var s = 0; s < shapes.Count; s++)
            {
                // The text lists weights by piece, while a level needs them by shape, so this
                // takes column k of each piece. Weights 5 0 and 2 7 become 5, 2 for the first
                // level and 0, 7 for the second.
                var (shape, w, line) = shapes[s];
                if (w.Length != levelNames.Length)
                    throw Error(line, shape.type.ToString(), $"has {w.Length} weights but there are {levelNames.Length} levels");
                weights[s] = w[k];
                // A one-block piece fits any empty cell, so each level must be able to deal one.
                if (shape.grid.Count(static c => c) == 1) oneBlockWeight += w[k];
            }
            if (oneBlockWeight <= 0)
                throw new FormatException($"piece table: level {levelNames[k]} gives no weight to a one-block piece, so a deal could be impossible");
            levels[k] = new LevelData(label, below[k], weights);
        }
        // Each member of Types needs a footprint, so adding a piece kind to the enum means adding
        // it to the table too.
        var missing = Enum.GetValues<Types>().Where(t => !seen.Contains(t)).ToList();
        if (missing.Count > 0) throw new FormatException($"piece table: no footprint for {string.Join(", ", missing)}");
        return (shapes.Select(s => s.Shape).ToArray(), levels);
    }

    /// <summary>
    /// Reads the header at the given index and the rows below it up to a blank line, a comment or
    /// the end of the text. EndLine is the index of that stopping line, or lines.Length at the end.
    /// </summary>
    private static (PattemInfor Shape, int[] Weights, int EndLine) ParsePiece(string[] lines, int at, string[] words)
    {
        if (words.Length < 3 || words[2] != "weights") throw Error(at, words.ElementAtOrDefault(1), "expected 'piece NAME weights W1 W2 ...'");
        var name = words[1];
        // TryParse also accepts numbers and, for some enums, combined names; comparing the text
        // with the parsed name admits only the exact spelling.
        if (!Enum.TryParse<Types>(name, out var type) || !Enum.IsDefined(type) || type.ToString() != name)
            throw Error(at, name, "is not a piece kind");
        var weights = ParseInts(words[3..], at, name, "weight");
        if (weights.Any(static w => w < 0)) throw Error(at, name, "a weight is negative");

        var rows = new List<string>();
        var i = at + 1;
        for (; i < lines.Length; i++)
        {
            var row = StripComment(lines[i]);
            if (row.Length == 0) break;
            // A following entry without a blank line between also fails here, since its letters
            // are not footprint characters.
            if (row.Any(static ch => ch != '#' && ch != '.')) throw Error(i, name, $"footprint row '{row}' may only hold '#' and '.'");
            if (row.Length > FootprintWidth) throw Error(i, name, $"footprint row '{row}' is wider than {FootprintWidth}");
            rows.Add(row);
        }
        if (rows.Count == 0) throw Error(at, name, "has no footprint");
        if (rows.Count > MaxRows) throw Error(at, name, $"footprint is taller than {MaxRows} rows");

        var grid = new bool[rows.Count * FootprintWidth];
        for (var r = 0; r < rows.Count; r++)
        {
            // The top line is the highest row; row offset 0 is the lowest.
            var rowOffset = rows.Count - 1 - r;
            // Cells are stored row by row, five to a row, lowest row first. For '#' above '##' the
            // top block goes to index 5 and the lower two to 0 and 1. Short rows leave their
            // right-hand cells false.
            for (var c = 0; c < rows[r].Length; c++) grid[rowOffset * FootprintWidth + c] = rows[r][c] == '#';
        }
        if (!grid.Any(static b => b)) throw Error(at, name, "footprint has no block");
        // The first five cells are row offset 0, so each shape is sure to have a block on its base
        // row.
        if (!grid.Take(FootprintWidth).Any(static b => b)) throw Error(at, name, "footprint's lowest row is empty");
        return (new PattemInfor(type, grid), weights, i);
    }

    /// <summary>
    /// Parses with the invariant culture, so the table reads the same on every machine. No words
    /// give an empty array, which the callers' count checks refuse. Signs are accepted, so negative
    /// weights are refused separately.
    /// </summary>
    private static int[] ParseInts(string[] words, int line, string? entry, string what)
    {
        var result = new int[words.Length];
        for (var k = 0; k < words.Length; k++)
        {
            if (!int.TryParse(words[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[k]))
                throw Error(line, entry, $"{what} '{words[k]}' is not a whole number");
        }
        return result;
    }

    /// <summary>A comment is a line starting with "# " (a lone '#' is a one-block footprint row).</summary>
    private static string StripComment(string line)
    {
        // Trimming comes first, so a lone '#' followed by spaces remains a footprint row instead
        // of turning into a comment.
        var t = line.Trim();
        return t.StartsWith("# ", StringComparison.Ordinal) ? "" : t;
    }

    /// <summary>
    /// Takes a zero-based index and prints it one higher, as editors count lines.
    /// </summary>
    private static FormatException Error(int line, string? entry, string message) =>
        new(entry is null ? $"piece table line {line + 1}: {message}" : $"piece table line {line + 1}, piece {entry}: {message}");
}
