/*
 * Drives a GameEngine through a HeadlessHost to pin its coroutines, tweens, pointer input and
 * drawing order. Bare sets up the engine, the host and a probe component for a test, which then
 * advances time itself with Frame, RunFrames or RunSeconds. The expected values rest on a frame of
 * one sixtieth of a second, so 15 frames make 0.25 seconds. Pointer changes made on the host are
 * seen by the engine in the next frame.
 */
using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Platform;

public class EngineTests
{
    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// The screen has the same size as the ReferenceResolution in the canvas tests, so canvas units
    /// equal pixels and (540, 960) is the centre.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, Probe Probe) Bare()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var host = new HeadlessHost(engine, 1080, 1920);
        var probe = engine.CreateNode("probe").AddComponent(new Probe());
        host.Frame();
        return (engine, host, probe);
    }

    /// <summary>
    /// The wait comes as a factory, so the wait object is created only when the sequence reaches
    /// its yield, after the first step was logged.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<object?> wait, string name)
    {
        log.Add(name + " 1");
        yield return wait();
        log.Add(name + " 2");
    }

    [Fact]
    public void A_step_sequence_runs_its_first_step_at_once_and_each_wait_as_it_says()
    {
        var (engine, host, probe) = Bare();
        var log = new List<string>();
        // At double speed 30 frames make one second of game time but only half a second of real
        // time, which separates the two kinds of wait.
        engine.Clock.TimeScale = 2f;

        probe.StartCoroutine(Steps(log, () => null, "frame"));
        probe.StartCoroutine(Steps(log, () => new WaitForSeconds(1f), "game"));
        probe.StartCoroutine(Steps(log, () => new WaitForSecondsRealtime(1f), "real"));
        var open = false;
        probe.StartCoroutine(Steps(log, () => new WaitUntil(() => open), "until"));
        var stopped = probe.StartCoroutine(Steps(log, () => null, "stopped"));
        // StartCoroutine has already run the first step by now, so "stopped 1" is in the log and
        // only the second step is prevented.
        stopped.Stop();
        Assert.Equal(["frame 1", "game 1", "real 1", "until 1", "stopped 1"], log);

        host.Frame();
        Assert.Contains("frame 2", log);
        // Together with the frame above this makes 30 frames: 30 / 60 * 2 = 1 game second, but 0.5
        // real seconds.
        host.RunFrames(29);
        Assert.Contains("game 2", log);
        Assert.DoesNotContain("real 2", log);
        // The app is away: game time stands still, real time runs on.
        engine.SetPaused(true);
        // Now 70 frames have run, about 1.17 real seconds, so the real-time wait ends although the
        // engine is paused.
        host.RunFrames(40);
        Assert.Contains("real 2", log);
        Assert.DoesNotContain("until 2", log);
        // The engine is still paused here, so conditions of WaitUntil must be checked in paused
        // frames too.
        open = true;
        host.Frame();
        Assert.Contains("until 2", log);
        Assert.DoesNotContain("stopped 2", log);
    }

    [Fact]
    public void A_sequence_can_wait_for_a_nested_one_and_stops_with_its_component()
    {
        var (engine, host, probe) = Bare();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Yielding another enumerator holds the outer sequence until the inner one has
            // finished.
            yield return Steps(log, () => new WaitForSeconds(0.5f), "inner");
            log.Add("outer done");
            yield return new WaitForSeconds(10f);
            log.Add("never");
        }
        probe.StartCoroutine(Outer());
        host.RunSeconds(0.6);
        Assert.Equal(["inner 1", "inner 2", "outer done"], log);
        // Eleven seconds outlast the ten-second wait, so the silence shows that the sequence was
        // dropped, and the count of zero that nothing is left behind.
        probe.Node.SetActive(false);
        host.RunSeconds(11);
        Assert.DoesNotContain("never", log);
        Assert.Equal(0, engine.Coroutines.Count);
    }

    [Fact]
    public void Tweens_ease_loop_back_and_forth_and_call_after_their_delay()
    {
        var (engine, host, _) = Bare();
        var value = -1f;
        // Two yoyo loops of 0.5 seconds go up in 30 frames and back in 30. The value is 5 after 15
        // frames, 10 after 30, 5 again after 45 and 0 from 60 on, when the tween also leaves the
        // list.
        engine.Tweens.Value(0f, 10f, 0.5f, v => value = v).SetLoops(2, LoopType.Yoyo);
        var called = 0.0;
        // Bare has already run a frame, so the delay is measured from the clock's reading at this
        // moment and not from zero.
        var asked = engine.Clock.TimeAsDouble;
        engine.Tweens.DelayedCall(0.25f, () => called = engine.Clock.TimeAsDouble);

        host.RunFrames(15);
        Assert.Equal(5f, value, 3);
        Assert.Equal(0.25, called - asked, 3);
        host.RunFrames(15);
        Assert.Equal(10f, value, 3);
        host.RunFrames(15);
        Assert.Equal(5f, value, 3);
        host.RunFrames(30);
        Assert.Equal(0f, value, 3);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_button_and_the_interface_shields_the_world_below()
    {
        var (engine, host, _) = Bare();
        var canvas = engine.CreateNode("canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });
        var hits = new List<string>();
        UiButton Button(string name, Node parent)
        {
            var node = engine.CreateNode(name, parent);
            node.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            var button = node.AddComponent<UiButton>();
            button.PointerDown += () => hits.Add(name);
            return button;
        }
        var below = Button("below", canvas);
        var panel = engine.CreateNode("panel", canvas);
        // The panel covers the whole canvas and is created after "below", so its button lies on
        // top, and its group governs that button as a child.
        panel.AddComponent<UiRect>().Stretch();
        var group = panel.AddComponent<UiGroup>();
        Button("above", panel);
        var world = engine.CreateNode("world");
        // The world node is put under the screen's centre, so one press is over both buttons and
        // both hit areas.
        world.Position = new Vector3(engine.Camera.ScreenToWorld(new Vector2(540, 960)), 0f);
        var low = world.AddComponent(new HitArea { Order = 1 });
        low.PointerDown += () => hits.Add("world 1");
        var high = world.AddComponent(new HitArea { Order = 2 });
        high.PointerDown += () => hits.Add("world 2");

        // Press and release each get a frame of their own, so every call starts a new press.
        void Tap()
        {
            host.SetPointer(new Vector2(540, 960), true);
            host.Frame();
            host.SetPointer(new Vector2(540, 960), false);
            host.Frame();
        }

        Tap();
        // The group lets presses through its whole subtree, so "above" is skipped and "below" gets
        // the second tap.
        group.BlocksRaycasts = false;
        Tap();
        below.Interactable = false;
        // With no button left to take the press it reaches the world, where only the hit area with
        // the higher Order receives it.
        below.Node.SetActive(false);
        Tap();
        Assert.Equal(["above", "below", "world 2"], hits);
    }

    [Fact]
    public void A_tap_that_begins_and_ends_between_two_frames_still_clicks_the_button_under_it()
    {
        var (engine, host, _) = Bare();
        var canvas = engine.CreateNode("canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });
        var node = engine.CreateNode("button", canvas);
        node.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var clicks = 0;
        node.AddComponent<UiButton>().Click += () => clicks++;
        host.Frame();

        // Press and release both happen before the next frame, so code that only looked at whether
        // the pointer is held would miss the tap.
        host.Tap(new Vector2(540, 960));
        host.Frame();
        Assert.Equal(1, clicks);
        Assert.False(engine.Input.PointerHeld);

        // Quiet frames after it are no second click, and a tap beside the button is none either.
        host.RunFrames(3);
        host.Tap(new Vector2(20, 20));
        host.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_creation_and_follow_a_changed_order()
    {
        var (engine, host, _) = Bare();
        SpriteRenderer Make(string name, int order) =>
            engine.CreateNode(name).AddComponent(new SpriteRenderer { SortingOrder = order });
        var a = Make("a", 1);
        var b = Make("b", 0);
        var c = Make("c", 1);
        string Order() => string.Concat(engine.World.Renderers.Select(r => r.Node.Name));

        // The nodes a and c share order 1 and keep their order of creation, after b with 0.
        Assert.Equal("bac", Order());
        b.SortingOrder = 5;
        Assert.Equal("acb", Order());
        // Now a and b tie at 5. The older node a goes first, although b reached that order
        // earlier.
        a.SortingOrder = 5;
        Assert.Equal("cab", Order());
        c.Node.Destroy();
        host.Frame();
        Assert.Equal("ab", Order());
    }
}
