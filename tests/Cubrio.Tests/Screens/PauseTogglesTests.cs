/*
 * Opens the pause panel with the P key and checks its switch rows through their caption, their
 * toggle's state, the knob's side and the track's colour. One test clicks each row twice from the
 * default preferences, and the other writes preferences before the start and only looks.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

public class PauseTogglesTests
{
    /// <summary>
    /// The caption is found by position, as the row's second child, so reordering a row's children
    /// breaks this helper.
    /// </summary>
    private static string Label(Cubrio.Platform.Engine.Node row) => row.Children[1].GetComponent<UiText>()!.Text.ToString();

    /// <summary>Which side the knob stands on, from where it is drawn.</summary>
    private static bool KnobRight(ToggleView toggle) => toggle.knob.AnchoredPosition.X > 0f;

    [Theory]
    [InlineData("Sound", "SOUND", true)]
    [InlineData("Music", "MUSIC", false)]
    [InlineData("Symbols", "SYMBOLS", false)]
    [InlineData("Motion", "MOTION", true)]
    public void Each_switch_row_names_its_thing_and_its_toggle_shows_the_state_and_flips_with_a_click(string row, string name, bool startsOn)
    {
        var h = new GameHarness();
        h.WaitForDeal();
        h.Press(Key.P, settleFrames: 30);
        var node = GameHarness.Find(h.Pause.group.Node, row);
        var toggle = node.GetComponent<ToggleView>()!;

        Assert.Equal(name, Label(node));
        Assert.Equal(startsOn, toggle.IsOn);
        Assert.Equal(startsOn, KnobRight(toggle));
        var startColour = toggle.track.Color;

        // The knob and the colour are read 30 frames after the click, so any movement must be over
        // by then.
        h.Click(node, settleFrames: 30);

        Assert.Equal(name, Label(node));
        Assert.Equal(!startsOn, toggle.IsOn);
        Assert.Equal(!startsOn, KnobRight(toggle));
        Assert.NotEqual(startColour, toggle.track.Color);

        // A second click must bring back the very colour recorded at the start, not just some
        // colour that differs from the flipped one.
        h.Click(node, settleFrames: 30);
        Assert.Equal(startsOn, toggle.IsOn);
        Assert.Equal(startsOn, KnobRight(toggle));
        Assert.Equal(startColour, toggle.track.Color);
    }

    [Fact]
    public void A_switch_stored_off_opens_the_panel_with_its_toggle_off()
    {
        var h = new GameHarness(beforeStart: p =>
        {
            p.SetInt("sound", 0);
            // Motion shows the reverse of its key: reduced motion stored as 1 puts the toggle off,
            // while Sound is off when its own key is 0.
            p.SetInt(PlayerOptions.ReducedMotionKey, 1);
        });
        h.WaitForDeal();
        h.Press(Key.P, settleFrames: 30);

        Assert.False(GameHarness.Find(h.Pause.group.Node, "Sound").GetComponent<ToggleView>()!.IsOn);
        Assert.False(KnobRight(GameHarness.Find(h.Pause.group.Node, "Sound").GetComponent<ToggleView>()!));
        Assert.False(GameHarness.Find(h.Pause.group.Node, "Motion").GetComponent<ToggleView>()!.IsOn);
    }
}
