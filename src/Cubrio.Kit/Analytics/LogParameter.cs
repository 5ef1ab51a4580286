using System.Globalization;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Kit.Analytics;

/// <summary>One event parameter: a name and a text, bool, int or float value.</summary>
public sealed class LogParameter
{
    public LogParameter(string key, string value, int order = 0) : this(key, ParamType.StringType, order, stringValue: value) { }

    public LogParameter(string key, bool value, int order = 0) : this(key, ParamType.BooleanType, order, boolValue: value) { }

    public LogParameter(string key, int value, int order = 0) : this(key, ParamType.IntType, order, intValue: value) { }

    public LogParameter(string key, float value, int order = 0) : this(key, ParamType.FloatType, order, floatValue: value) { }

    public LogParameter(ParameterEnum key, string value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, bool value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, int value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, float value, int order = 0) : this(key.ToString(), value, order) { }

    private LogParameter(string key, ParamType type, int order, string? stringValue = null, bool boolValue = false, int intValue = 0, float floatValue = 0f)
    {
        this.order = order;
        this.stringValue = stringValue;
        this.boolValue = boolValue;
        this.intValue = intValue;
        this.floatValue = floatValue;
        stringKey = key;
        this.type = type;
        // Built once: the same parameter may be sent many times.
        Param = CreateFirebaseParam();
    }

    public int order { get; }

    /// <summary>The value when the type is text; null for every other type.</summary>
    public string? stringValue { get; }

    public bool boolValue { get; }

    public int intValue { get; }

    public float floatValue { get; }

    public string stringKey { get; }

    public ParamType type { get; }

    /// <summary>The parameter as the analytics platform takes it.</summary>
    public AnalyticsParameter Param { get; }

    /// <summary>The platform form's value alone: text, a 64-bit integer or a double.</summary>
    public object PlatformValue => Param.Kind switch
    {
        AnalyticsValueKind.Text => Param.Text ?? "",
        AnalyticsValueKind.Integer => Param.Integer,
        _ => Param.Number,
    };

    private AnalyticsParameter CreateFirebaseParam() => BuildParam(stringKey, type, stringValue, boolValue, intValue, floatValue);

    /// <summary>
    /// Text as text, int as a 64-bit integer, float widened to a double, bool as the text "True"/"False".
    /// Shared with the typed events' parameter so both reach the platform alike.
    /// </summary>
    internal static AnalyticsParameter BuildParam(string key, ParamType type, string? stringValue, bool boolValue, int intValue, float floatValue) => type switch
    {
        ParamType.StringType => AnalyticsParameter.Of(key, stringValue ?? ""),
        ParamType.IntType => AnalyticsParameter.Of(key, (long)intValue),
        ParamType.FloatType => AnalyticsParameter.Of(key, (double)floatValue),
        ParamType.BooleanType => AnalyticsParameter.Of(key, boolValue ? "True" : "False"),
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
