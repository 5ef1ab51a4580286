/*
 * Plays the game from its loading screen and checks when the consent form appears, what an answer
 * leaves behind and what is reported to analytics. Each Start stands for one launch: it makes new
 * consent, analytics and remote configuration objects, so their counts begin at zero, while the
 * preferences file and data folder carry over. A test of a second launch must End the first run
 * before starting the next, since parts of the game's state are static. Waiting is done by
 * stepping the host until a condition holds or a frame limit runs out.
 */
using Cubrio.Game.Screens;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Input;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Consent;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Screens;

/// <summary>The whole game from its loading screen with the desktop consent form, over starts that share one data folder.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// The limit for one wait: 15 seconds of game time at 60 frames a second.
    /// </summary>
    private const int Frames = 60 * 15;

    /// <summary>
    /// The test framework makes a new instance for each test case, so launches within a case share
    /// this folder and separate cases do not.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-consent-flow-").FullName;

    /// <summary>
    /// Holds the store of each launch, since a test may open several over the same file.
    /// </summary>
    private readonly List<PreferenceStore> _stores = [];

    public void Dispose()
    {
        // A landed drop writes the store in the background; it must be done before the folder goes.
        foreach (var store in _stores) store.Save();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed record Run(GameHarness Game, DesktopConsent Consent, FakeAnalyticsPlatform Analytics)
    {
        public int Sent(string name) => Analytics.Events.Count(e => e.Name == name);

        /// <summary>
        /// Read from a static, so it speaks of the game now running and not of the run it is called
        /// on.
        /// </summary>
        public bool MainSceneShown => Cubrio_MainCanvasUI.IsLoaded;

        public void End() => Game.Engine.Shutdown();
    }

    private Run Start(ConsentRegion region = ConsentRegion.Eea, Dictionary<string, string>? remote = null, bool autoplay = false)
    {
        var consent = new DesktopConsent(region) { AutoAgree = autoplay };
        var analytics = new FakeAnalyticsPlatform();
        var remoteConfig = new FakeRemoteConfigPlatform();
        // The values are on the fake server before the game is built, so its first fetch can
        // already find them.
        foreach (var (k, v) in remote ?? []) remoteConfig.Server[k] = v;
        var prefs = new PreferenceStore(Path.Combine(_dir, "prefs.json"), new Logger(null, echo: false));
        _stores.Add(prefs);
        var game = new GameHarness(loadingScreen: true, prefs: prefs, dataDir: _dir, autoplay: autoplay,
            services: new PlatformServices { Consent = consent, Analytics = analytics, RemoteConfig = remoteConfig });
        return new Run(game, consent, analytics);
    }

    /// <summary>A first start answered by the pointer on the consent button.</summary>
    private Run FirstStartAnswered(Dictionary<string, string>? remote = null)
    {
        var run = Start(remote: remote);
        Assert.True(run.Game.Host.RunUntil(() => run.Consent.FormOpen, Frames));
        run.Game.Click(run.Consent.Panel!.AgreeButton.Node);
        // Waiting for the main scene makes sure the game has acted on the answer before the caller
        // ends the run.
        Assert.True(run.Game.Host.RunUntil(() => run.MainSceneShown, Frames));
        return run;
    }

    /// <summary>The one answer to the one form, reported once whichever of the two consent flows showed it.</summary>
    private static void AnswerReportedOnce(Run run, string answerEvent, string property)
    {
        Assert.Equal(1, run.Consent.FormsShown);
        Assert.Equal(
            [("cmp_impression", 1), ("confirm_consent", 1), (answerEvent, 1)],
            new[] { "cmp_impression", "confirm_consent", answerEvent }.Select(n => (n, run.Sent(n))));
        // The opposite answer must not be reported as well.
        Assert.Equal(0, run.Sent(answerEvent == "cmp_user_consent" ? "cmp_user_do_not_consent" : "cmp_user_consent"));
        // Compares the list of calls and not the last value, so setting the property twice fails
        // even with the same value.
        Assert.Equal([property], run.Analytics.UserPropertyCalls.Where(c => c.Name == "consent_status").Select(c => c.Value));
    }

    /// <summary>
    /// The expected property for agreeing starts with a space, and the comparison is exact.
    /// </summary>
    [Theory]
    [InlineData(false, true, "cmp_user_consent", " consent")]
    [InlineData(true, true, "cmp_user_consent", " consent")]
    [InlineData(true, false, "cmp_user_do_not_consent", "do_not_consent")]
    public void On_a_first_start_in_the_consent_region_the_form_holds_the_loading_screen_until_answered(bool keyboard, bool agree, string answerEvent, string property)
    {
        var run = Start();
        var host = run.Game.Host;
        Assert.True(host.RunUntil(() => run.Consent.FormOpen, Frames));
        // Fetched now because the loading screen is gone by the time its Ready is checked.
        var asker = GameHarness.Find(Cubrio_Loading.loading!.Node, "AskGDPR").GetComponent<AskGDPRScript>()!;
        // Six seconds without an answer show that the form is what holds the loading screen, and
        // not a slow load.
        host.RunSeconds(6);
        Assert.False(run.MainSceneShown);
        Assert.Equal(Game.Scenes.LoadingScene.Name, run.Game.Engine.Scenes.ActiveScene);
        Assert.True(AdsManager.WaitAtt);

        if (keyboard)
        {
            // Next moves the focus to the agree button and Previous to the decline button. A frame
            // runs in between so that the move is handled before the press.
            host.PressKeys(agree ? NavigationKeys.Next : NavigationKeys.Previous);
            host.Frame();
            host.PressKeys(NavigationKeys.Press);
            host.Frame();
        }
        else
        {
            run.Game.Click((agree ? run.Consent.Panel!.AgreeButton : run.Consent.Panel!.DeclineButton).Node);
        }
        Assert.True(host.RunUntil(() => run.MainSceneShown, Frames));

        Assert.True(asker.Ready);
        Assert.False(AdsManager.WaitAtt);
        // Stored as 1 for a refusal too: it records that the question was answered, not what the
        // answer was. Of the checks here, the answer itself decides CanShowAds and what is
        // reported.
        Assert.Equal(1, run.Game.Prefs.GetInt("cache_consent_admob"));
        Assert.True(Kernel.Resolve<AdsManager>().Resolve<AdsInstanceAdmob>().ConsentReady);
        AnswerReportedOnce(run, answerEvent, property);
        Assert.Equal(agree, AdmobConsentHelper.CanShowAds());
    }

    [Fact]
    public void A_second_start_asks_the_consent_sdk_nothing_and_goes_straight_on()
    {
        FirstStartAnswered().End();

        var second = Start();
        Assert.True(second.Game.Host.RunUntil(() => second.MainSceneShown, Frames));

        // Zero updates means the stored answer was enough, yet the status still has to read as
        // obtained.
        Assert.Equal(0, second.Consent.Updates);
        Assert.Equal(0, second.Consent.FormsShown);
        Assert.Equal(ConsentStatus.Obtained, second.Consent.ConsentStatus);
        Assert.Equal(0, second.Sent("confirm_consent"));
    }

    [Fact]
    public void A_reset_rule_from_remote_configuration_asks_again_at_the_next_start()
    {
        // Both launches serve the rule; that is the difference from the test above, where the
        // second launch makes no update and shows no form.
        FirstStartAnswered(new Dictionary<string, string> { ["gdpr_reset"] = "true" }).End();

        var second = Start(remote: new Dictionary<string, string> { ["gdpr_reset"] = "true" });
        Assert.True(second.Game.Host.RunUntil(() => second.Consent.FormOpen, Frames));
        Assert.False(second.MainSceneShown);
        Assert.True(second.Consent.Updates >= 1);

        second.Game.Click(second.Consent.Panel!.AgreeButton.Node);
        Assert.True(second.Game.Host.RunUntil(() => second.MainSceneShown, Frames));
        // The new answer is stored again after the reset.
        Assert.Equal(1, second.Game.Prefs.GetInt("cache_consent_admob"));
    }

    [Fact]
    public void Outside_the_consent_region_no_form_shows_and_no_answer_is_reported()
    {
        var run = Start(ConsentRegion.Other);
        Assert.True(run.Game.Host.RunUntil(() => run.MainSceneShown, Frames));

        Assert.Equal(0, run.Consent.FormsShown);
        Assert.Equal(0, run.Sent("cmp_impression") + run.Sent("confirm_consent"));
        // With no question asked there is no answer to store, so the value reads as 0.
        Assert.Equal(0, run.Game.Prefs.GetInt("cache_consent_admob"));
    }

    [Fact]
    public void The_self_playing_mode_agrees_and_plays_on()
    {
        var run = Start(autoplay: true);
        Assert.True(run.Game.Host.RunUntil(() => run.MainSceneShown, Frames));

        Assert.True(run.Consent.Agreed);
        // A drop proves that play really went on, and the frames until then give analytics time to
        // become ready and receive what was waiting.
        Assert.True(run.Game.Host.RunUntil(() => run.Game.App.Counters.Drops > 0, Frames));
        // Its answer comes before analytics is ready; the property waits for it like the events.
        AnswerReportedOnce(run, "cmp_user_consent", " consent");
    }
}
