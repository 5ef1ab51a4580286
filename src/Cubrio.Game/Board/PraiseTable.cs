using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// How loudly a clearing drop is praised. Its strength counts the lines beyond the first and the clearing drops in a
/// row beyond the first, so a long combo of single lines climbs the same ladder as one big clear; the word, its size
/// and its colour all climb with it.
/// </summary>
public static class PraiseTable
{
    public static readonly string[] Words = ["Good", "Great", "Excellent", "Amazing", "Incredible", "Unbelievable"];

    /// <summary>Warm gold up to a hot pink: each step reads as more at a glance, and every one stands out on the navy board.</summary>
    private static readonly Color[] Colours =
    [
        Color.FromHex("#FFD45C"),
        Color.FromHex("#FFC23D"),
        Color.FromHex("#FFA63D"),
        Color.FromHex("#FF8A4C"),
        Color.FromHex("#FF6F7D"),
        Color.FromHex("#FF5FB4"),
    ];

    /// <param name="lines">Lines the drop cleared.</param>
    /// <param name="combo">Clearing drops in a row, this one included.</param>
    public static int Strength(int lines, int combo) => lines <= 0 ? 0 : lines - 1 + Math.Max(0, combo - 1);

    /// <summary>The word for a strength; null for a plain single line.</summary>
    public static string? WordFor(int strength) => strength <= 0 ? null : Words[Math.Min(strength, Words.Length) - 1];

    /// <summary>The word's size against the smallest: a tenth more per step.</summary>
    public static float ScaleFor(int strength) => 1f + 0.1f * Math.Clamp(strength - 1, 0, Words.Length - 1);

    public static Color ColourFor(int strength) => Colours[Math.Clamp(strength - 1, 0, Colours.Length - 1)];
}
