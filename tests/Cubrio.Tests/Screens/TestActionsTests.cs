/*
 * Starts the whole game with a simulated ad network and a fake analytics platform, opens the ad
 * inspector with the debug key and taps three of its action buttons. What the actions did is read
 * from the sent events, the log and a static ad setting.
 */
using Cubrio.Game.Services;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Tests.Fakes;
using Cubrio.Tests.Kit;

namespace Cubrio.Tests.Screens;

/// <summary>The maker's test actions, reached through the ad inspector's buttons behind the debug key.</summary>
public sealed class TestActionsTests
{
    [Fact]
    public void The_debug_key_opens_the_inspector_with_a_button_per_test_action_and_a_press_runs_it()
    {
        var network = new SimulatedAdNetwork();
        var analytics = new FakeAnalyticsPlatform();
        var game = new GameHarness(loadingScreen: true, services: new PlatformServices { Ads = network, Analytics = analytics });
        Assert.True(game.Host.RunUntil(() => Cubrio.Game.Screens.Cubrio_MainCanvasUI.IsLoaded, 60 * 20));
        game.Host.RunSeconds(3);

        game.Host.PressDebugKey();
        game.Host.RunFrames(2);
        Assert.True(network.InspectorOpen);
        var inspector = network.Overlay!.Inspector;
        // The labels come from the node names with the leading "Action " cut off, and their order
        // counts.
        Assert.Equal(["Play", "DisplayData", "LoadTestAds", "LogLastDay", "CheckBundle", "DisplayAllKeys", "LoadRequestAds"],
            inspector.ActionButtons.Select(b => b.Node.Name["Action ".Length..]));

        // Set to something other than the 50 expected below, so that check can pass only if one of
        // the presses writes the value.
        FireBaseController2.admob_intertitial_ratio_value = 100;
        foreach (var name in new[] { "Play", "DisplayData", "LoadTestAds" })
        {
            game.Host.Tap(AdmobFlowTests.ScreenOf(inspector.ActionButtons.Single(b => b.Node.Name == "Action " + name), network));
            game.Host.RunFrames(2);
        }

        // The game's own start sends level_up as well; the test parameter picks out the one sent
        // by an action.
        var levelUp = analytics.Events.First(e => e.Name == "level_up" && e.Has("test"));
        Assert.Equal("Play Game 1", levelUp.Text("test"));
        // The search starts after that first event, so the level_up in this list is a further one.
        // Events with other names are filtered out, since the running game may send its own in
        // between.
        Assert.Equal(["login", "progress", "post_score", "join_group", "level_up", "aa"],
            analytics.Events.SkipWhile(e => e != levelUp).Skip(1).Select(e => e.Name).Where(n => n is "login" or "progress" or "post_score" or "join_group" or "level_up" or "aa"));
        Assert.Contains(game.Log.Recent, l => l.Contains("Current Data:", StringComparison.Ordinal));
        Assert.Contains(game.Log.Recent, l => l.Contains("config_test_bool: False", StringComparison.Ordinal));
        Assert.Equal(50, FireBaseController2.admob_intertitial_ratio_value);
        Assert.True(network.InspectorOpen);
    }
}
