/*
 * Reports earned currency as eight parameters in a fixed order, built anew from the public fields
 * on each call. The layout sits in a static method that takes plain values, so other events in the
 * assembly can use it too.
 */
using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"earn_virtual_currency"; its item comes from the spend fields, as the event's schema has it.</summary>
public class OrvaneLogEarnVirtualCurrency : BaseOrvaneAnalyticLog
{
    public string virtual_currency_name = "";
    public string virtual_currency_id = "";
    public int value;
    public string placement = "";
    public string spend_item_type = "";
    public string spend_item_id = "";
    public int level;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.earn_virtual_currency);

    /// <summary>
    /// Arguments go by position and most are strings, so a swapped pair would still compile and
    /// send values under the wrong names.
    /// </summary>
    public override List<LogParameter> GetParameters() => CurrencyLogs(
        virtual_currency_name, virtual_currency_id, value, placement, spend_item_type, spend_item_id, level, mode);

    /// <summary>
    /// No parameter is left out: null text is sent as "", value stays a number and level 7 becomes
    /// the text "7".
    /// </summary>
    internal static List<LogParameter> CurrencyLogs(string name, string id, int value, string placement, string itemType, string itemId, int level, string mode) =>
    [
        new(nameof(ParameterEnum.virtual_currency_name), name ?? ""),
        new(nameof(ParameterEnum.virtual_currency_id), id ?? ""),
        new(nameof(ParameterEnum.value), value),
        new(nameof(ParameterEnum.placement), placement ?? ""),
        new(nameof(ParameterEnum.item_type), itemType ?? ""),
        new(nameof(ParameterEnum.item_id), itemId ?? ""),
        new(nameof(ParameterEnum.level), level.ToString(CultureInfo.InvariantCulture)),
        new(nameof(ParameterEnum.mode), mode ?? ""),
    ];
}
