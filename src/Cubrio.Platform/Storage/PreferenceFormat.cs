using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Cubrio.Platform.Storage;

/// <summary>
/// The text of prefs.json: one object per kind ("int", "float", "string") of key-value pairs. Reading is
/// lenient about what a hand edit leaves (a byte-order mark, comments, trailing commas) and takes every
/// entry that reads; an entry that does not is left out and named, never the reason to lose the rest.
/// </summary>
internal static class PreferenceFormat
{
    public const string IntSection = "int";
    public const string FloatSection = "float";
    public const string StringSection = "string";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The file is the maker's to read: "+" and "é" stay as they are. Quotes, backslashes and control
    // characters are still escaped, so the text stays valid JSON; no browser ever sees this file.
    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(
        IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject(IntSection);
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject(FloatSection);
            foreach (var (k, v) in floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject(StringSection);
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Fills the three maps with every entry that reads and calls <paramref name="dropped"/> for each one that does
    /// not. Throws <see cref="JsonException"/> or <see cref="FormatException"/> only when the text as a whole is not
    /// a store (not UTF-8 text, not JSON, not an object, or a name that is no text).
    /// </summary>
    public static void Parse(
        ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings,
        Action<DroppedEntry> dropped)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes.Span)) throw new FormatException($"not UTF-8 text (a bad byte at offset {FirstBadByte(bytes.Span)})");
        try
        {
            ParseValid(bytes, ints, floats, strings, dropped);
        }
        catch (InvalidOperationException ex)
        {
            // A name with a lone surrogate escape: no key can be made of it, nor can the entries after it be trusted.
            throw new FormatException(ex.Message, ex);
        }
    }

    private static int FirstBadByte(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        while (at < bytes.Length && System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used) == System.Buffers.OperationStatus.Done) at += used;
        return at;
    }

    private static void ParseValid(
        ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings,
        Action<DroppedEntry> dropped)
    {
        using var doc = JsonDocument.Parse(bytes, ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not (IntSection or FloatSection or StringSection))
            {
                dropped(new(section.Name, null, $"section '{section.Name}': not a kind of value the store keeps"));
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped(new(section.Name, null, $"section '{section.Name}': a {section.Value.ValueKind} where an object belongs"));
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                var ok = section.Name switch
                {
                    IntSection => TryRead(entry.Value, ints, entry.Name, ReadInt),
                    FloatSection => TryRead(entry.Value, floats, entry.Name, ReadFloat),
                    _ => TryRead(entry.Value, strings, entry.Name, ReadString),
                };
                if (!ok) dropped(new(section.Name, entry.Name, $"'{entry.Name}' under '{section.Name}': a {entry.Value.ValueKind} that is not {Expected(section.Name)}"));
            }
        }
    }

    private delegate bool Reader<T>(JsonElement value, out T result);

    private static bool TryRead<T>(JsonElement value, Dictionary<string, T> into, string key, Reader<T> read)
    {
        if (!read(value, out var result)) return false;
        into[key] = result;
        return true;
    }

    private static bool ReadInt(JsonElement value, out int result)
    {
        result = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    // A value that is not finite is written as text, since JSON has no number for it.
    private static bool ReadFloat(JsonElement value, out float result)
    {
        result = 0;
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetSingle(out result),
            JsonValueKind.String => float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    private static bool ReadString(JsonElement value, out string result)
    {
        result = "";
        if (value.ValueKind == JsonValueKind.Null) return true;
        if (value.ValueKind != JsonValueKind.String) return false;
        try
        {
            result = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape: no text can hold it.
            return false;
        }
    }

    private static string Expected(string section) => section switch
    {
        IntSection => "a whole number in the 32-bit range",
        FloatSection => "a number",
        _ => "a text",
    };
}

/// <summary>An entry (or a whole section, with no key) that did not read, and what was wrong with it.</summary>
internal readonly record struct DroppedEntry(string Section, string? Key, string What);
