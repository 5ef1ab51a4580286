/*
 * Reads and writes the game's persisted values through the one shared Store, each under its own
 * fixed key. Setters hand the value on without a range check. Integer getters go through ReadInt,
 * which writes the default under an absent key and then reads it back. Nothing is cached, so
 * replacing Store redirects every accessor at once.
 */
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Game.Board;

/// <summary>
/// Static accessors over the preference store. A getter stores its default on first read, so reading
/// a key creates it.
/// </summary>
public static class Cubrio_Settings
{
    private const string BestKey = "best";
    private const string SoundKey = "sound";
    private const string ContinueKey = "continue";
    private const string ContinueDataKey = "continuedata";
    private const string TimePlayKey = "timeplay";
    private const string TimePlayDurationKey = "timeplayduration";
    private const string DurationAvgKey = "durationavg";

    /// <summary>The store of the running engine; set when the game starts on it.</summary>
    public static PreferenceStore Store { get; set; } = new();

    /// <summary>The game's console log.</summary>
    public static Logger Log { get; set; } = Logger.Null;

    /// <summary>
    /// Ask before calling a getter if it matters whether a value was ever saved, since the getter
    /// itself creates the key.
    /// </summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetBest(int value) => Store.SetInt(BestKey, value);

    public static int GetBest => ReadInt(BestKey, 0);

    public static void SetSound(int value) => Store.SetInt(SoundKey, value);

    /// <summary>
    /// Starts at 1, while the other integers start at 0.
    /// </summary>
    public static int GetSound => ReadInt(SoundKey, 1);

    public static void SetContinue(int value) => Store.SetInt(ContinueKey, value);

    public static int GetContinue => ReadInt(ContinueKey, 0);

    public static void SetContinueData(string value) => Store.SetString(ContinueDataKey, value);

    public static string GetContinueData
    {
        get
        {
            if (!Store.HasKey(ContinueDataKey)) Store.SetString(ContinueDataKey, "");
            return Store.GetString(ContinueDataKey, "");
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
