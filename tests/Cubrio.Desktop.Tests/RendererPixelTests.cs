using System.Numerics;
using Cubrio.Desktop.Hosts;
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
    private static readonly Color Background = Color.FromBytes(0, 0, 255);

    [XvfbFact]
    public void The_frame_shows_the_model()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Camera.Background = Background;
        engine.Camera.OrthographicSize = 5f; // 96 pixels per unit at 540x960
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
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 100f);
        topBar.AddComponent<UiImage>().Color = Color.FromBytes(255, 255, 0);

        using var dir = new TempFolder();
        var shot = dir.File("frame.png");
        using (var screen = VirtualScreen.Start())
        using (screen.UseAsDisplay())
        using (var host = WindowHost.Open(540, 960, Logger.Null))
        {
            host.Run(engine, new QuitRule(3, null), new FrameStats(), shot, () => false);
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var camera = engine.Camera;
        var red = camera.WorldToScreen(new Vector2(2f, 2f));
        AssertPixel(image, red, (255, 0, 0), "centre of the red square");
        AssertPixel(image, red + new Vector2(40f, -40f), (255, 0, 0), "inside the red square's top-right corner");
        AssertPixel(image, red + new Vector2(56f, 0f), (0, 0, 255), "just right of the red square");

        var bar = camera.WorldToScreen(new Vector2(-1f, -2f));
        AssertPixel(image, bar + new Vector2(50f, -50f), (0, 255, 0), "up and right along the turned bar");
        AssertPixel(image, bar + new Vector2(-50f, 50f), (0, 255, 0), "down and left along the turned bar");
        AssertPixel(image, bar + new Vector2(-50f, -50f), (0, 0, 255), "up and left of the turned bar");
        AssertPixel(image, bar + new Vector2(50f, 50f), (0, 0, 255), "down and right of the turned bar");

        AssertPixel(image, camera.WorldToScreen(new Vector2(2f, -2f)), (128, 128, 255), "under the half-transparent veil", tolerance: 6);

        AssertPixel(image, new Vector2(270f, 20f), (255, 255, 0), "in the top bar");
        AssertPixel(image, new Vector2(5f, 45f), (255, 255, 0), "in the top bar's lower-left corner");
        AssertPixel(image, new Vector2(270f, 56f), (0, 0, 255), "below the top bar");
    }

    private static void Sprite(GameEngine engine, string name, Vector3 position, PixelImage image, Vector3 scale, float rotation)
    {
        var node = engine.CreateNode(name);
        node.LocalPosition = position;
        node.LocalScale = scale;
        node.RotationZ = rotation;
        node.AddComponent<SpriteRenderer>().Sprite = new Sprite(image, image.Width);
    }

    private static PixelImage Solid(byte r, byte g, byte b, byte a)
    {
        var image = new PixelImage(16, 16);
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            image.Pixels[i] = r;
            image.Pixels[i + 1] = g;
            image.Pixels[i + 2] = b;
            image.Pixels[i + 3] = a;
        }
        image.Apply();
        return image;
    }

    private static void AssertPixel(ImageResult image, Vector2 at, (int R, int G, int B) expected, string where, int tolerance = 2)
    {
        var x = (int)at.X;
        var y = (int)at.Y;
        var i = (y * image.Width + x) * 3;
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        var close = Math.Abs(actual.Item1 - expected.R) <= tolerance && Math.Abs(actual.Item2 - expected.G) <= tolerance
            && Math.Abs(actual.Item3 - expected.B) <= tolerance;
        Assert.True(close, $"{where} at ({x}, {y}): expected {expected}, got {actual}");
    }
}
