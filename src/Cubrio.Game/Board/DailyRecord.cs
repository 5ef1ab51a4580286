using System.Globalization;
using Cubrio.Platform.Storage;

namespace Cubrio.Game.Board;

/// <summary>
/// The daily puzzle's record in the preference store: each day's best (whose key marks the day as played), the
/// days in a row played, and the puzzles played to their end. Days are UTC calendar days.
/// </summary>
public static class DailyRecord
{
    /// <summary>Followed by the day as yyyy-MM-dd: that day's best score, stored from the day's first start on.</summary>
    public const string BestKeyPrefix = "daily_best_";

    /// <summary>The days in a row, up to <see cref="LastDayKey"/>, on which the puzzle was played.</summary>
    public const string StreakKey = "daily_streak";

    /// <summary>The last day played, yyyy-MM-dd.</summary>
    public const string LastDayKey = "daily_last_day";

    /// <summary>Daily puzzles played to their game over.</summary>
    public const string PlayedKey = "daily_played";

    public static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static string BestKey(DateOnly day) => BestKeyPrefix + Format(day);

    /// <summary>The day's puzzle has been played (it is marked).</summary>
    public static bool Played(PreferenceStore store, DateOnly day) => store.HasKey(BestKey(day));

    public static int Best(PreferenceStore store, DateOnly day) => Math.Max(0, store.GetInt(BestKey(day), 0));

    public static int PuzzlesPlayed(PreferenceStore store) => Math.Max(0, store.GetInt(PlayedKey, 0));

    /// <summary>
    /// A day's puzzle starts: the day is marked, and the streak grows when the last day played was the day
    /// before, stays on a second start the same day, and starts again at 1 otherwise.
    /// </summary>
    public static void Started(PreferenceStore store, DateOnly day)
    {
        var key = BestKey(day);
        if (!store.HasKey(key)) store.SetInt(key, 0);
        var hasLast = ReadLastDay(store, out var last);
        if (hasLast && last == day) return;
        var streak = hasLast && last == day.AddDays(-1) ? Math.Max(0, store.GetInt(StreakKey, 0)) + 1 : 1;
        store.SetInt(StreakKey, streak);
        store.SetString(LastDayKey, Format(day));
    }

    /// <summary>A daily puzzle ended in a game over.</summary>
    public static void Finished(PreferenceStore store) => store.SetInt(PlayedKey, PuzzlesPlayed(store) + 1);

    /// <summary>The streak as it stands on <paramref name="today"/>: alive while its last day is today or yesterday, else 0.</summary>
    public static int CurrentStreak(PreferenceStore store, DateOnly today)
    {
        if (!ReadLastDay(store, out var last)) return 0;
        if (last != today && last != today.AddDays(-1)) return 0;
        return Math.Max(0, store.GetInt(StreakKey, 0));
    }

    /// <summary>The last day played; false when none is stored, or (with a log line) when what is stored is no day.</summary>
    private static bool ReadLastDay(PreferenceStore store, out DateOnly last)
    {
        var text = store.GetString(LastDayKey, "");
        if (TryParse(text, out last)) return true;
        if (text.Length > 0) Cubrio_Settings.Log.Warn($"{LastDayKey} holds '{(text.Length <= 40 ? text : text[..40] + "...")}', not a day; the streak counts from the next day played");
        return false;
    }

    /// <summary>
    /// The day's seed: the same number for every player on that day, on every machine and .NET version (so not
    /// a string hash), spread so that neighbouring days start the draw far apart.
    /// </summary>
    public static int Seed(DateOnly day)
    {
        // SplitMix64's finaliser over the day number.
        var z = (ulong)day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }
}
