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
            layer.BandFromPixels = 0;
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
            Assert.True(layer.HeldRows.Top > 0 && layer.HeldRows.Bottom < 960, $"rows {layer.HeldRows} kept, not the band the pictures cover");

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

    [XvfbFact]
    public void Only_the_rows_the_pictures_on_the_background_cover_are_kept_and_the_frame_stays_the_frame_drawn_whole()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Camera.Background = Color.FromBytes(10, 20, 30);
        engine.Camera.OrthographicSize = 5f;
        var backdrop = Sprite(engine, "backdrop", Vector3.Zero, Gradient(), new Vector3(12f, 12f, 1f), -10);
        // A pillar over most of the height, shown only where the band would save nothing.
        var pillar = Sprite(engine, "pillar", new Vector3(-2f, 0f, 0f), Checker(), new Vector3(0.5f, 9f, 1f), -5);
        pillar.Node.SetActive(false);
        var tile = Sprite(engine, "tile", new Vector3(1f, 1f, 0f), Checker(), new Vector3(1.3f, 1.3f, 1f), 0);
        Sprite(engine, "spinner", new Vector3(-1f, -2f, 0f), Checker(), Vector3.One, 1).Node.RotationZ = 30f;
        // Held but far off the screen, as a pooled piece is parked: it must not stretch the band.
        Sprite(engine, "parked", new Vector3(0f, 400f, 0f), Checker(), Vector3.One, 2);
        // Unchanging too, but after the band's pictures and far above them: drawn each frame rather than held.
        Sprite(engine, "top bar", new Vector3(0f, 4.5f, 0f), Checker(), new Vector3(3f, 0.5f, 1f), 3);

        using var dir = new TempFolder();
        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 967, Logger.Null))
        {
            var layer = host.Renderer.Static;
            layer.BandFromPixels = 0;
            var frames = 0;
            var shots = 0;
            byte[] Shot(bool kept)
            {
                layer.Enabled = kept;
                frames += 4;
                var file = dir.File($"{++shots}.png");
                host.Run(engine, new QuitRule(frames, null), new FrameStats(), file, () => false);
                return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue).Data;
            }
            void AssertKeptIsWhole(string what)
            {
                var whole = Shot(kept: false);
                var reused = layer.Reused;
                AssertSame(whole, Shot(kept: true), what);
                Assert.True(layer.Reused > reused, $"{what}: the kept picture was not used");
            }
            (float Top, float Bottom) BoardRows()
            {
                // The tile's top edge and the turned spinner's lowest corner, in pixels (no high-DPI under Xvfb).
                var camera = engine.Camera;
                return (camera.WorldToScreen(new Vector2(0f, tile.Node.Position.Y + 0.65f)).Y,
                    camera.WorldToScreen(new Vector2(0f, -2f - 0.5f * (MathF.Cos(MathF.PI / 6f) + MathF.Sin(MathF.PI / 6f)))).Y);
            }
            void AssertBand(string what)
            {
                var (top, bottom) = BoardRows();
                var held = layer.HeldRows;
                Assert.True(held.Top <= top && top < held.Top + 1 && held.Bottom - 1 < bottom && bottom <= held.Bottom,
                    $"{what}: rows {held} kept for pictures on rows {top}..{bottom}");
            }

            // 96.7 pixels a unit: the band's edges fall inside pixels, which the band must take in whole.
            AssertKeptIsWhole("band at 541x967");
            AssertBand("band at 541x967");
            var (boardTop, _) = BoardRows();
            Assert.NotEqual(MathF.Floor(boardTop), boardTop);

            // The gray effect draws into a target of its own, where the background beside the band is cut alike.
            engine.Shaders.EnableKeyword(ShaderGlobals.GrayKeyword);
            engine.Shaders.SetFloat(ShaderGlobals.GrayAmount, 1f);
            AssertKeptIsWhole("band under the gray effect");
            engine.Shaders.DisableKeyword(ShaderGlobals.GrayKeyword);

            tile.Node.LocalPosition = new Vector3(1f, 0.2f, 0f);
            AssertKeptIsWhole("after the band narrowed");
            AssertBand("after the band narrowed");

            Raylib_cs.Raylib.SetWindowSize(400, 700);
            AssertKeptIsWhole("after a resize");
            AssertBand("after a resize");

            // A see-through background shows the clear beside the band too.
            backdrop.Color = Color.FromBytes(255, 255, 255, 150);
            AssertKeptIsWhole("see-through background");
            AssertBand("see-through background");
            backdrop.Color = Color.FromBytes(255, 255, 255);

            // Most of the screen is covered anyway: the whole picture is kept, as without a band.
            pillar.Node.SetActive(true);
            AssertKeptIsWhole("pillar over most of the height");
            Assert.Equal((0, 700), layer.HeldRows);
            pillar.Node.SetActive(false);

            // A turned background does not cover the screen as an upright one: no band.
            backdrop.Node.RotationZ = 2f;
            AssertKeptIsWhole("turned background");
            Assert.Equal((0, 700), layer.HeldRows);
        }
    }

    private static void AssertSame(byte[] expected, byte[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        var worst = 0;
        var at = 0;
        var differing = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var d = Math.Abs(expected[i] - actual[i]);
            if (d > 0) differing++;
            if (d > worst) (worst, at) = (d, i / 3);
        }
        Assert.True(worst <= 1, $"{what}: a channel differs by {worst} from the frame drawn whole (pixel {at}, {differing} channels differ)");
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
