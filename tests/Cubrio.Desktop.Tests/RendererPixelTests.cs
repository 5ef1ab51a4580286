using System.Numerics;
using Cubrio.Desktop.Hosts;
using Cubrio.Desktop.Rendering;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;
using StbImageSharp;

namespace Cubrio.Desktop.Tests;

/// <summary>
/// A known scene drawn by the real window host on a private virtual screen; the saved frame must have
/// each colour where the model puts it. Catches flipped axes, wrong turning direction, wrong blending
/// and pictures that never reach the GPU.
/// </summary>
[Collection(nameof(RendererPixelTests))]
public sealed class RendererPixelTests
{
    /// <summary>
    /// Pure blue, so a sample that misses the shapes reads (0, 0, 255) and cannot pass for red,
    /// green or yellow.
    /// </summary>
    private static readonly Color Background = Color.FromBytes(0, 0, 255);

    [XvfbFact]
    public void The_frame_shows_the_model()
    {
        var engine = KnownScene();
        using var dir = new TempFolder();
        var shot = dir.File("frame.png");
        // Disposal runs from the bottom up: the host closes its window first, then the display
        // setting ends, then the server. The engine outlives all three and its camera is used
        // below.
        using (var screen = VirtualScreen.Start())
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, Logger.Null))
        {
            // The run ends by its quit rule after three frames and leaves the picture at the given
            // path.
            host.Run(engine, new QuitRule(3, null), new FrameStats(), shot, () => false);
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var camera = engine.Camera;
        // World (2, 2) is 1.5 units right of the camera and 2 above it, so pixel (414, 288). The
        // square reaches 48 pixels from there: an offset of 40 is inside and 56 is outside.
        var red = camera.WorldToScreen(new Vector2(2f, 2f));
        AssertPixel(image, red, (255, 0, 0), "centre of the red square");
        AssertPixel(image, red + new Vector2(40f, -40f), (255, 0, 0), "inside the red square's top-right corner");
        AssertPixel(image, red + new Vector2(56f, 0f), (0, 0, 255), "just right of the red square");

        // The bar reaches 96 pixels from its centre lengthwise and 12 across. An offset of (50,
        // -50) is about 71 pixels along it. Turned the wrong way, the bar would swap the green and
        // blue samples.
        var bar = camera.WorldToScreen(new Vector2(-1f, -2f));
        AssertPixel(image, bar + new Vector2(50f, -50f), (0, 255, 0), "up and right along the turned bar");
        AssertPixel(image, bar + new Vector2(-50f, 50f), (0, 255, 0), "down and left along the turned bar");
        AssertPixel(image, bar + new Vector2(-50f, -50f), (0, 0, 255), "up and left of the turned bar");
        AssertPixel(image, bar + new Vector2(50f, 50f), (0, 0, 255), "down and right of the turned bar");

        // White at alpha 128 of 255 over blue gives 128 in red and green, while blue stays 255.
        AssertPixel(image, camera.WorldToScreen(new Vector2(2f, -2f)), (128, 128, 255), "under the half-transparent veil", tolerance: 6);

        AssertPixel(image, new Vector2(270f, 20f), (255, 255, 0), "in the top bar");
        // The bar is 50 pixels high, so 45 is still inside it and 56 is below. The sample at x = 5
        // shows that it stretches to the left edge.
        AssertPixel(image, new Vector2(5f, 45f), (255, 255, 0), "in the top bar's lower-left corner");
        AssertPixel(image, new Vector2(270f, 56f), (0, 0, 255), "below the top bar");
    }

    [XvfbFact]
    public void The_gray_switch_mixes_the_whole_frame_towards_gray_by_its_factor()
    {
        var engine = KnownScene();
        var shaders = engine.Shaders;
        // This logger is kept instead of Logger.Null because its recent lines are counted at the
        // end.
        var log = new Logger(null, echo: false);
        using var dir = new TempFolder();
        using (var screen = VirtualScreen.Start())
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, log))
        {
            var frames = 0;
            ImageResult Shot(string name)
            {
                // The engine and host carry on from shot to shot, so the limit rises by three each
                // time: 3, 6, 9. A frame count carried over from the run before then still leaves
                // frames to draw.
                frames += 3;
                host.Run(engine, new QuitRule(frames, null), new FrameStats(), dir.File(name), () => false);
                return ImageResult.FromMemory(File.ReadAllBytes(dir.File(name)), ColorComponents.RedGreenBlue);
            }

            shaders.EnableKeyword(ShaderGlobals.GrayKeyword);
            shaders.SetFloat(ShaderGlobals.GrayAmount, 1f);
            AssertKnownScene(Shot("gray.png"), engine.Camera, 1f);
            shaders.SetFloat(ShaderGlobals.GrayAmount, 0.5f);
            AssertKnownScene(Shot("half.png"), engine.Camera, 0.5f);
            // A factor above 1 must look like 1. Unlimited, it would overshoot: red's 255 would go
            // to 255 + (54 - 255) x 4, far below zero.
            shaders.SetFloat(ShaderGlobals.GrayAmount, 4f);
            AssertKnownScene(Shot("beyond.png"), engine.Camera, 1f);
            // The switch decides, not the factor: off with a factor still set is the plain frame.
            shaders.DisableKeyword(ShaderGlobals.GrayKeyword);
            AssertKnownScene(Shot("off.png"), engine.Camera, 0f);

            // A new window size needs a new off-screen picture, or the frame would come out cut or stretched.
            shaders.EnableKeyword(ShaderGlobals.GrayKeyword);
            // Raylib acts on the window that is open now, so this must stay inside the host's
            // using block.
            Raylib_cs.Raylib.SetWindowSize(400, 700);
            var resized = Shot("resized.png");
            Assert.Equal((400, 700), (resized.Width, resized.Height));
            AssertKnownScene(resized, engine.Camera, 1f);

            // The name in this shader is undeclared, so it cannot compile. The load must give a
            // pass marked unavailable instead of throwing. It needs the OpenGL context of the open
            // host.
            using var broken = GrayPass.Load(log, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }");
            Assert.False(broken.IsAvailable);
        }
        // Exactly one line: the failed load is to be reported once, and the frames drawn before it
        // are to add no such message.
        Assert.Single(log.Recent, line => line.Contains("gray effect", StringComparison.Ordinal));
    }

    /// <summary>Each shape of <see cref="KnownScene"/> in its colour mixed towards gray by <paramref name="gray"/>.</summary>
    private static void AssertKnownScene(ImageResult image, Camera camera, float gray)
    {
        var red = camera.WorldToScreen(new Vector2(2f, 2f));
        AssertPixel(image, red, Grayed((255, 0, 0), gray), $"centre of the red square, gray {gray}");
        AssertPixel(image, red + new Vector2(56f, 0f), Grayed((0, 0, 255), gray), $"just right of the red square, gray {gray}");
        // The offset is 40 here, not 50, because of the 400x700 shot. At 70 pixels to a unit the
        // bar reaches only 70 from its centre: (40, -40) is about 57 along it, but (50, -50) would
        // be just past the end.
        var bar = camera.WorldToScreen(new Vector2(-1f, -2f)) + new Vector2(40f, -40f);
        AssertPixel(image, bar, Grayed((0, 255, 0), gray), $"along the turned bar, gray {gray}");
        var veil = camera.WorldToScreen(new Vector2(2f, -2f));
        AssertPixel(image, veil, Grayed((128, 128, 255), gray), $"under the half-transparent veil, gray {gray}", tolerance: 6);
        // The middle is taken from the picture's own width, so the sample stays in the bar after
        // the resize.
        AssertPixel(image, new Vector2(image.Width / 2f, 10f), Grayed((255, 255, 0), gray), $"in the top bar, gray {gray}");
    }

    private static (int R, int G, int B) Grayed((int R, int G, int B) c, float amount)
    {
        // Works on the stored 0 to 255 values. Red has a luma of about 54, so amount 1 gives (54,
        // 54, 54), amount 0.5 gives (155, 27, 27) and amount 0 leaves the colour as it was.
        var luma = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        int Mix(int v) => (int)MathF.Round(v + (luma - v) * amount);
        return (Mix(c.R), Mix(c.G), Mix(c.B));
    }

    /// <summary>
    /// Returns a new engine on each call, so shader switches set by one test do not reach the
    /// other. The sample points in both tests depend on the sizes and positions here and must
    /// change with them.
    /// </summary>
    private static GameEngine KnownScene()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Camera.Background = Background;
        engine.Camera.OrthographicSize = 5f; // 96 pixels per unit at 540x960
        // Off centre sideways, so a renderer that ignored the camera's position would miss the
        // samples by 48 pixels.
        engine.Camera.Position = new Vector2(0.5f, 0f);

        // An opaque red square, one unit wide, at (2, 2).
        Sprite(engine, "red", new Vector3(2f, 2f, 0f), Solid(255, 0, 0, 255), Vector3.One, 0f);
        // A bar two units long and a quarter unit thick, turned 45 degrees counter-clockwise: it rises to the right.
        Sprite(engine, "bar", new Vector3(-1f, -2f, 0f), Solid(0, 255, 0, 255), new Vector3(2f, 0.25f, 1f), 45f);
        // Half-transparent white over the background: premultiplied blending gives the mean of the two.
        Sprite(engine, "veil", new Vector3(2f, -2f, 0f), Solid(255, 255, 255, 128), Vector3.One, 0f);
        // A yellow bar along the canvas's top edge, 100 canvas units tall (50 pixels at this screen size).
        var canvasNode = engine.CreateNode("canvas");
        canvasNode.AddComponent<Canvas>();
        var topBar = engine.CreateNode("top bar", canvasNode);
        var rect = topBar.AddComponent<UiRect>();
        // Both anchors sit on the top edge and span its whole width. The size delta therefore adds
        // nothing to the width and is the full height, and the pivot at the top makes the bar hang
        // down from the edge.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 100f);
        topBar.AddComponent<UiImage>().Color = Color.FromBytes(255, 255, 0);

        return engine;
    }

    private static void Sprite(GameEngine engine, string name, Vector3 position, PixelImage image, Vector3 scale, float rotation)
    {
        var node = engine.CreateNode(name);
        node.LocalPosition = position;
        node.LocalScale = scale;
        node.RotationZ = rotation;
        // Passing the picture's width as its pixels per unit makes it one unit wide, so the node's
        // scale is the size in world units: the bar's (2, 0.25) is 2 by a quarter.
        node.AddComponent<SpriteRenderer>().Sprite = new Sprite(image, image.Width);
    }

    private static PixelImage Solid(byte r, byte g, byte b, byte a)
    {
        var image = new PixelImage(16, 16);
        var pixels = image.WritablePixels;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        image.Apply();
        // Sealed as the game's art is: the atlas keeps only the packed copy once the picture is on a page.
        image.Seal();
        return image;
    }

    private static void AssertPixel(ImageResult image, Vector2 at, (int R, int G, int B) expected, string where, int tolerance = 2)
    {
        var x = (int)at.X;
        var y = (int)at.Y;
        // Three bytes to a pixel, rows from the top: (270, 20) in a 540 wide picture is (20 x 540
        // + 270) x 3 = 33210. The point must lie inside the picture, as an x past the right edge
        // would read from the next row.
        var i = (y * image.Width + x) * 3;
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        var close = Math.Abs(actual.Item1 - expected.R) <= tolerance && Math.Abs(actual.Item2 - expected.G) <= tolerance
            && Math.Abs(actual.Item3 - expected.B) <= tolerance;
        Assert.True(close, $"{where} at ({x}, {y}): expected {expected}, got {actual}");
    }
}
