namespace Cubrio.Platform.Ui;

/// <summary>
/// Breaks a paragraph into lines for a width given in font sizes. Without a window there is no font to
/// measure, so widths come from a small table of the bold sans-serif letters the desktop draws with (in
/// ems; the text painter draws an em at 0.86 of the font size, its ascent and descent filling the size).
/// The table errs a little wide, so a line is never longer than its box.
/// </summary>
internal static class TextWrap
{
    /// <summary>The lines of <paramref name="text"/> no wider than <paramref name="widthInFontSizes"/>; a word wider than that gets a line of its own.</summary>
    public static List<string> Lines(string text, float widthInFontSizes)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Width(candidate) > widthInFontSizes)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// As <see cref="Lines"/>, in as many lines but as even as they can be: a centred heading then ends in a
    /// line of a few words, never in one left alone.
    /// </summary>
    public static List<string> Balanced(string text, float widthInFontSizes)
    {
        var lines = Lines(text, widthInFontSizes);
        if (lines.Count < 2) return lines;
        float low = 0f, high = widthInFontSizes;
        for (var i = 0; i < 20; i++)
        {
            var mid = (low + high) * 0.5f;
            if (Lines(text, mid).Count > lines.Count) low = mid;
            else high = mid;
        }
        return Lines(text, high);
    }

    /// <summary>The width of a line in font sizes.</summary>
    public static float Width(string line)
    {
        var ems = 0f;
        foreach (var c in line) ems += Advance(c);
        return ems * EmPerFontSize;
    }

    // 0.86 drawn, and a little room for letters wider than the table says.
    private const float EmPerFontSize = 0.87f;

    private static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' or '/' => 0.4f,
        'f' or 't' or '(' or ')' or '-' => 0.46f,
        'r' => 0.5f,
        'c' or 's' or 'z' => 0.6f,
        'k' or 'v' or 'x' or 'y' => 0.66f,
        'a' or 'e' or 'o' => 0.69f,
        'm' => 1.05f,
        'w' => 0.9f,
        'M' or 'W' => 1.04f,
        >= 'A' and <= 'Z' => 0.8f,
        >= '0' and <= '9' => 0.7f,
        _ => 0.72f,
    };
}
