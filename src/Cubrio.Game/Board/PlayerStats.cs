using System.Globalization;
using Cubrio.Game.Screens;
using Cubrio.Platform.Storage;

namespace Cubrio.Game.Board;

/// <summary>
/// The player's statistics as the preference store holds them. Games played and the best are the game's own
/// keys; the rest are kept under "stats_" keys by <see cref="PlayerStatsRecorder"/>.
/// </summary>
public static class PlayerStats
{
    /// <summary>The final scores of the latest games, oldest first, as decimals joined by ",".</summary>
    public const string LastScoresKey = "stats_last_scores";

    /// <summary>The longest run of drops in a row that each cleared a line.</summary>
    public const string LongestComboKey = "stats_longest_combo";

    public const int LastScoresKept = 20;

    /// <summary>Clears are counted by the lines one drop cleared: 1, 2, 3, and 4 or more together.</summary>
    public const int ClearSizes = 4;

    /// <summary>The keys of drops that cleared 1, 2, 3 and 4 or more lines, in that order.</summary>
    public static readonly string[] ClearKeys = ["stats_clears_1", "stats_clears_2", "stats_clears_3", "stats_clears_4plus"];

    /// <summary>Games played to their game over, as the game has counted them from its first start.</summary>
    public static int GamesPlayed(PreferenceStore store) => Math.Max(0, store.GetInt(Cubrio_LostScript.POST_SCORE_NUMBER_KEY, 0));

    /// <summary>The best score of the normal game (the daily puzzle keeps its own).</summary>
    public static int Best(PreferenceStore store) => Math.Max(0, store.GetInt(GameRecordKeys.Normal.Best, 0));

    /// <summary>Drops that cleared <paramref name="lines"/> lines at once; 4 counts 4 or more.</summary>
    public static int Clears(PreferenceStore store, int lines) => Math.Max(0, store.GetInt(ClearKeys[ClearIndex(lines)], 0));

    public static int LongestCombo(PreferenceStore store) => Math.Max(0, store.GetInt(LongestComboKey, 0));

    /// <summary>
    /// The latest final scores, oldest first, at most <see cref="LastScoresKept"/>. A token that is not a score is
    /// left out with a log line; the next game over writes the list back without it.
    /// </summary>
    public static List<int> LastScores(PreferenceStore store)
    {
        var scores = new List<int>(LastScoresKept + 1);
        foreach (var token in store.GetString(LastScoresKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var score)) scores.Add(score);
            else Cubrio_Settings.Log.Warn($"{LastScoresKey} holds '{Shorten(token)}', not a score; left out");
        }
        if (scores.Count > LastScoresKept) scores.RemoveRange(0, scores.Count - LastScoresKept);
        return scores;
    }

    /// <summary>The mean of the latest final scores, rounded; null before the first game over.</summary>
    public static int? AverageOfLast(PreferenceStore store)
    {
        var scores = LastScores(store);
        if (scores.Count == 0) return null;
        long sum = 0;
        foreach (var s in scores) sum += s;
        return (int)Math.Round((double)sum / scores.Count, MidpointRounding.AwayFromZero);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    internal static int ClearIndex(int lines) => Math.Clamp(lines, 1, ClearSizes) - 1;

    internal static void AddClear(PreferenceStore store, int lines)
    {
        var key = ClearKeys[ClearIndex(lines)];
        store.SetInt(key, Math.Max(0, store.GetInt(key, 0)) + 1);
    }

    internal static void AddFinalScore(PreferenceStore store, int score)
    {
        var scores = LastScores(store);
        scores.Add(Math.Max(0, score));
        if (scores.Count > LastScoresKept) scores.RemoveAt(0);
        store.SetString(LastScoresKey, string.Join(',', scores.Select(s => s.ToString(CultureInfo.InvariantCulture))));
    }
}
