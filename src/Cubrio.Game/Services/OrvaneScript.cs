/*
 * Posts a level event at each end of a game, numbering it with the stored play count. Neither log
 * method changes that count, so a start and its end carry the same level only if PlayTimes isn't
 * set between them.
 */
using Cubrio.Game.Board;
using Cubrio.Kit.Analytics.Orvane;

namespace Cubrio.Game.Services;

/// <summary>Turns game starts and game ends into level events, and keeps their counters.</summary>
public static class OrvaneScript
{
    private const string PlayTimesKey = "PlayTimes";
    private const string BestScoreKey = "BestScore";
    private const string Mode = "classic";

    public static int PlayTimes
    {
        get => Cubrio_Settings.Store.GetInt(PlayTimesKey, 0);
        set => Cubrio_Settings.Store.SetInt(PlayTimesKey, value);
    }

    public static int BestScore
    {
        get => Cubrio_Settings.Store.GetInt(BestScoreKey, 0);
        set => Cubrio_Settings.Store.SetInt(BestScoreKey, value);
    }

    /// <summary>
    /// With no count stored yet, the level sent is 0.
    /// </summary>
    public static void LogStartLevel()
    {
        var level = PlayTimes;
        new OrvaneLogLevelStart { level = level, mode = Mode }.Post(false, false);
        Cubrio_Settings.Log.Debug("LogStartLevel" + level);
    }

    public static void LogLevelEnd(string loseCause, int playTime, int score)
    {
        // Raised before the event is built, so highest_score already includes this game: a stored
        // 900 and a score of 1200 send 1200, while a score of 700 sends 900 and writes nothing.
        if (BestScore < score) BestScore = score;
        var level = PlayTimes;
        new OrvaneLogLevelEnd
        {
            level = level,
            mode = Mode,
            score = score,
            highest_score = BestScore,
            success = false,
            lose_cause = loseCause,
            play_time = playTime,
        }.Post(false, false);
        Cubrio_Settings.Log.Debug("LogLevelEnd" + level);
    }
}
