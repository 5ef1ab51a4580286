using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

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
    /// Fills the three maps with every entry that reads and calls <paramref name="dropped"/> with a
    /// description of each one that does not. Throws <see cref="JsonException"/> or
    /// <see cref="FormatException"/> only when the text as a whole is not a store.
    /// </summary>
    public static void Parse(
        ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings,
        Action<string> dropped)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes, ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not (IntSection or FloatSection or StringSection))
            {
                dropped($"section '{section.Name}': not a kind of value the store keeps");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped($"section '{section.Name}': a {section.Value.ValueKind} where an object belongs");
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
                if (!ok) dropped($"'{entry.Name}' under '{section.Name}': a {entry.Value.ValueKind} that is not {Expected(section.Name)}");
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
        result = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return value.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }

    private static string Expected(string section) => section switch
    {
        IntSection => "a whole number in the 32-bit range",
        FloatSection => "a number",
        _ => "a text",
    };
}
