using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Services;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Screens;

/// <summary>The level-up events of the game's start, from the loading screen on, with analytics answering late.</summary>
public sealed class LevelUpEventTests
{
    [Fact]
    public void A_game_start_sends_the_catalogues_level_up_with_its_level_and_connection_even_before_analytics_is_ready()
    {
        var analytics = new FakeAnalyticsPlatform { AnswerDependenciesAtOnce = false };
        var game = new GameHarness(loadingScreen: true, services: new PlatformServices { Analytics = analytics });
        Assert.True(game.Host.RunUntil(() => Cubrio_MainCanvasUI.IsLoaded && Cubrio_MainState.state == State.Ingame, 60 * 20));
        Assert.False(OrvaneAnalyticTracker.FirebaseReady);
        Assert.True(game.Host.RunUntil(() => analytics.PendingDependencyChecks > 0, 60 * 20));
        analytics.AnswerDependencyChecks();
        Assert.True(game.Host.RunUntil(() => OrvaneAnalyticTracker.FirebaseReady, 60 * 20));
        // The queue is flushed a few seconds after analytics is ready.
        game.Host.RunSeconds(6);

        var levelUps = analytics.Events.Where(e => e.Name == "level_up").ToList();
        Assert.Equal(["Play Game 2", "Replay Game 1"], levelUps.Select(e => e.Has("game_play") ? e.Text("game_play") : e.Text("game_replay")));
        // The level the game's level events count, as the catalogue's event carries it.
        var level = Cubrio.Game.Services.OrvaneScript.PlayTimes;
        Assert.All(levelUps, e => Assert.Equal((level.ToString(System.Globalization.CultureInfo.InvariantCulture), "wifi"), (e.Text("level"), e.Text("network_connect_type"))));
    }
}
