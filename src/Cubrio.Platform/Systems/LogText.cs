using System.Globalization;
using System.Text;

namespace Cubrio.Platform.Systems;

/// <summary>
/// What a message becomes before it is a log line. Messages carry outside text (remote keys and values,
/// addresses, file contents), so: a control character is written as an escape (<c>\n</c>, <c>\x1b</c>), so no
/// text can end a line and forge the next one; an address never shows its user and password; an address over
/// <see cref="MaxAddress"/> characters and a message over <see cref="MaxMessage"/> are shortened, saying by how
/// much. Line ends at the very end of a message (the kit's lines that end in a blank line) are dropped: the
/// line's own end is enough.
/// </summary>
public static class LogText
{
    public const int MaxAddress = 300;

    public const int MaxMessage = 8192;

    public static string Clean(string message)
    {
        var text = message.AsSpan().TrimEnd("\r\n");
        if (!NeedsWork(text)) return text.Length == message.Length ? message : text.ToString();
        var sb = new StringBuilder(Math.Min(text.Length, MaxMessage) + 16);
        var i = 0;
        while (i < text.Length && sb.Length < MaxMessage)
        {
            var address = AddressLength(text, i);
            if (address > 0)
            {
                AppendAddress(sb, text.Slice(i, address));
                i += address;
                continue;
            }
            AppendEscaped(sb, text[i]);
            i++;
        }
        if (i < text.Length) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length - i} more characters)");
        return sb.ToString();
    }

    private static bool NeedsWork(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxAddress) return true;
        foreach (var c in text)
            if (IsControl(c)) return true;
        return text.Contains("://", StringComparison.Ordinal);
    }

    private static bool IsControl(char c) => c < ' ' || c is >= '\x7f' and <= '\x9f' or '\u2028' or '\u2029';

    /// <summary>The length of the address that starts at <paramref name="at"/> (a scheme, "://", up to a space), or 0.</summary>
    private static int AddressLength(ReadOnlySpan<char> text, int at)
    {
        if (!char.IsAsciiLetter(text[at]) || (at > 0 && (char.IsAsciiLetterOrDigit(text[at - 1]) || text[at - 1] is '+' or '-' or '.'))) return 0;
        var i = at + 1;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] is '+' or '-' or '.')) i++;
        if (!text[i..].StartsWith("://", StringComparison.Ordinal)) return 0;
        i += 3;
        while (i < text.Length && !char.IsWhiteSpace(text[i]) && !IsControl(text[i]) && text[i] is not ('"' or '\'' or '<' or '>')) i++;
        return i - at;
    }

    private static void AppendAddress(StringBuilder sb, ReadOnlySpan<char> address)
    {
        var start = address.IndexOf("://", StringComparison.Ordinal) + 3;
        var rest = address[start..];
        var authorityEnd = rest.IndexOfAny("/?#");
        var authority = authorityEnd < 0 ? rest : rest[..authorityEnd];
        var at = authority.LastIndexOf('@');
        sb.Append(address[..start]);
        var kept = address[..start].Length;
        if (at >= 0)
        {
            sb.Append("***");
            rest = rest[at..];
        }
        var room = MaxAddress - kept;
        if (rest.Length <= room)
        {
            sb.Append(rest);
            return;
        }
        sb.Append(rest[..room]);
        sb.Append(CultureInfo.InvariantCulture, $"...({rest.Length - room} more characters)");
    }

    private static void AppendEscaped(StringBuilder sb, char c)
    {
        if (!IsControl(c))
        {
            sb.Append(c);
            return;
        }
        _ = c switch
        {
            '\n' => sb.Append("\\n"),
            '\r' => sb.Append("\\r"),
            '\t' => sb.Append("\\t"),
            < '\u0100' => sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}"),
            _ => sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
        };
    }
}
