using System.Numerics;
using Cubrio.Desktop.Hosts;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;
using Raylib_cs;
using Color = Cubrio.Platform.Graphics.Color;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// A frame that would draw the picture already on the screen leaves it there. What the X server shows is read
/// back after each step: a change of any kind must reach the screen in the next frame, and so must a picture lost
/// under another window.
/// </summary>
[Collection(nameof(RendererPixelTests))]
public sealed class KeptPictureTests
{
    private static readonly (int R, int G, int B) Blue = (0, 0, 255), Red = (255, 0, 0);

    [XvfbFact]
    public void The_screen_shows_each_change_at_once_and_an_unchanged_picture_is_not_drawn_again()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Camera.Background = Color.FromBytes(0, 0, 255);
        engine.Camera.OrthographicSize = 5f;
        var square = engine.CreateNode("square");
        square.LocalScale = new Vector3(2f, 2f, 1f);
        square.AddComponent<SpriteRenderer>().Sprite = new Sprite(Solid(255, 0, 0), 16);

        using var screen = VirtualScreen.Start();
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, new Logger(null, echo: false)))
        using (var x = new XClient(screen.Display))
        {
            var corner = Raylib.GetWindowPosition();
            var renderer = host.Renderer;
            void Frames(int n) => host.Run(engine, new QuitRule(engine.Clock.FrameCount + n, null), new FrameStats(), null, () => false);
            (int R, int G, int B) Seen(Vector2 world, (int R, int G, int B) expected)
            {
                var at = engine.Camera.WorldToScreen(world) + corner;
                var seen = x.PixelAt((int)at.X, (int)at.Y);
                // The server shows a frame once it has taken it in: look again for a moment before calling it wrong.
                for (var i = 0; i < 25 && !Near(seen, expected); i++)
                {
                    Thread.Sleep(20);
                    seen = x.PixelAt((int)at.X, (int)at.Y);
                }
                return seen;
            }

            Frames(100);
            // Drawn again at least every so often, in case the screen lost it unheard; otherwise left as it is.
            Assert.InRange(renderer.KeptFrames, 100 - 100 / SceneRendererHold - 4, 100 - 100 / (SceneRendererHold + 1));
            Assert.Equal(Red, Seen(Vector2.Zero, Red));
            Assert.Equal(Blue, Seen(new Vector2(1.5f, 0f), Blue));

            var kept = renderer.KeptFrames;
            square.LocalPosition = new Vector3(1.5f, 0f, 0f);
            Frames(1);
            Assert.Equal(kept, renderer.KeptFrames);
            Assert.Equal(Red, Seen(new Vector2(1.5f, 0f), Red));
            Assert.Equal(Blue, Seen(new Vector2(-0.6f, 0f), Blue));

            // The gray effect changes no quad, only the pixels.
            engine.Shaders.EnableKeyword(ShaderGlobals.GrayKeyword);
            engine.Shaders.SetFloat(ShaderGlobals.GrayAmount, 1f);
            Frames(1);
            var luma = (int)MathF.Round(0.2126f * 255f);
            Assert.True(Near(Seen(new Vector2(1.5f, 0f), (luma, luma, luma)), (luma, luma, luma)), "the gray effect did not reach the screen");
            engine.Shaders.DisableKeyword(ShaderGlobals.GrayKeyword);
            Frames(1);
            Assert.Equal(Red, Seen(new Vector2(1.5f, 0f), Red));

            // With no compositor to keep them, the pixels under another window are lost; the window asks to be drawn
            // again. All within one run of frames, which otherwise would leave the picture as it is.
            var over = engine.Camera.WorldToScreen(new Vector2(1.5f, 0f)) + corner;
            var (frame, cover) = (0, 0UL);
            (int R, int G, int B) covered = default;
            host.Run(engine, new QuitRule(engine.Clock.FrameCount + 12, null), new FrameStats(), null, () =>
            {
                switch (++frame)
                {
                    case 4:
                        cover = x.Cover((int)over.X - 50, (int)over.Y - 50, 100, 100);
                        break;
                    case 6:
                        covered = x.PixelAt((int)over.X, (int)over.Y);
                        x.Uncover(cover);
                        break;
                }
                return false;
            });
            Assert.Equal((0, 0, 0), covered);
            // Six frames after the window went, well within the 30 a kept picture may stand for.
            Assert.Equal(Red, Seen(new Vector2(1.5f, 0f), Red));
        }
    }

    private const int SceneRendererHold = Rendering.SceneRenderer.MaxKeptFrames;

    private static bool Near((int R, int G, int B) seen, (int R, int G, int B) expected) =>
        Math.Abs(seen.R - expected.R) <= 2 && Math.Abs(seen.G - expected.G) <= 2 && Math.Abs(seen.B - expected.B) <= 2;

    private static PixelImage Solid(byte r, byte g, byte b)
    {
        var image = new PixelImage(16, 16);
        var pixels = image.WritablePixels;
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        image.Apply();
        return image;
    }
}
