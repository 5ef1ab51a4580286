/*
 * Starts a game through GameHarness and checks how the score text catches up with the score.
 * UpScoreTxt changes scoreInt at once, while the text climbs over later frames and scoreRuning
 * stays true until it arrives. The tests step the host and read text, best score and stored best
 * in between.
 */
using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

public class HudTests
{
    /// <summary>
    /// The expected steps fit an increment of points / 12 rounded down, but at least 1: 130 gives
    /// 10 and so 13 steps, while 5 gives 1 and so 5 steps.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(120, 12)]
    [InlineData(130, 13)]
    public void The_score_counts_up_in_twelfths_and_stops_exactly_on_the_total(int points, int steps)
    {
        var h = new GameHarness();
        var shown = new List<string>();
        var last = h.Hud.scoreTxt.Text.Version;
        h.Hud.UpScoreTxt(points);
        Assert.Equal(points, h.Hud.scoreInt);
        for (var i = 0; i < 600 && h.Hud.scoreRuning; i++)
        {
            h.Host.Frame();
            if (h.Hud.scoreTxt.Text.Version != last)
            {
                last = h.Hud.scoreTxt.Text.Version;
                shown.Add(h.Hud.scoreTxt.Text.ToString());
            }
        }
        Assert.Equal(steps, shown.Count);
        Assert.Equal(points.ToString(), shown[^1]);
    }

    [Fact]
    public void The_best_follows_the_count_up_and_is_stored_when_it_ends()
    {
        var h = new GameHarness(beforeStart: p => p.SetInt("best", 50));
        Assert.Equal(50, h.Hud.bestInt);
        h.Hud.UpScoreTxt(60);
        h.Host.RunUntil(() => h.Hud.bestInt > 50);
        // The shown best is already moving here, but the stored one keeps 50 until the count ends.
        Assert.Equal(50, Cubrio_Settings.GetBest);
        h.Host.RunUntil(() => !h.Hud.scoreRuning);
        Assert.Equal(60, h.Hud.bestInt);
        Assert.Equal(60, Cubrio_Settings.GetBest);
    }

    [Fact]
    public void Points_arriving_during_a_count_up_show_the_new_total_at_once_then_count_again()
    {
        var h = new GameHarness();
        h.Hud.UpScoreTxt(40);
        h.Host.RunFrames(20);
        h.Hud.UpScoreTxt(10);
        Assert.Equal("50", h.Hud.scoreTxt.Text.ToString());
        // 0.2 s later it counts again from the total before the new points.
        h.Host.RunFrames(10);
        Assert.Equal("50", h.Hud.scoreTxt.Text.ToString());
        h.Host.RunFrames(8);
        // The recount starts at 40, and 10 points move in steps of 1, so its first value is 41.
        Assert.Equal("41", h.Hud.scoreTxt.Text.ToString());
        h.Host.RunUntil(() => !h.Hud.scoreRuning);
        Assert.Equal("50", h.Hud.scoreTxt.Text.ToString());

        h.Hud.UpScoreTxt(0);
        Assert.False(h.Hud.scoreRuning);
        Assert.Equal(50, h.Hud.scoreInt);
    }
}
