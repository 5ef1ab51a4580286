/*
 * Drives the loading cover and the fading pulse through a KitHarness engine, where time moves only
 * as the host runs frames. The constructor creates the cover before a test body starts, and xunit
 * builds a new instance of the class per case, so cover and clock begin afresh. Tests start the
 * LoadingIn and LoadingOut routines through Run, advance the host until a time or a finished
 * routine, then read the node's active state, its opacity or a click count. Times are compared on
 * the real-time clock, with a few frames of slack because a routine can only react on a frame.
 */
using System.Collections;
using System.Numerics;
using Cubrio.Kit.Ads;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Kit;

public sealed class LoadingTransitionTests : IDisposable
{
    private static readonly Vector2 Reference = new(1080, 1920);

    private readonly KitHarness _kit = new();
    private readonly LoadingTransition _cover;

    public LoadingTransitionTests() => _cover = LoadingTransition.Create(_kit.Engine, Reference);

    public void Dispose() => _kit.Dispose();

    private GameEngine Engine => _kit.Engine;

    private double Real => Engine.Clock.RealtimeSinceStartup;

    private float Opacity => _cover.group!.Alpha;

    private CoroutineHandle Run(IEnumerator routine) => Engine.StartCoroutine(routine);

    [Fact]
    public void Made_once_it_is_the_registered_cover_above_everything_hidden_and_kept_across_scenes()
    {
        Assert.Same(_cover, LoadingTransition.Instance);
        Assert.Equal(999, _cover.Node.GetComponent<Canvas>()!.SortOrder);
        Assert.False(_cover.Node.ActiveSelf);
        Engine.Scenes.Register("Other", _ => { });
        Engine.Scenes.Load("Other");
        Assert.False(_cover.Node.Destroyed);
    }

    /// <summary>
    /// Two contents are on offer. A negative index ends at the first, so -3 and 0 both give "10";
    /// an index beyond the last is not pulled back, so 2 and 9 both give "00".
    /// </summary>
    [Theory]
    [InlineData(-3, "10")]
    [InlineData(0, "10")]
    [InlineData(1, "01")]
    [InlineData(2, "00")]
    [InlineData(9, "00")]
    public void The_content_asked_for_is_the_only_one_shown_and_one_past_the_last_shows_none(int index, string shown)
    {
        var second = Engine.CreateNode("Second", _cover.Node);
        _cover.activeOnShows = [_cover.activeOnShows[0], second];
        // No frame runs before the assertion, so the content has to be chosen in the part of
        // LoadingIn that runs before its first yield.
        Run(_cover.LoadingIn(index));
        Assert.Equal(shown, string.Concat(_cover.activeOnShows.Select(n => n.ActiveSelf ? "1" : "0")));
    }

    [Theory]
    [InlineData(null, 1.0, 0.5)]
    [InlineData(0.2f, 0.2, 0.5)]
    public void In_fades_over_a_third_of_a_second_of_unscaled_time_and_holds_out_waits_then_runs_the_action(float? storedDelay, double hold, double beforeAction)
    {
        // The stored value replaces only the hold after fading in; the 0.5 seconds before the
        // action stay the same in both cases.
        if (storedDelay is { } d) _kit.Prefs.SetFloat("delay_after_in_load_before_ads", d);
        // At quarter speed a fade counted in scaled time would need 0.3 / 0.25 = 1.2 real seconds
        // and miss the windows below.
        Engine.Clock.TimeScale = 0.25f;
        var start = Real;
        var coming = Run(_cover.LoadingIn(0));
        Assert.True(_cover.Node.ActiveSelf);
        Assert.Equal(0f, Opacity);
        // Half of the 0.3 second fade has passed here, so the opacity should be near 0.5.
        _kit.Host.RunUntil(() => Real - start >= 0.15);
        Assert.InRange(Opacity, 0.4f, 0.6f);
        _kit.Host.RunUntil(() => !coming.IsRunning, 600);
        Assert.Equal(1f, Opacity);
        // The upper bound allows three frames of 1/60 second; with a stored delay of 0.2 the
        // window is 0.5 to 0.55 seconds.
        Assert.InRange(Real - start, 0.3 + hold, 0.3 + hold + 3 / 60.0);

        // Starting at -1 makes the range check fail if the action never runs, because actionAt -
        // start would then be negative.
        var actionAt = -1.0;
        start = Real;
        var going = Run(_cover.LoadingOut(() => actionAt = Real));
        _kit.Host.RunUntil(() => !going.IsRunning, 600);
        Assert.InRange(actionAt - start, beforeAction, beforeAction + 1 / 60.0);
        Assert.InRange(Real - actionAt, 0.3, 0.3 + 3 / 60.0);
        Assert.False(_cover.Node.ActiveSelf);
    }

    [Fact]
    public void While_up_the_cover_takes_every_press_and_lets_them_through_once_it_goes()
    {
        var canvasNode = Engine.CreateNode("Game");
        canvasNode.AddComponent(new Canvas { ReferenceResolution = Reference });
        var buttonNode = Engine.CreateNode("Button", canvasNode);
        buttonNode.AddComponent<UiRect>().Stretch();
        buttonNode.AddComponent(new UiImage());
        var clicks = 0;
        buttonNode.AddComponent<UiButton>().Click += () => clicks++;
        var centre = new Vector2(270, 480);
        // Press and release each get a frame of their own; without the frame between them the
        // release would overwrite the press before the engine could see it.
        void Tap()
        {
            _kit.Host.SetPointer(centre, true);
            _kit.Host.Frame();
            _kit.Host.SetPointer(centre, false);
            _kit.Host.Frame();
        }

        // This first click proves that the button works uncovered, so an unchanged count later can
        // only come from the cover.
        Tap();
        Assert.Equal(1, clicks);
        var coming = Run(_cover.LoadingIn(0));
        _kit.Host.Frame();
        // The first tap under the cover lands while it is still fading in, the second once it is
        // fully up; neither may reach the button.
        Tap();
        _kit.Host.RunUntil(() => !coming.IsRunning, 600);
        Tap();
        Assert.Equal(1, clicks);

        var going = Run(_cover.LoadingOut(null));
        _kit.Host.RunUntil(() => !going.IsRunning, 600);
        Tap();
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, 0.5f, false)]
    public void A_cover_left_up_takes_itself_down_after_twice_the_hold_and_a_second_unless_told_not_to(bool keep, float? storedDelay, bool upAfter)
    {
        if (storedDelay is { } d) _kit.Prefs.SetFloat("delay_after_in_load_before_ads", d);
        // With nothing stored the hold is 1, so the limit is 2 * 1 + 1 = 3 seconds; a stored 0.5
        // gives 2 seconds.
        var limit = 2 * (storedDelay ?? 1f) + 1;
        var start = Real;
        Run(_cover.LoadingIn(0));
        // The switch is set after the routine has started and still keeps the cover up, so it is
        // consulted later than the start of LoadingIn.
        _cover.TurnOffForceHide = keep;
        _kit.Host.RunUntil(() => Real - start >= limit - 0.05);
        Assert.True(_cover.Node.ActiveSelf);
        _kit.Host.RunUntil(() => Real - start >= limit + 0.05);
        Assert.Equal(upAfter, _cover.Node.ActiveSelf);

        // Taking it down clears the switch, so the next show is guarded again.
        _cover.Node.SetActive(false);
        Assert.False(_cover.TurnOffForceHide);
    }

    [Fact]
    public void The_pulse_starts_from_nothing_each_time_and_swings_between_its_ends()
    {
        var node = Engine.CreateNode("Pulse");
        node.AddComponent<UiRect>();
        var image = node.AddComponent(new UiImage());
        var pulse = node.AddComponent(new FadeScript { delay = 0.5f });
        // No frame has run yet: adding the component is enough to make the image transparent.
        Assert.Equal(0f, image.Color.A);
        _kit.Host.RunSeconds(0.45);
        Assert.Equal(0f, image.Color.A);
        // One second has now passed in total, half a second beyond the delay, and the image is a
        // little over half opaque. The later readings come at about 1.6 and 2.7 seconds.
        _kit.Host.RunSeconds(0.55);
        Assert.InRange(image.Color.A, 0.5f, 0.6f);
        _kit.Host.RunSeconds(0.6);
        Assert.Equal(1f, image.Color.A, 3);
        _kit.Host.RunSeconds(1.1);
        Assert.InRange(image.Color.A, 0.1f, 0.2f);

        // Switching the node off and on must reset the pulse at once, again without a frame in
        // between.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal(0f, image.Color.A);
        Assert.Same(image, pulse.image);
    }
}
