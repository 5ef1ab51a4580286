using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Platform.Systems;

namespace Cubrio.Game.Board;

/// <summary>
/// The piece data asset: the shape table, the difficulty table, and the weighted draw of a new tray
/// piece with its remotely switchable exception rule.
/// </summary>
public sealed class Cubrio_PattemTableObj
{
    /// <summary>Draws since the last reset; set to 0 at every game start.</summary>
    public static int count;

    internal static void ResetForNewProcess() => count = 0;

    public Cubrio_PattemTableObj(PattemInfor[] listPattemsInfor, LevelData[] levelData, RandomSource random)
    {
        this.listPattemsInfor = listPattemsInfor;
        this.levelData = levelData;
        Random = random;
    }

    public PattemInfor[] listPattemsInfor { get; }

    public LevelData[] levelData { get; }

    public RandomSource Random { get; set; }

    /// <summary>
    /// Whether the remotely switched exception rule may pick the piece. It is steered by the player's own play
    /// counters, so a draw that must be the same for every player (the daily puzzle) turns it off.
    /// </summary>
    public bool ExceptionsOn { get; set; } = true;

    /// <summary>The kind of one new tray piece for the current score.</summary>
    public Types GetFixedRandomType(int score)
    {
        if (ExceptionsOn && CheckException()) return GetTypeException();
        var row = levelData[^1];
        foreach (var candidate in levelData)
        {
            if (candidate.Score > score)
            {
                row = candidate;
                break;
            }
        }
        var i = RandomWeight(row.weight);
        return listPattemsInfor[i].type;
    }

    /// <summary>Counts the draw and tells whether it falls into the exception window.</summary>
    public bool CheckException()
    {
        count++;
        if (!FireBaseController2.is_get_pattern_exception_value) return false;
        var a = FireBaseController2.number_to_create_pattern_exception_value + 1;
        if (count < a) return false;
        if (count >= a + FireBaseController2.number_pattern_exception_value)
        {
            count = 1;
            return false;
        }
        if (Cubrio_Settings.GetTimePlay < 2) return false;
        var divisor = FireBaseController2.number_play_exception_value;
        long games = Cubrio_MainCanvasUI.timePlay;
        var remainder = divisor == 0 ? games : games % divisor;
        return remainder == 0;
    }

    public Types GetTypeException() => Random.Range(0, 6) switch
    {
        2 => Types.I2,
        3 or 4 => Types.I3,
        5 => Types.L1,
        _ => Types.O2,
    };

    /// <summary>
    /// Index picked by weight: the first whose running sum reaches r (so index 0 also wins r = 0,
    /// even at weight 0).
    /// </summary>
    public int RandomWeight(int[] list)
    {
        var total = 0;
        foreach (var w in list) total += w;
        var r = total <= 0 ? 0 : Random.Range(0, total);
        var sum = 0;
        for (var i = 0; i < list.Length; i++)
        {
            sum += list[i];
            if (sum >= r) return i;
        }
        return 0;
    }
}
