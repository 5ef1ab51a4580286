using System.Diagnostics;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Storage;
using Cubrio.Tests.Fakes;
using Cubrio.Tests.Platform;

namespace Cubrio.Tests.Services;

/// <summary>The maker's loop, end to end: a score table served over HTTP changes what a cleared line scores.</summary>
public sealed class RemoteTuningTests
{
    /// <summary>A launch through the loading screen with real remote configuration over HTTP, until its settings are read.</summary>
    private static GameHarness Launch(PreferenceStore store, Uri source, FakeAnalyticsPlatform analytics, bool waitForFetch)
    {
        var web = new HttpWebRequests();
        var remote = new DesktopRemoteConfig(source.ToString(), null, offline: false, web, Cubrio.Platform.Systems.Logger.Null);
        var h = new GameHarness(prefs: store, loadingScreen: true, services: new PlatformServices { Analytics = analytics, RemoteConfig = remote, Web = web });
        if (!waitForFetch) return h;
        // The fetch runs on a worker; frames go on meanwhile, as they do in a window. Its completion sends
        // the second "app_loading", and the game reads its settings one frame later.
        var waited = Stopwatch.StartNew();
        while (analytics.EventsNamed("app_loading").Count() < 2 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            h.Host.Frame();
            if (h.Engine.Clock.Time > 1.5) Thread.Sleep(1);
        }
        h.Host.RunFrames(2);
        return h;
    }

    [Fact]
    public void A_line_score_served_over_http_is_what_the_next_clear_scores_and_the_next_launch_starts_from_it()
    {
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 200, "{\"score_line_1\": 77}"));
        var store = new PreferenceStore();
        store.SetInt("timeplay", 1);

        var analytics = new FakeAnalyticsPlatform();
        var first = Launch(store, server.Address, analytics, waitForFetch: true);
        Assert.Equal(77, FireBaseController2.score_line_1_value);
        first.WaitForDeal();
        first.FillExcept([0], (0, 0));
        first.PutPiece(0, Types.O0);
        first.DragTo(0, 0, 0);
        Assert.Equal(77 + 1, first.Hud.scoreInt);
        Assert.Equal(77, store.GetInt("score_line_1"));

        // The next launch hands the cached value to remote configuration as its default before any fetch.
        var second = Launch(store, server.Address, new FakeAnalyticsPlatform(), waitForFetch: false);
        Assert.Equal(77, new FireBaseController2().InitRemoteConfig()["score_line_1"]);
        Assert.Equal(10, FireBaseController2.score_line_1_value);
        second.Host.RunFrames(2);
    }
}
