using Cubrio.Game.Services;

namespace Cubrio.Game.Board;

/// <summary>Constants shared by the board and the tray, and the line-points table.</summary>
public static class GameDefine
{
    /// <summary>Drawing order of a dragged block.</summary>
    public const int selectingLayer = 5;

    /// <summary>Drawing order of a block at rest.</summary>
    public const int freeLayer = 0;

    /// <summary>Opacity of a tray piece that fits nowhere.</summary>
    public const float pattemDarkAlpha = 0.38f;

    /// <summary>Opacity of a tray piece that fits.</summary>
    public const float pattemLightAlpha = 1.0f;

    /// <summary>
    /// The score after a gain, held at <see cref="int.MaxValue"/>: a score that wrapped round would go
    /// negative, and the saved game would then hold a score its reader refuses.
    /// </summary>
    public static int AddPoints(int score, int points) => (int)Math.Clamp((long)score + points, int.MinValue, int.MaxValue);

    /// <summary>Line points of a drop that cleared <paramref name="numberLine"/> rows and columns.</summary>
    public static int GetScore(int numberLine) => numberLine switch
    {
        0 => 0,
        1 => (int)FireBaseController2.score_line_1_value,
        2 => (int)FireBaseController2.score_line_2_value,
        3 => (int)FireBaseController2.score_line_3_value,
        4 => (int)FireBaseController2.score_line_4_value,
        5 => (int)FireBaseController2.score_line_5_value,
        6 => (int)FireBaseController2.score_line_6_value,
        7 => (int)FireBaseController2.score_line_7_value,
        _ => 1000,
    };
}
