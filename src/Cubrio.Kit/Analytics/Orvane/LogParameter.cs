/*
 * Holds one named value for a typed event, together with its platform form and its debug texts.
 * Every constructor ends in the private one, which stores the fields and then builds the platform
 * form through the kernel parameter's shared builder. Nothing changes after construction, so that
 * form stays in step with the fields. Sending an event reads the platform form, while the display
 * methods format the fields separately for debug output.
 */
using System.Globalization;
using Cubrio.Platform.Services.Analytics;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>A typed event's parameter: the kernel's parameter plus the forms the debug output shows.</summary>
public sealed class LogParameter
{
    /// <summary>
    /// The slots of the other types get neutral values, so type must be checked before reading a
    /// value: 0 in intValue may just mean the parameter is a text.
    /// </summary>
    public LogParameter(string key, string value, int order = 0) : this(key, false, 0, 0f, value, ParamType.StringType, order) { }

    public LogParameter(string key, bool value, int order = 0) : this(key, value, 0, 0f, null, ParamType.BooleanType, order) { }

    public LogParameter(string key, int value, int order = 0) : this(key, false, value, 0f, null, ParamType.IntType, order) { }

    public LogParameter(string key, float value, int order = 0) : this(key, false, 0, value, null, ParamType.FloatType, order) { }

    public LogParameter(ParameterEnum key, string value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, bool value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, int value, int order = 0) : this(key.ToString(), value, order) { }

    public LogParameter(ParameterEnum key, float value, int order = 0) : this(key.ToString(), value, order) { }

    /// <summary>Sets every field as given; an unknown <paramref name="type"/> is rejected here.</summary>
    public LogParameter(string key, bool boolValue, int intValue, float floatValue, string? stringValue, ParamType type)
        : this(key, boolValue, intValue, floatValue, stringValue, type, 0) { }

    /// <summary>
    /// Takes order last and without a default, which keeps it distinct from the public constructor
    /// with the same first six arguments.
    /// </summary>
    private LogParameter(string key, bool boolValue, int intValue, float floatValue, string? stringValue, ParamType type, int order)
    {
        this.order = order;
        this.stringValue = stringValue;
        this.boolValue = boolValue;
        this.intValue = intValue;
        this.floatValue = floatValue;
        stringKey = key;
        this.type = type;
        // Must stay last, because the builder reads the key, type and values set above. An unknown
        // type throws here, so no such object is ever handed out.
        Param = CreateFirebaseParam();
    }

    /// <summary>
    /// Only stored: neither the platform form nor the texts below include it.
    /// </summary>
    public int order { get; }

    /// <summary>The value when the type is text; null for every other type.</summary>
    public string? stringValue { get; }

    public bool boolValue { get; }

    public int intValue { get; }

    public float floatValue { get; }

    public string stringKey { get; }

    public ParamType type { get; }

    /// <summary>The parameter as the analytics platform takes it, built once.</summary>
    public AnalyticsParameter Param { get; }

    /// <summary>
    /// The Analytics qualifier selects the kernel's class, as the plain name means this one here.
    /// </summary>
    private AnalyticsParameter CreateFirebaseParam() => Analytics.LogParameter.BuildParam(stringKey, type, stringValue, boolValue, intValue, floatValue);

    /// <summary>
    /// Names the type between key and value, in the invariant culture: key "speed" with 1.5f gives
    /// "speed:Float:1.5".
    /// </summary>
    public string GetDisplay() => type switch
    {
        ParamType.BooleanType => string.Format(CultureInfo.InvariantCulture, "{0}:Boolean:{1}", stringKey, boolValue),
        ParamType.StringType => stringKey + ":String:" + stringValue,
        ParamType.IntType => string.Format(CultureInfo.InvariantCulture, "{0}:Int:{1}", stringKey, intValue),
        ParamType.FloatType => string.Format(CultureInfo.InvariantCulture, "{0}:Float:{1}", stringKey, floatValue),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown parameter type"),
    };

    /// <summary>
    /// Leaves the type out: key "lives" with 3 gives "lives:3". The value is already text when it
    /// is formatted here, so its culture is the one ValueText uses.
    /// </summary>
    public string GetDisplayMinify() => type == ParamType.StringType
        ? stringKey + ":" + stringValue
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", stringKey, ValueText());

    /// <summary>
    /// Gives type and value without the key, such as "IntType:3".
    /// </summary>
    public string GetLog() => type + ":" + ValueText();

    /// <summary>
    /// Numbers follow the current culture, so 1.5f reads "1,5" where the comma is the decimal sign,
    /// unlike in GetDisplay.
    /// </summary>
    private string? ValueText() => type switch
    {
        ParamType.BooleanType => boolValue ? "True" : "False",
        ParamType.StringType => stringValue,
        ParamType.IntType => intValue.ToString(CultureInfo.CurrentCulture),
        ParamType.FloatType => floatValue.ToString(CultureInfo.CurrentCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown parameter type"),
    };
}
