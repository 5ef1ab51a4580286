using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Game.Board;

/// <summary>
/// Static accessors over the preference store. A getter stores its default on first read, so reading
/// a key creates it.
/// </summary>
public static class Cubrio_Settings
{
    private const string SoundKey = "sound";
    private const string TimePlayKey = "timeplay";
    private const string TimePlayDurationKey = "timeplayduration";
    private const string DurationAvgKey = "durationavg";

    /// <summary>The store of the running engine; set when the game starts on it.</summary>
    public static PreferenceStore Store { get; set; } = new();

    /// <summary>The keys the current game's best and interrupted-game record live under; set at every game start.</summary>
    public static GameRecordKeys Record { get; set; } = GameRecordKeys.Normal;

    /// <summary>The game's console log.</summary>
    public static Logger Log { get; set; } = Logger.Null;

    /// <summary>
    /// Ask before calling a getter if it matters whether a value was ever saved, since the getter
    /// itself creates the key.
    /// </summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetBest(int value) => Store.SetInt(Record.Best, value);

    public static int GetBest => ReadInt(Record.Best, 0);

    public static void SetSound(int value) => Store.SetInt(SoundKey, value);

    /// <summary>
    /// Starts at 1, while the other integers start at 0.
    /// </summary>
    public static int GetSound => ReadInt(SoundKey, 1);

    public static void SetContinue(int value)
    {
        if (Record.Continue is { } key) Store.SetInt(key, value);
    }

    public static int GetContinue => Record.Continue is { } key ? ReadInt(key, 0) : 0;

    public static void SetContinueData(string value)
    {
        if (Record.ContinueData is { } key) Store.SetString(key, value);
    }

    public static string GetContinueData
    {
        get
        {
            if (Record.ContinueData is not { } key) return "";
            if (!Store.HasKey(key)) Store.SetString(key, "");
            return Store.GetString(key, "");
        }
    }

    public static void SetTimePlay(int value) => Store.SetInt(TimePlayKey, value);

    public static int GetTimePlay => ReadInt(TimePlayKey, 0);

    public static void SetTimePlayForDuration(int value) => Store.SetInt(TimePlayDurationKey, value);

    /// <summary>
    /// Number of games the stored mean covers. Cubrio_TimeCtr weights the old mean by it, so the
    /// two values must change or be reset together.
    /// </summary>
    public static int GetTimePlayForDuration => ReadInt(TimePlayDurationKey, 0);

    public static void SetDuration_Avg(int value) => Store.SetInt(DurationAvgKey, value);

    /// <summary>
    /// Mean in whole seconds: 2 games averaging 30 and a new one of 60 give (60 + 2 * 30) / 3 = 40.
    /// </summary>
    public static int GetDuration_Avg => ReadInt(DurationAvgKey, 0);

    private static int ReadInt(string key, int defaultValue)
    {
        if (!Store.HasKey(key)) Store.SetInt(key, defaultValue);
        return Store.GetInt(key, defaultValue);
    }
}
