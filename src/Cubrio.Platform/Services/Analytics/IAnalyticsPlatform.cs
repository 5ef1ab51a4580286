namespace Cubrio.Platform.Services.Analytics;

/// <summary>What the analytics platform's dependency check answers.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>One event parameter as the platform takes it: a name with a text, 64-bit integer or double value.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, string? text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public string? Text { get; }

    public long Integer { get; }

    public double Number { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, value, 0, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Double, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Text => $"{Name}={Text}",
        AnalyticsValueKind.Integer => $"{Name}={Integer}",
        _ => FormattableString.Invariant($"{Name}={Number}"),
    };
}

public enum AnalyticsValueKind
{
    Text,
    Integer,
    Double,
}

/// <summary>The platform's own names for its standard events and parameters.</summary>
public static class AnalyticsNames
{
    public const string EventScreenView = "screen_view";
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventLevelUp = "level_up";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterScreenClass = "screen_class";
    public const string ParameterValue = "value";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterItemName = "item_name";
    public const string ParameterCharacter = "character";
    public const string ParameterLevel = "level";
}

/// <summary>
/// The analytics platform (events, user properties, installation id, push messaging, crash reporting).
/// Called by the kit's analytics service and its typed events. Asynchronous answers come back as tasks that
/// may complete on any thread; callers hand their continuation to the frame loop (<c>GameEngine.Post</c>).
/// </summary>
public interface IAnalyticsPlatform
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);

    void SetUserId(string? id);

    /// <summary>The installation identifier; may fail or be cancelled.</summary>
    Task<string> GetInstallationIdAsync();

    /// <summary>Push messaging: a registration token arrived (the token is a secret: never log or store it).</summary>
    event Action<string>? TokenReceived;

    /// <summary>Push messaging: a message arrived from the given sender.</summary>
    event Action<string>? MessageReceived;

    void CrashLog(string line);

    void CrashException(Exception exception);

    /// <summary>The user id crash reports carry. A platform without a crash reporter of its own ignores it.</summary>
    void SetCrashUserId(string? id)
    {
    }
}
