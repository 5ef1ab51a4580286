/*
 * Checks keyboard focus over UI buttons: which of them can be reached, and how stepping,
 * directional moves and presses act on them. Each test builds a Screen, which holds an engine, a
 * headless host, a canvas and the UiFocus under test, and places named buttons on it by canvas
 * coordinates. A host frame is run after placing them, before the focus is asked. Screen also
 * records presses, so a test can see what a button received.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Platform;

public class UiFocusTests
{
    private sealed class Screen
    {
        public Screen()
        {
            Engine = new GameEngine(new EngineOptions { Seed = 1 });
            // The screen matches the canvas's reference resolution, so one canvas unit is one
            // pixel.
            Host = new HeadlessHost(Engine, 1080, 1920);
            Canvas = Engine.CreateNode("canvas");
            Canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920) });
            Focus = new UiFocus(Engine);
        }

        public GameEngine Engine { get; }

        public HeadlessHost Host { get; }

        public Node Canvas { get; }

        public UiFocus Focus { get; }

        public List<string> Pressed { get; } = [];

        /// <summary>A 200 x 100 button centred at a canvas point (origin at the canvas middle, y up).</summary>
        public UiButton Button(string name, float x, float y, Node? parent = null)
        {
            var node = Engine.CreateNode(name, parent ?? Canvas);
            node.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(200, 100));
            node.AddComponent(new UiImage());
            var button = node.AddComponent<UiButton>();
            button.PointerDown += () => Pressed.Add(name + " down");
            button.Click += () => Pressed.Add(name + " click");
            return button;
        }

        public string[] Reachable() => Focus.Reachable().Select(b => b.Node.Name).ToArray();
    }

    [Fact]
    public void Only_buttons_a_click_could_reach_count_and_they_come_in_reading_order()
    {
        var s = new Screen();
        // "b" is created before "a", so the expected a, b, c can only come from position: higher
        // rows first, then left to right.
        s.Button("b", 200, 300);
        s.Button("a", -200, 300);
        s.Button("c", 0, 0);
        var hidden = s.Button("hidden", 0, -300);
        var dead = s.Button("dead", 300, -300);
        s.Host.Frame();
        // No frame runs before the next check, so Reachable must use the current state of both
        // buttons.
        hidden.Node.SetActive(false);
        dead.Interactable = false;
        Assert.Equal(["a", "b", "c"], s.Reachable());

        // A panel on a higher canvas that covers "a" and "c" but not "b" leaves only "b" and its own button.
        var top = s.Engine.CreateNode("top");
        top.AddComponent(new Canvas { ReferenceResolution = new Vector2(1080, 1920), SortOrder = 5 });
        var panel = s.Engine.CreateNode("panel", top);
        // The panel spans x -400 to 100 and y -150 to 450. That covers the centres of "a" (-200,
        // 300) and "c" (0, 0), but not that of "b" (200, 300).
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(-150f, 150f), new Vector2(500, 600));
        panel.AddComponent(new UiImage { RaycastTarget = true });
        s.Button("ok", 0, -100, panel);
        s.Host.Frame();
        Assert.Equal(["b", "ok"], s.Reachable());

        // An invisible group that still blocks the pointer hides its buttons as well as what lies under it.
        var group = panel.AddComponent(new UiGroup { Alpha = 0f });
        s.Host.Frame();
        Assert.Equal(["b"], s.Reachable());
        group.BlocksRaycasts = false;
        s.Host.Frame();
        Assert.Equal(["a", "b", "c"], s.Reachable());
    }

    [Fact]
    public void Tab_wraps_round_the_buttons_the_arrows_go_to_the_nearest_one_that_way_and_a_press_is_a_click()
    {
        var s = new Screen();
        s.Button("top", 0, 400);
        s.Button("left", -300, 0);
        s.Button("middle", 0, 0);
        var right = s.Button("right", 300, 0);
        // Makes Ensure start here instead of at "top", the first in reading order.
        right.PreferredFocus = true;
        s.Button("bottom", 0, -400);
        s.Host.Frame();
        string? At() => s.Focus.Focused?.Node.Name;

        Assert.True(s.Focus.Ensure());
        Assert.Equal("right", At());
        s.Focus.Step(backwards: false);
        Assert.Equal("bottom", At());
        s.Focus.Step(backwards: false);
        Assert.Equal("top", At());
        s.Focus.Step(backwards: true);
        Assert.Equal("bottom", At());

        // Move takes y downwards, unlike the canvas: -1 leads from "bottom" at y -400 up to
        // "middle" at 0.
        s.Focus.Move(new Vector2(0, -1));
        Assert.Equal("middle", At());
        s.Focus.Move(new Vector2(-1, 0));
        Assert.Equal("left", At());
        // Unlike Step, Move does not wrap: with nothing further left it returns false and the
        // focus stays.
        Assert.False(s.Focus.Move(new Vector2(-1, 0)));
        Assert.Equal("left", At());
        // "top" is up and to the right of "left", so a target need not be in line with the arrow.
        s.Focus.Move(new Vector2(0, -1));
        Assert.Equal("top", At());

        Assert.True(s.Focus.Press());
        Assert.Equal(["top down", "top click"], s.Pressed);

        // The focused button goes away: the focus moves on to the preferred one.
        s.Focus.Focused!.Node.SetActive(false);
        s.Host.Frame();
        Assert.False(s.Focus.Press());
        Assert.True(s.Focus.Ensure());
        Assert.Equal("right", At());
    }
}
