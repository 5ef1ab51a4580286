using System.Text.Json;

namespace Cubrio.Game.Services;

/// <summary>The cross-promotion formats take every value as its text form.</summary>
internal static class JsonText
{
    /// <summary>A string as it is, null as empty text, anything else as its JSON text.</summary>
    public static string Of(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };

    /// <summary>The text of an object's member, or <paramref name="fallback"/> when it has none.</summary>
    public static string Member(JsonElement data, string name, string fallback) =>
        data.TryGetProperty(name, out var value) ? Of(value) : fallback;
}
