/*
 * Compares events, user properties and user ids with fixed limits and logs what breaks them,
 * changing and returning nothing to the caller. The Check methods choose the rules, NameProblem
 * judges the form of event, parameter and property names alike, and Flag lets each combination of
 * name, rule and detail reach the log once. Both sets that remember earlier calls live as long as
 * the object and are touched only under one lock, so concurrent checks do not corrupt them.
 */
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// Flags in the log what the real analytics service would drop (it drops, it never truncates), once per
/// name and rule, so a faulty event shows up on the desktop without flooding the log. It only reports:
/// the caller records the event unchanged, as the kit expects the platform to take it.
/// </summary>
internal sealed class AnalyticsLimits(Logger log)
{
    public const int MaxEventNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxParameterNameLength = 40;
    public const int MaxTextValueLength = 100;
    public const int MaxUserProperties = 25;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;
    public const int MaxUserIdLength = 256;

    /// <summary>
    /// Compared with case and with the underscore included: 'ga_start' is refused, 'game_start' and
    /// 'GA_start' are not.
    /// </summary>
    private static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    // Names the service keeps for itself; an event sent under one is dropped and an error event logged instead.
    private static readonly HashSet<string> ReservedEventNames = new(
    [
        "ad_activeview", "ad_click", "ad_exposure", "ad_query", "ad_reward", "adunit_exposure", "app_background",
        "app_clear_data", "app_exception", "app_remove", "app_store_refund", "app_store_subscription_cancel",
        "app_store_subscription_convert", "app_store_subscription_renew", "app_update", "app_upgrade",
        "dynamic_link_app_open", "dynamic_link_app_update", "dynamic_link_first_open", "error", "first_open",
        "first_visit", "in_app_purchase", "notification_dismiss", "notification_foreground", "notification_open",
        "notification_receive", "os_update", "session_start", "session_start_with_rollout", "user_engagement",
    ], StringComparer.Ordinal);

    private static readonly HashSet<string> ReservedUserPropertyNames = new(
        ["first_open_time", "first_visit_time", "last_deep_link_referrer", "user_id", "first_open_after_install"],
        StringComparer.Ordinal);

    /// <summary>
    /// Detail is the parameter's name for the two rules on single parameters and null for the rest,
    /// so two faulty parameters of one event get a warning each.
    /// </summary>
    private readonly HashSet<(string Name, string Rule, string? Detail)> _flagged = [];
    /// <summary>
    /// Distinct property names seen so far, faulty ones included, as CheckUserProperty adds
    /// whatever name it is given.
    /// </summary>
    private readonly HashSet<string> _userPropertyNames = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public void CheckEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (NameProblem(name, MaxEventNameLength) is { } problem) Flag(name, "name", null, $"would drop event '{name}': its name {problem}");
        else if (ReservedEventNames.Contains(name)) Flag(name, "reserved", null, $"would drop event '{name}' (a name it reserves) and log an error event instead");
        // The surplus is only counted: 27 parameters report 2, and the loop below still checks all
        // 27.
        if (parameters.Length > MaxParameters)
            Flag(name, "count", null, $"would drop {parameters.Length - MaxParameters} of the {parameters.Length} parameters of event '{name}' (it keeps at most {MaxParameters})");
        foreach (var p in parameters)
        {
            // A null name is judged as an empty one, so unnamed parameters of one event share a
            // single warning.
            var pname = p.Name ?? "";
            if (NameProblem(pname, MaxParameterNameLength) is { } pproblem)
                Flag(name, "param-name", pname, $"would drop parameter '{pname}' of event '{name}': its name {pproblem}");
            if (p.Kind == AnalyticsValueKind.Text && p.Text is { Length: > MaxTextValueLength } text)
                Flag(name, "param-text", pname, $"would drop parameter '{pname}' of event '{name}': its text has {text.Length} characters (at most {MaxTextValueLength})");
        }
    }

    public void CheckUserProperty(string name, string? value)
    {
        if (NameProblem(name, MaxUserPropertyNameLength) is { } problem) Flag(name, "up-name", null, $"would drop user property '{name}': its name {problem}");
        else if (ReservedUserPropertyNames.Contains(name)) Flag(name, "up-reserved", null, $"would drop user property '{name}' (a name it reserves)");
        if (value is { Length: > MaxUserPropertyValueLength })
            Flag(name, "up-value", null, $"would drop user property '{name}': its value has {value.Length} characters (at most {MaxUserPropertyValueLength})");
        bool over;
        // Add is false for a name seen before, so only a new name can go over: the 25th makes the
        // count 25 and passes, the 26th makes it 26 and is flagged. Add and Count share one lock
        // so that another thread's name cannot slip in between.
        lock (_lock) over = _userPropertyNames.Add(name) && _userPropertyNames.Count > MaxUserProperties;
        if (over) Flag(name, "up-count", null, $"would drop user property '{name}': it keeps at most {MaxUserProperties} user properties per app");
    }

    public void CheckUserId(string? id)
    {
        // The key holds no id, so only the first overlong one is logged; exactly 256 characters
        // still pass.
        if (id is { Length: > MaxUserIdLength }) Flag("", "user-id", null, $"would drop the user id: it has {id.Length} characters (at most {MaxUserIdLength})");
    }

    /// <summary>What is wrong with an event, parameter or user-property name, or null when the service takes it.</summary>
    public static string? NameProblem(string name, int maxLength)
    {
        // The first rule broken is the one reported, and this check has to lead because name[0]
        // would throw on an empty string.
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name.Length > maxLength) return $"has {name.Length} characters (at most {maxLength})";
        if (!char.IsLetter(name[0])) return "does not start with a letter";
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_') return $"has a character other than a letter, digit or underscore ('{c}')";
        }
        foreach (var prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return $"starts with the reserved prefix '{prefix}'";
        }
        return null;
    }

    private void Flag(string name, string rule, string? detail, string message)
    {
        lock (_lock)
        {
            // Add returns false for a combination already flagged, which ends the call before the
            // log. The warning is written after the lock is released, so a slow log does not hold
            // up other checks.
            if (!_flagged.Add((name, rule, detail))) return;
        }
        log.Warn($"analytics: the analytics service {message}; recorded here unchanged");
    }
}
