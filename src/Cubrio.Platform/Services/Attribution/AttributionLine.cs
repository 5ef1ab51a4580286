using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// One record of attribution.jsonl as UTF-8 bytes ending in a line break. Fields, in order: "time" (UTC,
/// milliseconds), "kind", "name", "values" (the text map), then the kind's own fields, then
/// "customer_user_id" once one is set.
/// </summary>
internal static class AttributionLine
{
    public const string KindEvent = "event";
    public const string KindAdRevenue = "ad_revenue";
    public const string KindCrossPromotionClick = "cross_promotion_click";
    public const string KindCrossPromotionImpression = "cross_promotion_impression";

    // Relaxed escaping keeps non-ASCII names readable in the file; the lines are never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Build(
        DateTime utc,
        string kind,
        string? name,
        IReadOnlyDictionary<string, string>? values,
        string? customerUserId,
        Action<Utf8JsonWriter>? ownFields = null)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", Clean(name));
            w.WriteStartObject("values");
            if (values is not null)
            {
                foreach (var (key, value) in values) w.WriteString(Clean(key) ?? "", Clean(value));
            }
            w.WriteEndObject();
            ownFields?.Invoke(w);
            if (customerUserId is not null) w.WriteString("customer_user_id", Clean(customerUserId));
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A number JSON can hold; NaN and the infinities as the text .NET gives them.</summary>
    public static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Lone surrogates cannot be written as UTF-8; each becomes U+FFFD, the rest stays as it was.</summary>
    public static string? Clean(string? text)
    {
        if (text is null) return null;
        char[]? copy = null;
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            copy ??= text.ToCharArray();
            copy[i] = '\uFFFD';
        }
        return copy is null ? text : new string(copy);
    }
}
