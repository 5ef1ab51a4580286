/*
 * Builds the rating popup on a bare scene with a recording analytics sink, then taps its stars,
 * submit and close buttons as a player would. Each test reads the outcome from four places: the
 * popup's nodes, the stored answer, the list of opened links and the names of the logged events.
 * The game-over panel is a plain node handed to the popup, which hides it while showing and brings
 * it back on closing. Process-wide state is reset before and after each test, so the tests don't
 * depend on their order.
 */
using Cubrio.Game;
using Cubrio.Game.Art;
using Cubrio.Game.Scenes;
using Cubrio.Game.Screens;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

/// <summary>The analytics platform as the kernel's façade sees it, keeping the names of the events.</summary>
internal sealed class RecordingAnalytics : BaseService, IAnalyticsSink
{
    public List<string> Events { get; } = [];

    public bool IsAvailable => true;

    public void LogEvent(string eventName, IReadOnlyList<LogParameter>? parameters) => Events.Add(eventName);

    public void SetUserProperty(string name, string value)
    {
    }
}

public sealed class RatePopupTests : IDisposable
{
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.cubrio.blockpuzzle";

    private static readonly GameArt Art = GameArt.Create();

    private readonly BareScene _s = new();
    private readonly RecordingAnalytics _analytics;
    private readonly Node _gameOver;
    private readonly Cubrio_PopupRate _popup;

    public RatePopupTests()
    {
        GameProcessState.Reset();
        var kit = _s.Engine.CreateNode("Kit");
        // The sink is added first, so it already stands on the node when the Kernel joins it.
        _analytics = kit.AddComponent(new RecordingAnalytics());
        kit.AddComponent(new Kernel());
        _gameOver = _s.Ui("GameOver");
        _popup = RatePopupBuilder.Build(_s.Engine, Art, _s.CanvasNode);
        _popup.gameOverPanel = _gameOver;
        _s.Host.Frame();
    }

    public void Dispose() => GameProcessState.Reset();

    private List<string> Events => _analytics.Events;

    /// <summary>
    /// The cast ties these tests to the desktop system services, which keep a list of the links
    /// they were asked to open.
    /// </summary>
    private List<string> OpenedUrls => ((DesktopSystemServices)_s.Engine.System).OpenedUrls;

    /// <summary>
    /// The default of 0 makes a key that was never stored read as unanswered; a submitted rating
    /// stores 1, whatever the number of stars.
    /// </summary>
    private int Answer => _s.Engine.Prefs.GetInt("rate_inpopup_key", 0);

    private Node SubmitButton => _popup.submit.GetComponentInChildren<UiButton>()!.Node;

    private Node CloseButton => _popup.pannel.Children.Single(n => n.Name == "Close");

    private void Show()
    {
        _popup.ShowPopup();
        _s.Host.RunSeconds(0.5);
    }

    private void ChooseStars(int stars)
    {
        // Stars count from 1 and the list from 0, so three stars tap the item at index 2.
        _s.Tap(_popup.starList[stars - 1].Node);
        _s.Host.RunSeconds(0.3);
    }

    /// <summary>
    /// The state of a fresh showing: no submit button, the prompt in its place and the empty sprite
    /// on each star.
    /// </summary>
    private void AssertCleared()
    {
        Assert.False(_popup.submit.ActiveSelf);
        Assert.True(_popup.textRate.Node.ActiveSelf);
        Assert.All(_popup.starList, star => Assert.Same(_popup.starOff, star.starImg.Sprite));
    }

    /// <summary>
    /// Three stars and one star expect the same user_rate_4star event, so that name covers ratings
    /// below five and does not tell the number chosen.
    /// </summary>
    [Theory]
    [InlineData(5, true, "user_rate_5star")]
    [InlineData(3, false, "user_rate_4star")]
    [InlineData(1, false, "user_rate_4star")]
    public void A_rating_is_stored_for_good_and_only_five_stars_open_the_store_page(int stars, bool opensStore, string answerEvent)
    {
        Show();
        Assert.True(_popup.popup.ActiveSelf);
        Assert.False(_gameOver.ActiveSelf);
        Assert.Equal(["popup_rate"], Events);
        Assert.Equal(1f, _popup.pannel.LocalScale.X, 3);

        ChooseStars(stars);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars ? Art.Star : Art.StarEmpty), _popup.starList.Select(star => star.starImg.Sprite));
        Assert.True(_popup.submit.ActiveSelf);
        Assert.False(_popup.textRate.Node.ActiveSelf);
        Assert.Equal(1f, _popup.submit.LocalScale.X, 3);

        _s.Tap(SubmitButton);
        Assert.True(_s.Host.RunUntil(() => Answer == 1, 30));
        // Taken right after the wait ends, so the closing times below are measured from the frame
        // in which the answer was stored.
        var answeredAt = _s.Engine.Clock.TimeAsDouble;
        Assert.Equal(opensStore ? [StoreLink] : [], OpenedUrls);
        Assert.Equal(["popup_rate", answerEvent], Events);

        // A second press while the popup is still up is not a second answer.
        _s.Tap(SubmitButton);
        _s.Host.RunFrames(6);
        Assert.Equal(opensStore ? 1 : 0, OpenedUrls.Count);
        Assert.Equal(2, Events.Count);

        // Five stars hold the panel for 0.3 s before it shrinks, so the looks fall about 0.26, 0.5
        // and 0.72 s after the answer. Other ratings close at once: the first target is already
        // past and runs no frame, and the rest fall at 0.2 and 0.42 s. The full-size check is left
        // to five stars because the panel may already be shrinking otherwise.
        var closing = opensStore ? 0.3 : 0.0;
        RunUntil(answeredAt + closing - 0.04);
        Assert.True(_popup.popup.ActiveSelf);
        if (opensStore) Assert.Equal(1f, _popup.pannel.LocalScale.X, 3);
        RunUntil(answeredAt + closing + 0.2);
        Assert.True(_popup.popup.ActiveSelf);
        Assert.InRange(_popup.pannel.LocalScale.X, 0.05f, 0.9f);
        RunUntil(answeredAt + closing + 0.42);
        Assert.False(_popup.popup.ActiveSelf);
        Assert.True(_gameOver.ActiveSelf);
        Assert.Equal(1, Answer);
    }

    [Fact]
    public void Closing_stores_nothing_and_opens_nothing_so_the_prompt_comes_back()
    {
        Show();
        // Five stars are chosen but not submitted, so a choice alone must neither store an answer
        // nor open the store page.
        ChooseStars(5);

        _s.Tap(CloseButton);
        _s.Host.RunSeconds(0.5);

        Assert.False(_popup.popup.ActiveSelf);
        Assert.True(_gameOver.ActiveSelf);
        Assert.Equal(["popup_rate", "popup_rate_close"], Events);
        Assert.Equal(0, Answer);
        Assert.Empty(OpenedUrls);
    }

    [Fact]
    public void The_submit_button_waits_for_a_star_chosen_in_the_same_showing()
    {
        Show();
        AssertCleared();
        // The prompt holds the place the submit button will take; a tap there does nothing yet.
        _s.Tap(_popup.textRate.Node);
        _s.Host.RunSeconds(0.3);
        Assert.Equal(0, Answer);
        Assert.True(_popup.popup.ActiveSelf);

        ChooseStars(5);
        Assert.True(_popup.submit.ActiveSelf);

        // The next game starts and, at a later game over, the popup is offered again.
        _popup.Preload();
        // Preload hides the popup while five stars are still chosen and unsent; the next showing
        // must not inherit them.
        Assert.False(_popup.popup.ActiveSelf);
        Show();
        AssertCleared();
        _s.Tap(_popup.textRate.Node);
        _s.Host.RunSeconds(0.3);
        Assert.Equal(0, Answer);
        Assert.Empty(OpenedUrls);
    }

    /// <summary>
    /// Steps whole frames and stops at the first one at or past the given time, so it can overshoot
    /// by up to a frame; a time already past runs none.
    /// </summary>
    private void RunUntil(double gameTime)
    {
        while (_s.Engine.Clock.TimeAsDouble < gameTime) _s.Host.Frame();
    }
}
