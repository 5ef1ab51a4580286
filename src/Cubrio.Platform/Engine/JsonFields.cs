using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Cubrio.Platform.Engine;

/// <summary>
/// The engine's JSON reader for configuration objects: members are matched to public fields and writable
/// properties by their exact name; members the object does not have are ignored, and fields the text
/// does not mention keep their values. The type's shape comes from a source-generated context (with
/// fields included), so nothing is looked up by reflection at run time and a native build reads the same.
/// </summary>
public static class JsonFields
{
    /// <summary>A new object filled from <paramref name="json"/>; throws <see cref="JsonException"/> on text that does not fit.</summary>
    public static T? FromJson<T>(string json, JsonTypeInfo<T> type) => JsonSerializer.Deserialize(json, type);

    /// <summary>
    /// Overwrites the members of <paramref name="target"/> named in the JSON object <paramref name="json"/>,
    /// one after another, so a member that does not fit stops the work with the earlier ones already written.
    /// </summary>
    public static void Overwrite<T>(string json, T target, JsonTypeInfo<T> type) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var property = Find(type, member.Name);
            if (property?.Set is not { } set) continue;
            set(target, JsonSerializer.Deserialize(member.Value, type.Options.GetTypeInfo(property.PropertyType)));
        }
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo type, string name)
    {
        foreach (var property in type.Properties)
            if (string.Equals(property.Name, name, StringComparison.Ordinal)) return property;
        return null;
    }
}
