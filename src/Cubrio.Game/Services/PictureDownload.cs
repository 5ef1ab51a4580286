using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Services;

/// <summary>
/// How cross-promotion pictures arrive: fetched and decoded off the frame loop, made into a sprite on it. A
/// picture that fails is dropped with a log line; whatever waits for it keeps showing what it showed.
/// </summary>
public static class PictureDownload
{
    /// <summary>Downloaded pictures only ever show on the canvas, where this has no effect on their size.</summary>
    private const float PixelsPerUnit = 100f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Bytes, pixels and time a picture may take.</summary>
    public static PictureLimits Limits { get; set; } = PictureLimits.Default;

    internal static void ResetForNewProcess() => Limits = PictureLimits.Default;

    /// <summary>
    /// A step sequence that ends once the picture is stored or dropped (then <paramref name="dropped"/> runs);
    /// an empty address ends at once.
    /// </summary>
    public static IEnumerator Load(GameEngine engine, string address, Action<Sprite> store, Action? dropped = null)
    {
        if (string.IsNullOrEmpty(address)) yield break;
        if (engine.Services.Web is not { } web)
        {
            engine.Log.Warn($"cross-promotion: no web requests on this platform; picture {address} not loaded");
            dropped?.Invoke();
            yield break;
        }
        var task = PictureLoader.DownloadAsync(web, address, Limits);
        while (!task.IsCompleted) yield return null;
        var result = task.IsCompletedSuccessfully ? task.Result : PictureResult.Failed(task.Exception?.GetBaseException().Message ?? "cancelled");
        if (result.Image is not { } image)
        {
            engine.Log.Warn($"cross-promotion: picture {address} dropped: {result.Error}");
            dropped?.Invoke();
            yield break;
        }
        store(new Sprite(image, PixelsPerUnit, Centre));
        engine.Log.Info($"cross-promotion: picture {address} loaded, {image.Width} x {image.Height}");
    }
}
