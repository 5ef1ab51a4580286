using Cubrio.Desktop.Hosts;
using Cubrio.Desktop.Input;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// A gamepad fed to the real window host (this machine has none): each button must reach the engine as the
/// key the game already plays with, so the pad goes wherever the keyboard goes.
/// </summary>
[Collection(nameof(RendererPixelTests))]
public sealed class GamepadTests
{
    /// <summary>Holds each state for a number of frames, then lets go of everything.</summary>
    private sealed class ScriptedPad(params (GamepadState State, int Frames)[] script) : IGamepadSource
    {
        private int _frame;

        public GamepadState Read()
        {
            var at = _frame++;
            foreach (var (state, frames) in script)
            {
                if (at < frames) return state;
                at -= frames;
            }
            return GamepadState.None;
        }
    }

    /// <summary>What the engine was handed in each frame.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Frames { get; } = [];

        protected override void Update()
        {
            var parts = new List<string>();
            foreach (var key in Enum.GetValues<Key>())
            {
                if (Engine.Keys.Pressed(key)) parts.Add(Engine.Keys.Shift && key == Key.Tab ? "Shift+Tab" : key.ToString());
            }
            if (Engine.Input.BackPressed) parts.Add("Back");
            if (Engine.Input.Navigation != NavigationKeys.None) parts.Add("(" + Engine.Input.Navigation + ")");
            if (parts.Count > 0) Frames.Add(string.Join(' ', parts));
        }
    }

    private static GamepadState Pad(GamepadButtons held) => new(held, 0f, 0f);

    [XvfbFact]
    public void The_pads_buttons_and_stick_are_the_keys_the_game_plays_with_and_a_held_direction_repeats()
    {
        var pad = new ScriptedPad(
            (Pad(GamepadButtons.RightShoulder), 3), (GamepadState.None, 3),
            (Pad(GamepadButtons.LeftShoulder), 3), (GamepadState.None, 3),
            (Pad(GamepadButtons.Right), 3), (GamepadState.None, 3),
            (new GamepadState(GamepadButtons.None, 0.1f, -0.9f), 3), (GamepadState.None, 3),
            (new GamepadState(GamepadButtons.None, 0.3f, 0.2f), 3),
            (Pad(GamepadButtons.A), 3), (GamepadState.None, 3),
            (Pad(GamepadButtons.B), 3), (GamepadState.None, 3),
            (Pad(GamepadButtons.Start), 3), (GamepadState.None, 3),
            // Held for a second at 60 frames a second: the first press, then repeats after 0.4 s every 0.12 s.
            (Pad(GamepadButtons.Down), 60), (GamepadState.None, 3));
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var recorder = engine.CreateNode("Recorder").AddComponent(new Recorder());
        using (var screen = VirtualScreen.Start())
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, Logger.Null))
        {
            host.Gamepad = pad;
            host.Run(engine, new QuitRule(120, null), new FrameStats(), null, () => false);
        }

        Assert.Equal(["Tab (Next)", "Shift+Tab (Previous)", "Right (Next)", "Up (Previous)", "Enter (Press)", "Back", "P"], recorder.Frames.Take(7));
        // The held direction: pressed once, then again at the pace of a held arrow key, not every frame.
        var downs = recorder.Frames.Skip(7).ToList();
        Assert.All(downs, d => Assert.Equal("Down (Next)", d));
        Assert.InRange(downs.Count, 3, 59);
    }
}
