/*
 * Describes currency being spent, using the same parameter builder as the earn event. A change to
 * CurrencyLogs therefore alters both events.
 */
namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>"spend_virtual_currency"; its item comes from the earn fields, as the event's schema has it.</summary>
public class OrvaneLogSpendVirtualCurrency : BaseOrvaneAnalyticLog
{
    public string virtual_currency_name = "";
    public string virtual_currency_id = "";
    public int value;
    public string placement = "";
    public string earn_item_type = "";
    public string earn_item_id = "";
    public int level;
    public string mode = "";

    public override string EventName => nameof(EventNameEnum.spend_virtual_currency);

    /// <summary>
    /// Arguments are passed by position and six of them are strings, so a swapped pair would still
    /// compile.
    /// </summary>
    public override List<LogParameter> GetParameters() => OrvaneLogEarnVirtualCurrency.CurrencyLogs(
        virtual_currency_name, virtual_currency_id, value, placement, earn_item_type, earn_item_id, level, mode);
}
