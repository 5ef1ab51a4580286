using System.Globalization;

namespace Cubrio.Kit.Analytics;

public enum ParamType
{
    BooleanType,
    StringType,
    IntType,
    FloatType,
}

/// <summary>One event parameter: a name and a text, bool, int or float value.</summary>
public sealed class LogParameter
{
    public LogParameter(string key, string value, int order = 0) : this(key, ParamType.StringType, order) => stringValue = value;

    public LogParameter(string key, bool value, int order = 0) : this(key, ParamType.BooleanType, order) => boolValue = value;

    public LogParameter(string key, int value, int order = 0) : this(key, ParamType.IntType, order) => intValue = value;

    public LogParameter(string key, float value, int order = 0) : this(key, ParamType.FloatType, order) => floatValue = value;

    private LogParameter(string key, ParamType type, int order)
    {
        stringKey = key;
        this.type = type;
        this.order = order;
    }

    public int order { get; }

    public string? stringValue { get; }

    public bool boolValue { get; }

    public int intValue { get; }

    public float floatValue { get; }

    public string stringKey { get; }

    public ParamType type { get; }

    /// <summary>The value as the analytics platform receives it: text, a 64-bit integer, a double, or "True"/"False".</summary>
    public object PlatformValue => type switch
    {
        ParamType.StringType => stringValue ?? "",
        ParamType.IntType => (long)intValue,
        ParamType.FloatType => (double)floatValue,
        ParamType.BooleanType => boolValue ? "True" : "False",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown parameter type"),
    };

    public override string ToString() => type switch
    {
        ParamType.StringType => $"{stringKey}:String:{stringValue}",
        ParamType.IntType => string.Format(CultureInfo.InvariantCulture, "{0}:Int:{1}", stringKey, intValue),
        ParamType.FloatType => string.Format(CultureInfo.InvariantCulture, "{0}:Float:{1}", stringKey, floatValue),
        _ => string.Format(CultureInfo.InvariantCulture, "{0}:Boolean:{1}", stringKey, boolValue),
    };
}
