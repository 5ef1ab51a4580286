using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// One record of analytics.jsonl as UTF-8 bytes ending in a newline. The same bytes go to the outbox, so
/// the file and the endpoint see identical lines. Fields, in order: time (UTC, milliseconds), session,
/// seq, kind, name, and then params (events) or value (user properties and the user id).
/// </summary>
internal static class AnalyticsLine
{
    public const string KindEvent = "event";
    public const string KindUserProperty = "user_property";
    public const string KindUserId = "user_id";

    // Relaxed escaping keeps non-ASCII names readable in the file; the lines are never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };

    // Names written once, encoded once.
    private static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText SessionKey = JsonEncodedText.Encode("session");
    private static readonly JsonEncodedText SeqKey = JsonEncodedText.Encode("seq");
    private static readonly JsonEncodedText KindKey = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText NameKey = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ParamsKey = JsonEncodedText.Encode("params");
    private static readonly JsonEncodedText TypeKey = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueKey = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText TypeString = JsonEncodedText.Encode("string");
    private static readonly JsonEncodedText TypeInt = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText TypeDouble = JsonEncodedText.Encode("double");

    // The frame loop logs most events; a writer per thread spares it a new writer and buffer per event.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static byte[] Event(DateTime utc, string session, long seq, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var w = Begin(utc, session, seq, KindEvent);
        w.WriteString(NameKey, Clean(name));
        w.WriteStartArray(ParamsKey);
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString(NameKey, Clean(p.Name));
            switch (p.Kind)
            {
                case AnalyticsValueKind.Text:
                    w.WriteString(TypeKey, TypeString);
                    w.WriteString(ValueKey, Clean(p.Text));
                    break;
                case AnalyticsValueKind.Integer:
                    w.WriteString(TypeKey, TypeInt);
                    w.WriteNumber(ValueKey, p.Integer);
                    break;
                default:
                    w.WriteString(TypeKey, TypeDouble);
                    // JSON has no NaN or infinities; they are written as the text .NET gives them, still typed double.
                    if (double.IsFinite(p.Number)) w.WriteNumber(ValueKey, p.Number);
                    else w.WriteString(ValueKey, p.Number.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        return End(w);
    }

    /// <summary>A user property; a null value (the property cleared) is written as JSON null.</summary>
    public static byte[] UserProperty(DateTime utc, string session, long seq, string name, string? value)
    {
        var w = Begin(utc, session, seq, KindUserProperty);
        w.WriteString(NameKey, Clean(name));
        WriteNullable(w, value);
        return End(w);
    }

    public static byte[] UserId(DateTime utc, string session, long seq, string? id)
    {
        var w = Begin(utc, session, seq, KindUserId);
        WriteNullable(w, id);
        return End(w);
    }

    private static void WriteNullable(Utf8JsonWriter w, string? value)
    {
        if (value is null) w.WriteNull(ValueKey);
        else w.WriteString(ValueKey, Clean(value));
    }

    private static Utf8JsonWriter Begin(DateTime utc, string session, long seq, string kind)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var w = t_writer ??= new Utf8JsonWriter(buffer, WriterOptions);
        w.Reset(buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[24];
        FormatTime(utc, time);
        w.WriteString(TimeKey, time);
        w.WriteString(SessionKey, session);
        w.WriteNumber(SeqKey, seq);
        w.WriteString(KindKey, kind);
        return w;
    }

    /// <summary>yyyy-MM-ddTHH:mm:ss.fffZ, written by hand: a custom format string costs more than the rest of the line.</summary>
    private static void FormatTime(DateTime utc, Span<char> into)
    {
        Digits(into[..4], utc.Year);
        into[4] = '-';
        Digits(into.Slice(5, 2), utc.Month);
        into[7] = '-';
        Digits(into.Slice(8, 2), utc.Day);
        into[10] = 'T';
        Digits(into.Slice(11, 2), utc.Hour);
        into[13] = ':';
        Digits(into.Slice(14, 2), utc.Minute);
        into[16] = ':';
        Digits(into.Slice(17, 2), utc.Second);
        into[19] = '.';
        Digits(into.Slice(20, 3), utc.Millisecond);
        into[23] = 'Z';
    }

    private static void Digits(Span<char> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }

    private static byte[] End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        var written = t_buffer!.WrittenSpan;
        var line = new byte[written.Length + 1];
        written.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    /// <summary>A lone surrogate cannot be written as UTF-8; it becomes U+FFFD so the line stays valid and the event is kept.</summary>
    private static string Clean(string? text)
    {
        if (text is null) return "";
        foreach (var c in text)
        {
            if (char.IsSurrogate(c)) return ReplaceLoneSurrogates(text);
        }
        return text;
    }

    private static string ReplaceLoneSurrogates(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}
