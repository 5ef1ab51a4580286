namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>An event named at the call site, with the caller's own parameter list.</summary>
public class CustomOrvaneLog : BaseOrvaneAnalyticLog
{
    protected List<LogParameter>? _logs;
    protected string _name;

    public CustomOrvaneLog(string name, List<LogParameter>? logs = null)
    {
        _name = name;
        _logs = logs;
    }

    public CustomOrvaneLog(orvane_log_enum name, List<LogParameter>? logs = null) : this(name.ToString(), logs)
    {
    }

    public override string EventName => _name;

    public override List<LogParameter>? GetParameters() => _logs;
}
