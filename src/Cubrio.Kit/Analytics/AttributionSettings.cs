namespace Cubrio.Kit.Analytics;

/// <summary>
/// The attribution service's per-app configuration: the developer key and the store's application id.
/// Read from the environment (<see cref="DevKeyVariable"/>, <see cref="AppIdVariable"/>) or given by the
/// program; without either, the placeholders below, which no attribution service accepts. The key is a
/// secret: its text form shows at most its last four characters.
/// </summary>
public sealed record AttributionSettings(string DevKey, string AppId)
{
    public const string DevKeyVariable = "CUBRIO_ATTRIBUTION_DEV_KEY";
    public const string AppIdVariable = "CUBRIO_ATTRIBUTION_APP_ID";

    /// <summary>Shaped like a real key (22 letters and digits) so the start-up path runs, but not one.</summary>
    public const string PlaceholderDevKey = "CubrioPlaceholderKey00";

    public const string PlaceholderAppId = "com.cubrio.placeholder";

    public static AttributionSettings Placeholder => new(PlaceholderDevKey, PlaceholderAppId);

    /// <summary>The variables' values where set and not blank, else the placeholders.</summary>
    public static AttributionSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        return new AttributionSettings(Value(read(DevKeyVariable)) ?? PlaceholderDevKey, Value(read(AppIdVariable)) ?? PlaceholderAppId);
    }

    private static string? Value(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    /// <summary>What a log line may say about a key: whether it is set, and its last four characters.</summary>
    public static string DescribeKey(string? key) => key switch
    {
        null or "" => "no developer key",
        PlaceholderDevKey => "the placeholder developer key",
        { Length: <= 8 } => "a developer key",
        _ => "a developer key ending in " + key[^4..],
    };

    // The generated text would print the key.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("DevKey = ").Append(DescribeKey(DevKey)).Append(", AppId = ").Append(AppId);
        return true;
    }
}
