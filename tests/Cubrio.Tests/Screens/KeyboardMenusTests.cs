/*
 * Answers the rate popup with key presses alone and checks the focused node's name along the way.
 * The steps form one chain: each press starts from the focus the one before it left.
 */
using Cubrio.Game.Board;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Screens;

public class KeyboardMenusTests
{
    [Fact]
    public void The_rate_popup_is_answered_from_the_keyboard_starting_on_its_close_button_not_on_a_star()
    {
        var h = new GameHarness();
        h.PlayToGameOver();
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
        h.Press(Key.Tab, settleFrames: 2);
        // The panel below has the focus first, so the popup has to take it over when it opens.
        Assert.Equal("TryAgain", h.Menus.Focus.Focused?.Node.Name);

        h.Canvas.ShowRatePopup();
        h.Host.RunSeconds(0.5);
        // An Enter meant for the game-over panel rates nothing.
        Assert.Equal("Close", h.Menus.Focus.Focused?.Node.Name);
        h.Press(Key.Down, settleFrames: 2);
        Assert.Equal("Star5", h.Menus.Focus.Focused?.Node.Name);
        h.Press(Key.Left, settleFrames: 2);
        Assert.Equal("Star4", h.Menus.Focus.Focused?.Node.Name);
        // This returns from Star4 to Star5, so Enter chooses the fifth star.
        h.Press(Key.Right, settleFrames: 2);
        h.Press(Key.Enter, settleFrames: 20);
        Assert.True(h.Canvas.popupRate!.submit.ActiveSelf, "choosing a star brings the submit button");

        h.Press(Key.Down, settleFrames: 2);
        Assert.Equal("Button", h.Menus.Focus.Focused?.Node.Name);
        h.Press(Key.Enter, settleFrames: 30);
        Assert.Equal(1, h.Prefs.GetInt("rate_inpopup_key"));
        // The whole sequence must open exactly one address.
        Assert.Single(((DesktopSystemServices)h.Engine.System).OpenedUrls);
    }
}
