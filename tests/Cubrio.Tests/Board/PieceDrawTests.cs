/*
 * Checks how pieces are chosen and scored: the parsing of the piece table, the weighted draw by
 * score, the exception rule that overrides some draws, and the points for cleared lines. Most draw
 * tests get a Cubrio_PattemTableObj from Table, which joins the built-in table to a seeded random
 * source, so a run can be repeated. Flags, the settings store and the draw counter are static and
 * outlive a test. Tests that change the flags or the store therefore save them first and put them
 * back in a finally block, and the counter is set to 0 before each counted phase.
 */
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Board;

public class PieceDrawTests
{
    private static Cubrio_PattemTableObj Table(int seed = 1)
    {
        var (shapes, levels) = PieceTable.LoadBuiltIn();
        return new Cubrio_PattemTableObj(shapes, levels, new RandomSource(seed));
    }

    /// <summary>
    /// Weights and shapes are parallel: weight[i] of a level belongs to shapes[i], so each level
    /// needs as many weights as there are shapes.
    /// </summary>
    [Fact]
    public void The_built_in_table_has_every_kind_with_the_fixed_footprints()
    {
        var (shapes, levels) = PieceTable.LoadBuiltIn();
        Assert.Equal(Enum.GetValues<Types>().Length, shapes.Length);
        Assert.True(levels.Length >= 6);
        Assert.All(levels, l => Assert.Equal(shapes.Length, l.weight.Length));

        // Turns a footprint into the flat indexes of its filled cells. Rows are 5 wide, so 0, 1,
        // 5, 6 is a two by two square and 0, 1, 2 is a bar of three in the first row.
        static int[] Cells(PattemInfor p) => p.grid.Select((b, j) => b ? j : -1).Where(j => j >= 0).ToArray();
        Assert.Equal([0, 1, 5, 6], Cells(shapes.Single(s => s.type == Types.O1)));
        Assert.Equal([0, 1, 2], Cells(shapes.Single(s => s.type == Types.I1)));
        // The very first level deals only friendly pieces of at most four blocks.
        var first = levels[0];
        // The weight is attached by index before the filter, because dropping the zero weights
        // first would shift the indexes.
        Assert.All(shapes.Select((s, i) => (s, w: first.weight[i])).Where(x => x.w > 0), x => Assert.True(x.s.grid.Count(b => b) <= 4, $"{x.s.type}"));
    }

    /// <summary>
    /// Each text has a single fault and the message must name the piece at fault. The last text is
    /// well formed for O0, but the table must hold a footprint for the other kinds too, and O1 is
    /// the one reported.
    /// </summary>
    [Theory]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights 1 2\n#\n", "piece O0: has 2 weights but there are 1 levels")]
    [InlineData("levels Level_1\nbelow 10\npiece Q9 weights 1\n#\n", "piece Q9: is not a piece kind")]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights 1\n#x\n", "piece O0: footprint row '#x' may only hold '#' and '.'")]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights 1\n######\n", "piece O0: footprint row '######' is wider than 5")]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights a\n#\n", "piece O0: weight 'a' is not a whole number")]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights 1\n#\n\npiece O0 weights 1\n#\n", "piece O0: the piece is listed twice")]
    [InlineData("levels Level_1\nbelow 10\npiece O0 weights 1\n#\n", "no footprint for O1")]
    public void A_malformed_table_names_the_entry(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => PieceTable.Parse(text));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_level_without_a_one_block_piece_is_refused()
    {
        // Only the first number differs from the built-in row (8 becomes 0), so Level_1 alone
        // loses its one-block piece.
        var text = PieceTable_WithO0Weights("0 6 5 4 3 3 3");
        var ex = Assert.Throws<FormatException>(() => PieceTable.Parse(text));
        Assert.Contains("Level_1 gives no weight to a one-block piece", ex.Message);
    }

    private static string PieceTable_WithO0Weights(string weights)
    {
        using var s = typeof(PieceTable).Assembly.GetManifestResourceStream("Cubrio.PieceTable.txt")!;
        var text = new StreamReader(s).ReadToEnd();
        // The replacement needs the exact row, spaces included. If the built-in row changes,
        // nothing is replaced, the table parses and the test above fails for want of an exception.
        return text.Replace("piece O0    weights 8 6 5 4 3 3 3", "piece O0    weights " + weights, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { 0, 5 }, 0, 0)]
    [InlineData(new[] { 0, 5 }, 1, 1)]
    [InlineData(new[] { 3, 3 }, 3, 0)]
    [InlineData(new[] { 3, 3 }, 4, 1)]
    [InlineData(new[] { 0, 0 }, 0, 0)]
    public void The_weighted_pick_returns_the_first_index_whose_running_sum_reaches_r(int[] weights, int r, int expected)
    {
        // Find a seed whose first draw in [0, total) is r, then check the pick.
        var total = weights.Sum();
        // A total of 0 accepts seed 0 without drawing. The check relies on RandomWeight making the
        // same Range(0, total) call as its first draw: with weights 3 and 3, r = 3 stays at index
        // 0 (sum 3) and r = 4 moves on to index 1 (sum 6).
        var seed = Enumerable.Range(0, 10_000).First(s => total == 0 || new RandomSource(s).Range(0, total) == r);
        var table = Table(seed);
        Assert.Equal(expected, table.RandomWeight(weights));
    }

    [Fact]
    public void The_difficulty_row_is_the_first_whose_score_is_above_the_current_score()
    {
        var (all, _) = PieceTable.LoadBuiltIn();
        var shapes = new[] { all.Single(s => s.type == Types.O0), all.Single(s => s.type == Types.I1) };
        // The first row can give only O0, while the second gives I1 in nearly each draw. Seeing I1
        // at all therefore shows that the second row was used, as for scores 100 and 5000 below.
        var levels = new[]
        {
            new LevelData(Level.Level_1, 100, [1, 0]),
            new LevelData(Level.Level_2, 200, [1, 1000]),
        };
        var table = new Cubrio_PattemTableObj(shapes, levels, new RandomSource(3));
        var saved = FireBaseController2.is_get_pattern_exception_value;
        // Kept off so that the kind depends on the weights alone.
        FireBaseController2.is_get_pattern_exception_value = false;
        try
        {
            Assert.All(Enumerable.Range(0, 50).Select(_ => table.GetFixedRandomType(99)), t => Assert.Equal(Types.O0, t));
            // Exactly the row's score selects the next row; past the last row, the last row.
            Assert.Contains(Types.I1, Enumerable.Range(0, 50).Select(_ => table.GetFixedRandomType(100)));
            Assert.Contains(Types.I1, Enumerable.Range(0, 50).Select(_ => table.GetFixedRandomType(5000)));
        }
        finally
        {
            FireBaseController2.is_get_pattern_exception_value = saved;
        }
    }

    [Fact]
    public void The_exception_rule_takes_draws_16_to_18_of_every_third_game_and_cycles_every_18()
    {
        var saved = (FireBaseController2.is_get_pattern_exception_value, Cubrio_Settings.Store, Cubrio_MainCanvasUI.timePlay);
        try
        {
            // The window and the cycle are the remote defaults, whatever an earlier test switched them to.
            GameProcessState.Reset();
            // A fresh store keeps the play counts set here out of the one that was in place
            // before.
            Cubrio_Settings.Store = new PreferenceStore();
            Cubrio_Settings.SetTimePlay(5);
            var table = Table();

            FireBaseController2.is_get_pattern_exception_value = false;
            Cubrio_PattemTableObj.count = 0;
            // With the flag off no draw is taken, yet each call still counts: 40 calls leave 40,
            // with no restart after 18.
            Assert.DoesNotContain(true, Enumerable.Range(0, 40).Select(_ => table.CheckException()));
            Assert.Equal(40, Cubrio_PattemTableObj.count);

            FireBaseController2.is_get_pattern_exception_value = true;
            Cubrio_MainCanvasUI.timePlay = 3;
            Cubrio_PattemTableObj.count = 0;
            // The range starts at 1, so the values that pass the filter are the draw numbers
            // themselves. Draw 34 is a hit because 34 - 18 = 16.
            var hits = Enumerable.Range(1, 40).Where(_ => table.CheckException()).ToArray();
            // Draws 16-18; draw 19 resets the counter and counts as draw 1 of the next cycle of 18.
            Assert.Equal([16, 17, 18, 34, 35, 36], hits);

            Cubrio_MainCanvasUI.timePlay = 4;
            Cubrio_PattemTableObj.count = 0;
            Assert.DoesNotContain(true, Enumerable.Range(0, 40).Select(_ => table.CheckException()));

            // The game number is back at 3, which gave hits above, so the lower stored play count
            // is what stops the rule now.
            Cubrio_Settings.SetTimePlay(1);
            Cubrio_MainCanvasUI.timePlay = 3;
            Cubrio_PattemTableObj.count = 0;
            Assert.DoesNotContain(true, Enumerable.Range(0, 40).Select(_ => table.CheckException()));
        }
        finally
        {
            (FireBaseController2.is_get_pattern_exception_value, Cubrio_Settings.Store, Cubrio_MainCanvasUI.timePlay) = saved;
        }
    }

    [Fact]
    public void Exception_kinds_come_in_the_documented_shares()
    {
        var table = Table(11);
        var counts = Enumerable.Range(0, 6000).Select(_ => table.GetTypeException()).GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());
        // The keys are sorted by enum value, so the expected kinds stand in that order. The
        // equality also rules out a fifth kind.
        Assert.Equal([Types.O2, Types.I2, Types.I3, Types.L1], counts.Keys.Order());
        // About a third of 6000 draws each for O2 and I3 (2000) and a sixth each for I2 and L1
        // (1000), with wide margins.
        Assert.InRange(counts[Types.O2], 1700, 2300);
        Assert.InRange(counts[Types.I3], 1700, 2300);
        Assert.InRange(counts[Types.I2], 800, 1200);
        Assert.InRange(counts[Types.L1], 800, 1200);
    }

    /// <summary>
    /// From 8 lines on the points stay at 1000, and a negative count gets the same value.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(7, 500)]
    [InlineData(8, 1000)]
    [InlineData(12, 1000)]
    [InlineData(-1, 1000)]
    public void Line_points_follow_the_table(int lines, int points) => Assert.Equal(points, GameDefine.GetScore(lines));

    [Fact]
    public void Remote_line_points_use_their_low_32_bits()
    {
        var saved = FireBaseController2.score_line_3_value;
        try
        {
            FireBaseController2.score_line_3_value = 80;
            Assert.Equal(80, GameDefine.GetScore(3));
            // 2^32 + 7 has only the 7 in its low 32 bits, so the cast to int gives 7. The points
            // for 8 lines do not depend on this setting.
            FireBaseController2.score_line_3_value = (1L << 32) + 7;
            Assert.Equal(7, GameDefine.GetScore(3));
            Assert.Equal(1000, GameDefine.GetScore(8));
        }
        finally
        {
            FireBaseController2.score_line_3_value = saved;
        }
    }
}
