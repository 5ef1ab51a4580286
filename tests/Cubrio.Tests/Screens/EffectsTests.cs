/*
 * Checks the small visual effects one at a time, on an engine that holds one canvas and whatever
 * the test adds. BareScene builds that engine on a headless host and offers the shared steps:
 * placing an element, adding or clearing the sound player, and sampling a value after each frame.
 * A test in EffectsTests sets the fields of an effect, steps the host, and compares angles,
 * scales, opacities or positions with the numbers those fields imply. Positions read through the
 * canvas need a layout pass first.
 */
using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Game.Screens.Effects;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;
using Canvas = Cubrio.Platform.Ui.Canvas;

namespace Cubrio.Tests.Screens;

/// <summary>An engine on the headless host with one 1080 x 1920 canvas and nothing else.</summary>
internal sealed class BareScene
{
    /// <summary>
    /// The 540 x 960 window is half the reference size on both axes, so one canvas unit is half a
    /// pixel. The fixed seed makes random draws repeat from run to run.
    /// </summary>
    public BareScene()
    {
        Engine = new GameEngine(new EngineOptions { Seed = 3, Log = new Logger(null, echo: false) });
        Host = new HeadlessHost(Engine, 540, 960);
        CanvasNode = Engine.CreateNode("Canvas");
        Canvas = CanvasNode.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// The element is 200 x 200 and anchored to the middle of its parent, so the position is an
    /// offset from that middle. Without a parent it goes directly under the canvas.
    /// </summary>
    public Node Ui(string name, Vector2 position = default, Node? parent = null)
    {
        var node = Engine.CreateNode(name, parent ?? CanvasNode);
        node.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 200));
        return node;
    }

    /// <summary>The scene's sound player with only the click, so a test can count clicks.</summary>
    public AudioPlayer AddClickSound()
    {
        var clip = new AudioClip("click", new float[10], 44100);
        var audio = Engine.CreateNode("Audio").AddComponent(new MainAudio { listInputAudio = [new InputAudio(TypeAudio.SoundClick, clip, false, 1f)] });
        return audio.Player(TypeAudio.SoundClick);
    }

    /// <summary>Leaves no sound player reachable, as in a scene without one.</summary>
    public void RemoveAudio()
    {
        // The last one created is the one reachable (an earlier test's, say); destroying a fresh one clears it.
        Engine.CreateNode("Audio").AddComponent(new MainAudio()).Node.Destroy();
    }

    /// <summary>Canvas point of the centre of a laid-out element.</summary>
    public Vector2 CentreOf(Node node)
    {
        // Needs a finished layout, so callers run LayoutCanvases first; otherwise the rectangle
        // may be out of date.
        var rect = node.GetComponent<UiRect>()!;
        return Vector2.Transform(rect.Rect.Center, rect.ToCanvas);
    }

    /// <summary>A press and a release over the element, one frame each, as a player's tap.</summary>
    public void Tap(Node node)
    {
        Engine.LayoutCanvases();
        var c = CentreOf(node);
        // Canvas y grows upwards and pointer y downwards, hence the flip. At scale 0.5 in a window
        // 960 high, canvas point (540, 1440) becomes pixel (270, 240).
        var screen = new Vector2(c.X * Canvas.ScaleFactor, Engine.Camera.ScreenHeight - c.Y * Canvas.ScaleFactor);
        Host.SetPointer(screen, true);
        Host.Frame();
        Host.SetPointer(screen, false);
        Host.Frame();
    }

    /// <summary>Runs frames for the given game seconds and returns what <paramref name="read"/> gave at each.</summary>
    public List<T> Record<T>(double seconds, Func<T> read)
    {
        var seen = new List<T>();
        var end = Engine.Clock.TimeAsDouble + seconds;
        // The small margin keeps rounding in the summed frame times from adding one frame too
        // many. The loop relies on the engine's clock moving with each frame, as it would not end
        // on a clock that stands still.
        while (Engine.Clock.TimeAsDouble < end - 1e-9)
        {
            Host.Frame();
            seen.Add(read());
        }
        return seen;
    }
}

public class EffectsTests
{
    /// <summary>
    /// The row with time scale 0 shows that the delay and the animation do not depend on game time,
    /// so buttons still work while the game is frozen.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_press_runs_the_actions_once_a_twentieth_of_a_second_later_and_ignores_presses_meanwhile(float timeScale, bool withSound)
    {
        var s = new BareScene();
        AudioPlayer? click = null;
        if (withSound) click = s.AddClickSound();
        else s.RemoveAudio();
        s.Engine.Clock.TimeScale = timeScale;
        var node = s.Ui("Button");
        var button = node.AddComponent<UiButton>();
        var feedback = node.AddComponent(new OnClickCanvasButton());
        var runs = 0;
        feedback.onClick.Add(() => runs++);
        s.Host.Frame();

        // This press starts the delay. Two frames later the action has not run yet, and the second
        // press falls inside the delay; after two more frames the count must be exactly 1, so that
        // press neither adds a run nor starts the delay again.
        button.InvokeClick();
        var peak = 0f;
        for (var i = 0; i < 2; i++)
        {
            s.Host.Frame();
            // The peak is gathered over both loops, because the largest scale may fall on any of
            // the four frames.
            peak = MathF.Max(peak, node.LocalScale.X);
        }
        Assert.Equal(0, runs);
        button.InvokeClick();
        for (var i = 0; i < 2; i++)
        {
            s.Host.Frame();
            peak = MathF.Max(peak, node.LocalScale.X);
        }
        Assert.Equal(1, runs);
        Assert.Equal(1.2f, peak, 3);
        // Two presses give one sound, so the ignored press is silent as well. Without a player,
        // click is null and counts as 0.
        Assert.Equal(withSound ? 1 : 0, click?.PlayCount ?? 0);

        // The feedback has to finish and clear its running flag before the third press, which must
        // be accepted again.
        s.Host.RunFrames(12);
        Assert.Equal(1, runs);
        Assert.False(feedback.running);
        Assert.Equal(Vector3.One, node.LocalScale);

        button.InvokeClick();
        s.Host.RunFrames(4);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// A swing needs both a count above 0 and the running flag; the first and last rows each lack
    /// one and expect the angle to stay at 0. The rise and the growth are expected in all three
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0f, 0f)]
    [InlineData(2, true, -12f, 9f)]
    [InlineData(2, false, 0f, 0f)]
    public void The_trophy_rises_and_grows_swings_only_while_running_and_settles_where_it_rests(int timeShake, bool running, float lowest, float highest)
    {
        var s = new BareScene();
        var node = s.Ui("Trophy", new Vector2(0f, 300f));
        var cup = node.AddComponent(new CupShaker
        {
            duration = 0.4f,
            delay = 0.1f,
            fromAngle = -12f,
            toAngle = 9f,
            timeShake = timeShake,
            durationMove = 0.2f,
            distanceMove = 60f,
            waitMoveDown = 0.1f,
            scale = 1.25f,
            running = running,
        });
        var rect = node.GetComponent<UiRect>()!;
        // A rotation left over from before. As the highest angle recorded is 9 or 0, the shaker
        // has to clear these 30 degrees by the first recorded frame.
        node.RotationZ = 30f;
        s.Host.Frame();

        cup.StartShake();
        var frames = s.Record(1.5, () => (Angle: node.RotationZ, rect.AnchoredPosition.Y, Scale: node.LocalScale.X));

        Assert.Equal(lowest, frames.Min(f => f.Angle), 3);
        Assert.Equal(highest, frames.Max(f => f.Angle), 3);
        // The resting height of 300 plus distanceMove of 60 gives 360.
        Assert.Equal(360f, frames.Max(f => f.Y), 2);
        Assert.Equal(1.25f, frames.Max(f => f.Scale), 3);
        Assert.Equal(0f, node.RotationZ);
        Assert.Equal(new Vector2(0f, 300f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(node.LocalScale.X, node.LocalScale.Y));
    }

    [Fact]
    public void A_paused_shaker_holds_still_and_reset_brings_back_the_values_the_scene_gave()
    {
        var s = new BareScene();
        var node = s.Ui("Badge");
        var shaker = node.AddComponent(new UIShaker { duration = 0.4f, delay = 0.1f, fromAngle = -5f, toAngle = 5f });
        s.Host.Frame();

        shaker.Pause();
        // This half second is not checked; only the second recorded after it must stay at angle 0.
        s.Host.RunSeconds(0.5);
        Assert.All(s.Record(1.0, () => node.RotationZ), a => Assert.Equal(0f, a));

        // Puts in a range of -20 to 20 that Reset has to discard. If it survived, the extremes
        // below would pass the -5 and 5 given at creation.
        shaker.ShakeVibrate(0.2f, -20f, 20f);
        shaker.Reset();
        var angles = s.Record(1.0, () => node.RotationZ);
        Assert.Equal(-5f, angles.Min(), 3);
        Assert.Equal(5f, angles.Max(), 3);
    }

    // Half cycles of 0.5 s from 1 to 0.2 after a 0.2 s start delay: 0.2-0.7 down, pause, up, down, pause, ...
    [Theory]
    [InlineData(0.3f, 0.1, 1.0f)]
    [InlineData(0.3f, 0.45, 0.6f)]
    [InlineData(0.3f, 0.85, 0.2f)]
    [InlineData(0.3f, 1.25, 0.6f)]
    [InlineData(0.3f, 1.6, 0.84f)]
    [InlineData(0.3f, 2.15, 0.2f)]
    [InlineData(0.3f, 2.55, 0.6f)]
    [InlineData(0f, 0.85, 0.44f)]
    [InlineData(0f, 1.25, 0.92f)]
    [InlineData(0f, 1.95, 0.6f)]
    public void The_light_blinks_with_a_pause_after_every_other_half_cycle(float waitDelay, double at, float opacity)
    {
        // Worked for 1.6 s with a 0.3 s pause: down until 0.7, pause until 1.0, up until 1.5, then
        // 0.1 s of the next fall. That is a fifth of the 0.8 span, so the opacity is 1 - 0.16 =
        // 0.84.
        var s = new BareScene();
        var node = s.Engine.CreateNode("Light");
        var sprite = node.AddComponent(new SpriteRenderer { Color = new Color(1f, 0.8f, 0.3f, 1f) });
        node.AddComponent(new UILightRepeat { duration = 0.5f, delayStart = 0.2f, waitDelay = waitDelay, fromAlpha = 1f, toAlpha = 0.2f });

        s.Host.RunSeconds(at);

        // The opacity changes by 1.6 per second, so 0.06 either way allows for about 0.04 s of
        // frame timing.
        Assert.InRange(sprite.Color.A, opacity - 0.06f, opacity + 0.06f);
        // Setting alpha to 1 on the copy leaves only the colour channels to compare; blinking must
        // not change them.
        Assert.Equal(new Color(1f, 0.8f, 0.3f), sprite.Color with { A = 1f });
    }

    /// <summary>
    /// A quarter of the way from 100 to 300 is 150. Values outside 0 to 1 are held at the ends, so
    /// 2 gives 300 and -1 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 150f)]
    [InlineData(2f, 300f)]
    [InlineData(-1f, 100f)]
    public void The_loading_light_moves_along_its_line_and_stops_at_the_ends(float t, float x)
    {
        var s = new BareScene();
        var node = s.Ui("Light");
        var move = node.AddComponent(new MoveLerp { startPos = new Vector2(100f, 20f), endPos = new Vector2(300f, 20f) });

        move.MoveLocal(t);

        Assert.Equal(new Vector2(x, 20f), node.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void Moving_in_canvas_coordinates_goes_through_the_parents_layout()
    {
        var s = new BareScene();
        // The parent is moved off the centre so that a canvas point and a local position differ.
        // Halfway between 500 and 700 is 600, and the element must end there on the canvas, not
        // relative to its parent.
        var parent = s.Ui("Track", new Vector2(100f, -50f));
        var node = s.Ui("Light", new Vector2(70f, 70f), parent);
        var move = node.AddComponent(new MoveLerp { startPos = new Vector2(500f, 900f), endPos = new Vector2(700f, 900f) });
        s.Host.Frame();

        move.Move(0.5f);
        // The move changes the element's placement, so the layout has to run again before its
        // centre is read.
        s.Engine.LayoutCanvases();

        var centre = s.CentreOf(node);
        Assert.Equal(600f, centre.X, 3);
        Assert.Equal(900f, centre.Y, 3);
    }

    [Fact]
    public void The_background_stretches_over_the_camera_view()
    {
        var s = new BareScene();
        // A size of 8 is half the view height, so the view is 16 high and 16 * 540 / 960 = 9 wide.
        // The sprite of 100 x 200 pixels at 100 per unit is 1 x 2 units, which gives scales of 9
        // and 8.
        s.Engine.Camera.OrthographicSize = 8f;
        var node = s.Engine.CreateNode("Background");
        var sprite = new Sprite(new PixelImage(100, 200) { Name = "bg" }, 100f);
        node.AddComponent(new SpriteRenderer { Sprite = sprite });
        node.AddComponent(new BgScale());

        s.Host.Frame();

        Assert.Equal(new Vector3(16f * 540f / 960f, 8f, 1f), node.LocalScale);
        Assert.Equal(16f, sprite.WorldSize.Y * node.LocalScale.Y, 4);
    }
}
