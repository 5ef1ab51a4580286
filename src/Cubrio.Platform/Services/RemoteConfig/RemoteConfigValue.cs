using System.Globalization;

namespace Cubrio.Platform.Services.RemoteConfig;

/// <summary>
/// One remote value and its conversions, done the way the remote-configuration service does them: a text
/// is true when it is "1", "true", "t", "yes", "y" or "on" (any case); a text that is not a number reads as 0.
/// </summary>
public sealed class RemoteConfigValue
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];

    public static readonly RemoteConfigValue Empty = new("", RemoteValueSource.Static);

    public RemoteConfigValue(string text, RemoteValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    public RemoteValueSource Source { get; }

    public string StringValue { get; }

    public long LongValue
    {
        get
        {
            var s = StringValue.Trim();
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            // Whole numbers written as doubles ("12.0", "1e3") read as their integer part, as the service does.
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue)
                : 0;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    public bool BooleanValue
    {
        get
        {
            var s = StringValue.Trim();
            foreach (var t in TrueTexts)
            {
                if (string.Equals(s, t, StringComparison.OrdinalIgnoreCase)) return true;
            }
            return false;
        }
    }

    /// <summary>A default handed in by the kit (text, int, long, double, float or bool) as the service stores it.</summary>
    public static RemoteConfigValue FromDefault(object value) => new(ToText(value), RemoteValueSource.Default);

    public static string ToText(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public override string ToString() => $"{StringValue} ({Source})";
}
