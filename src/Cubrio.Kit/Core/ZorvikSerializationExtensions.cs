using System.Globalization;
using System.Text;

namespace Cubrio.Kit.Core;

/// <summary>The text encodings the kit stores: int lists as decimal values joined with "," and no spaces.</summary>
public static class ZorvikSerializationExtensions
{
    public static string ToString(IReadOnlyList<int> list)
    {
        if (list.Count == 0) return "";
        var sb = new StringBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The empty text is the empty list; any piece that is not a decimal int throws <see cref="FormatException"/>.</summary>
    public static List<int> ListIntFromString(string text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(','))
            list.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>
    /// Drops every white-space character. Keys and ids pasted into configuration often carry a stray
    /// space or line break; a real key or id has none, so it comes out unchanged.
    /// </summary>
    public static string RemoveWhiteSpace(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.Length == text.Length ? text : sb.ToString();
    }
}
