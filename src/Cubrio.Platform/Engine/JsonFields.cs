using System.Reflection;
using System.Text.Json;

namespace Cubrio.Platform.Engine;

/// <summary>
/// The engine's JSON reader for configuration objects: members are matched to public fields and writable
/// properties by their exact name; members the object does not have are ignored, and fields the text
/// does not mention keep their values.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>A new object filled from <paramref name="json"/>; throws <see cref="JsonException"/> on text that does not fit.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Overwrites the members of <paramref name="target"/> named in the JSON object <paramref name="json"/>,
    /// one after another, so a member that does not fit stops the work with the earlier ones already written.
    /// </summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
        var type = target.GetType();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var field = type.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null && !field.IsInitOnly)
            {
                field.SetValue(target, member.Value.Deserialize(field.FieldType, Options));
                continue;
            }
            var property = type.GetProperty(member.Name, BindingFlags.Public | BindingFlags.Instance);
            if (property is { CanWrite: true } && property.GetIndexParameters().Length == 0)
                property.SetValue(target, member.Value.Deserialize(property.PropertyType, Options));
        }
    }
}
