/*
 * Checks what the player sees when a web page is requested and the system does or does not open
 * it. ScriptedSystemServices records each request and returns a fixed answer. Game starts a
 * harness with it and a suitable play count, and PressPageButton walks to one of three buttons and
 * presses it. The tests then follow the toast notice, which should appear only after a failed
 * request.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

/// <summary>A system whose opener fails or works on demand, and remembers what it was asked to open.</summary>
internal sealed class ScriptedSystemServices(bool opens) : ISystemServices
{
    public List<string> Asked { get; } = [];

    public bool QuitRequested { get; private set; }

    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    public int SystemMemoryMb => 4096;

    /// <summary>
    /// The request is recorded whatever the answer, so tests can count attempts that failed too.
    /// </summary>
    public bool OpenUrl(string url)
    {
        Asked.Add(url);
        return opens;
    }

    public void Quit() => QuitRequested = true;
}

public class PageOpeningTests
{
    private const string Notice = "Could not open the page";

    /// <summary>Brings the game to the screen with the button and presses it through the pointer.</summary>
    private static void PressPageButton(GameHarness h, string button)
    {
        // Each route needs its own lead-in: privacy sits on the pause panel, rate us on the
        // game-over panel, and five stars on the rate popup, where the submit button appears only
        // after a star is chosen.
        switch (button)
        {
            case "privacy":
                h.WaitForDeal();
                h.Click(GameHarness.Find(h.Hud.Node, "PauseButton"), settleFrames: 30);
                h.Click(GameHarness.Find(h.Pause.Node, "Privacy"), settleFrames: 5);
                break;
            case "rate us":
                h.PlayToGameOver();
                Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 10));
                h.Click(GameHarness.Find(h.Lost.Node, "Rate"), settleFrames: 5);
                break;
            case "five stars":
                var popup = h.Canvas.popupRate!;
                h.PlayToGameOver();
                // Waits for the popup itself rather than for the GameOver state, then half a
                // second for it to finish opening.
                Assert.True(h.Host.RunUntil(() => popup.popup.ActiveSelf, 60 * 10));
                h.Host.RunSeconds(0.5);
                h.Click(popup.starList[4].Node);
                h.Click(popup.submit.GetComponentInChildren<UiButton>()!.Node, settleFrames: 5);
                break;
        }
    }

    /// <summary>A game whose first game over is the twentieth, where the rate popup comes, when the button is on it.</summary>
    private static GameHarness Game(ISystemServices system, string button) =>
        new(system: system, beforeStart: p => p.SetInt("timeplay", button == "five stars" ? 19 : 1));

    /// <summary>
    /// Looked up on each use, and only valid once a game has been built, since the toast belongs to
    /// the running game.
    /// </summary>
    private static ToastMessage Toast => ToastMessage.Current!;

    [Theory]
    [InlineData("privacy")]
    [InlineData("rate us")]
    [InlineData("five stars")]
    public void A_page_the_system_cannot_open_gets_a_short_notice_that_fades_by_itself(string button)
    {
        var system = new ScriptedSystemServices(opens: false);
        var h = Game(system, button);
        Assert.False(Toast.group.Node.ActiveInHierarchy);

        PressPageButton(h, button);

        // One press makes one request; a failure is not retried.
        Assert.Single(system.Asked);
        Assert.True(Toast.group.Node.ActiveInHierarchy);
        Assert.Equal(Notice, Toast.text.Text.ToString());
        Assert.Equal(1f, Toast.group.Alpha);
        // The notice is followed through its life: still opaque after 1.2 s, partly faded after
        // 1.8 s, and gone after 2.4 s, each counted from the frames that follow the press.
        h.Host.RunSeconds(1.2);
        Assert.True(Toast.group.Node.ActiveInHierarchy);
        Assert.Equal(1f, Toast.group.Alpha);
        h.Host.RunSeconds(0.6);
        Assert.InRange(Toast.group.Alpha, 0.01f, 0.99f);
        h.Host.RunSeconds(0.6);
        Assert.False(Toast.group.Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_page_that_opens_shows_no_notice()
    {
        var system = new ScriptedSystemServices(opens: true);
        var h = Game(system, "privacy");
        PressPageButton(h, "privacy");
        Assert.Single(system.Asked);
        // Ten more frames catch a notice that would come late.
        h.Host.RunFrames(10);
        Assert.False(Toast.group.Node.ActiveInHierarchy);
    }
}
