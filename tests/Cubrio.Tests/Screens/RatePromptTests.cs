using Cubrio.Game.Board;

namespace Cubrio.Tests.Screens;

public class RatePromptTests
{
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
        h.Host.RunFrames(30);
        Assert.Equal(opens, h.Canvas.popupRate!.popup.ActiveSelf);
    }
}
