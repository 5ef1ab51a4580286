using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics;

/// <summary>Used when the game supplies no retriever: the level and mode last stored by a level start.</summary>
public sealed class DummyLogParameterValueRetriever : ILogParameterValueRetriever
{
    private const string LevelKey = "user_property_level";
    private const string ModeKey = "user_property_mode";
    private const string DefaultMode = "classic";

    public int Level => UserPropertyLevel;

    public string Mode => UserPropertyMode;

    public static int UserPropertyLevel
    {
        get => PlayerPrefs.GetInt(LevelKey, 0);
        set => PlayerPrefs.SetInt(LevelKey, value);
    }

    public static string UserPropertyMode
    {
        get => PlayerPrefs.GetString(ModeKey, DefaultMode);
        set => PlayerPrefs.SetString(ModeKey, value);
    }
}
