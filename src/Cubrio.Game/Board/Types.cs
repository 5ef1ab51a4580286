namespace Cubrio.Game.Board;

/// <summary>The piece kinds. Member names are written into the saved game, so they never change.</summary>
public enum Types
{
    O0 = 0,
    O1 = 1,
    O2 = 2,
    I0 = 3,
    I1 = 4,
    I2 = 5,
    I3 = 6,
    L0 = 7,
    L1 = 8,
    T0 = 9,
    T1 = 10,
    LB0 = 11,
    Z0 = 12,
    U0 = 13,
    Plus = 14,
    W = 15,
    New1 = 16,
    New2 = 17,
    New3 = 18,
    New4 = 19,
    New5 = 20,
    New6 = 21,
    New7 = 22,
    New8 = 23,
    New9 = 24,
    New10 = 25,
    New11 = 26,
    New12 = 27,
    New13 = 28,
    New14 = 29,
    New15 = 30,
    New16 = 31,
}

/// <summary>A difficulty row's label; nothing reads it.</summary>
public enum Level
{
    Level_1 = 0,
    Level_2,
    Level_3,
    Level_4,
    Level_5,
    Level_6,
    Level_7,
    Level_8,
    Level_9,
    Level_10,
    Level_11,
    Level_12,
    Level_13,
    Level_14,
    Level_15,
    Level_16,
}

/// <summary>
/// One row of the shape table. <see cref="grid"/> is read five cells per row: element j is the cell at
/// column offset j mod 5 and row offset j div 5, row 0 being the lowest row of the shape.
/// </summary>
public readonly record struct PattemInfor(Types type, bool[] grid);

/// <summary>One row of the difficulty table: it applies while the score is below <see cref="Score"/>.</summary>
public readonly record struct LevelData(Level level, int Score, int[] weight);
