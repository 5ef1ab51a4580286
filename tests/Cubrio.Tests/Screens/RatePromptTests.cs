/*
 * Checks when the rate popup interrupts a game over, and that it leaves the game-over panel
 * intact. Both tests seed the stored play count before the game starts, then play one game to its
 * end, which brings the count to the value under test.
 */
using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

public class RatePromptTests
{
    /// <summary>
    /// The game played here adds one: 39 becomes 40, a multiple of 20, and opens the popup; 38
    /// becomes 39 and does not. A stored rating blocks it even at 40.
    /// </summary>
    [Theory]
    [InlineData(39, 0, true)]
    [InlineData(38, 0, false)]
    [InlineData(39, 1, false)]
    public void The_rate_popup_opens_on_every_twentieth_game_until_the_player_has_rated(int playedBefore, int rated, bool opens)
    {
        var h = new GameHarness(beforeStart: p =>
        {
            p.SetInt("timeplay", playedBefore);
            p.SetInt("rate_inpopup_key", rated);
        });
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        // The popup may follow the state change by some frames, so the check waits before
        // deciding.
        h.Host.RunFrames(30);
        Assert.Equal(opens, h.Canvas.popupRate!.popup.ActiveSelf);
    }

    [Fact]
    public void A_popup_that_cuts_the_trophy_shake_short_leaves_the_trophy_at_rest_when_the_panel_returns()
    {
        var h = new GameHarness(beforeStart: p => p.SetInt("timeplay", 19));
        var popup = h.Canvas.popupRate!;
        var trophy = h.Lost.cupShaker!;
        var rect = trophy.rec!;
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => popup.popup.ActiveSelf, 60 * 10));
        // The popup came while the trophy was still away from its resting pose.
        Assert.True(trophy.Node.RotationZ != 0f || rect.AnchoredPosition != trophy.normalPos || trophy.Node.LocalScale.X != 1f);

        h.Host.RunSeconds(0.5);
        h.Click(GameHarness.Find(popup.pannel, "Close"), settleFrames: 40);

        Assert.False(popup.popup.ActiveSelf);
        Assert.True(h.Lost.group.Node.ActiveInHierarchy);
        // Rotation, position and scale are checked separately, because the shake can be cut off
        // with any of them displaced.
        Assert.Equal(0f, trophy.Node.RotationZ);
        Assert.Equal(trophy.normalPos, rect.AnchoredPosition);
        Assert.Equal((1f, 1f), (trophy.Node.LocalScale.X, trophy.Node.LocalScale.Y));
    }
}
