using System.Numerics;
using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;
using StbImageSharp;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// The unchanging start of a frame is copied from a picture kept from earlier frames; the copy must leave exactly the
/// frame drawn whole, and a change to a kept quad must reach the screen.
/// </summary>
[Collection(nameof(RendererPixelTests))]
public sealed class StaticLayerTests
{
    [XvfbFact]
    public void A_frame_with_a_kept_beginning_is_the_frame_drawn_whole_and_changes_still_show()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Camera.Background = Color.FromBytes(10, 20, 30);
        engine.Camera.OrthographicSize = 5f;
        // A gradient over the whole view, like the play screen's background, then two pictures on it.
        var backdrop = Sprite(engine, "backdrop", Vector3.Zero, Gradient(), new Vector3(12f, 12f, 1f), -10);
        var tile = Sprite(engine, "tile", new Vector3(1f, 1f, 0f), Checker(), new Vector3(1.3f, 1.3f, 1f), 0);
        Sprite(engine, "spinner", new Vector3(-1f, -2f, 0f), Checker(), Vector3.One, 1).Node.RotationZ = 30f;

        using var dir = new TempFolder();
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, Logger.Null))
        {
            var layer = host.Renderer.Static;
            var frames = 0;
            byte[] Shot(string name, bool kept)
            {
                layer.Enabled = kept;
                frames += 4;
                host.Run(engine, new QuitRule(frames, null), new FrameStats(), dir.File(name), () => false);
                return ImageResult.FromMemory(File.ReadAllBytes(dir.File(name)), ColorComponents.RedGreenBlue).Data;
            }

            var whole = Shot("whole.png", kept: false);
            var kept = Shot("kept.png", kept: true);
            Assert.True(layer.Reused > 0, "the unchanged frames never reused the kept picture");
            AssertSame(whole, kept, "kept beginning");

            // A kept quad moves: the next frames must show it where it now is.
            tile.Node.LocalPosition = new Vector3(2f, -1f, 0f);
            var moved = Shot("moved.png", kept: true);
            var movedWhole = Shot("moved-whole.png", kept: false);
            AssertSame(movedWhole, moved, "after a kept quad moved");
            Assert.NotEqual(kept, moved);
            Assert.True(layer.Builds >= 2, "the kept picture was not drawn anew after the change");
        }
        Assert.NotNull(backdrop);
    }

    private static void AssertSame(byte[] expected, byte[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        var worst = 0;
        for (var i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        Assert.True(worst <= 1, $"{what}: a channel differs by {worst} from the frame drawn whole");
    }

    private static SpriteRenderer Sprite(GameEngine engine, string name, Vector3 position, PixelImage image, Vector3 scale, int order)
    {
        var node = engine.CreateNode(name);
        node.LocalPosition = position;
        node.LocalScale = scale;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(image, image.Width);
        renderer.SortingOrder = order;
        return renderer;
    }

    private static PixelImage Gradient()
    {
        var image = new PixelImage(4, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 4; x++) image.SetPixel(x, y, Color.Lerp(Color.FromBytes(200, 40, 40), Color.FromBytes(20, 40, 200), y / 63f));
        }
        image.Apply();
        return image;
    }

    /// <summary>Sharp, half-transparent detail, so filtering and blending both show in the pixels.</summary>
    private static PixelImage Checker()
    {
        var image = new PixelImage(32, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                image.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? Color.FromBytes(255, 255, 0) : Color.FromBytes(0, 255, 255, 140));
            }
        }
        image.Apply();
        return image;
    }
}
