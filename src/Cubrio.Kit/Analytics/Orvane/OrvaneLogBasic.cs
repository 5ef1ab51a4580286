namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>An event that starts with the player's level and game mode.</summary>
public abstract class OrvaneLogBasic : BaseOrvaneAnalyticLog
{
    public int level;
    public string mode = "classic";

    public virtual List<LogParameter> BaseLogs()
    {
        var list = new List<LogParameter> { new(nameof(ParameterEnum.level), level) };
        if (!string.IsNullOrEmpty(mode)) list.Add(new LogParameter(nameof(ParameterEnum.mode), mode));
        return list;
    }
}
