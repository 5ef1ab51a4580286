using System.Globalization;

namespace Cubrio.Kit.Analytics.Orvane;

/// <summary>Level start and end: level, mode, the phase within the level and what the level continued with.</summary>
public abstract class OrvaneLogLevelStartEndBase : OrvaneLogBasic
{
    public int phase;
    public string continue_with = "";

    /// <summary>The level as the user property shows it: "12" for the first phase, "12.3" for the third.</summary>
    /// <remarks>Reading it turns an unset phase (0 or below) into phase 1.</remarks>
    public virtual string SetUserPropertyLevel
    {
        get
        {
            if (phase <= 0)
            {
                phase = 1;
                return level.ToString(CultureInfo.InvariantCulture);
            }
            return phase == 1
                ? level.ToString(CultureInfo.InvariantCulture)
                : level.ToString(CultureInfo.InvariantCulture) + "." + phase.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual string ParameterLevelValue => SetUserPropertyLevel;

    public static int UserPropertyLevel
    {
        get => DummyLogParameterValueRetriever.UserPropertyLevel;
        set => DummyLogParameterValueRetriever.UserPropertyLevel = value;
    }

    public static string UserPropertyMode
    {
        get => DummyLogParameterValueRetriever.UserPropertyMode;
        set => DummyLogParameterValueRetriever.UserPropertyMode = value;
    }

    public override List<LogParameter> BaseLogs()
    {
        var list = base.BaseLogs();
        list.Add(new LogParameter(nameof(ParameterEnum.phase), phase));
        if (!string.IsNullOrEmpty(continue_with)) list.Add(new LogParameter(nameof(ParameterEnum.continue_with), continue_with));
        return list;
    }
}
