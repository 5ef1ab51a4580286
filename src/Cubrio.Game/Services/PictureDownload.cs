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

    /// <summary>
    /// Decoded bytes all promotion pictures may hold at once: the house advertisement's tiles and a full row of icons
    /// at 512 pixels fit several times over; a list of thousands, or pictures made to be huge, do not.
    /// </summary>
    public const long TotalPixelBytes = 64L << 20;

    /// <summary>Bytes, pixels and time a picture may take, and the budget all of them share.</summary>
    public static PictureLimits Limits { get; set; } = NewLimits();

    private static readonly HashSet<PixelImage> Held = [];

    private static PictureLimits NewLimits() => PictureLimits.Default with { Budget = new PictureBudget(TotalPixelBytes) };

    internal static void ResetForNewProcess()
    {
        Limits = NewLimits();
        Held.Clear();
    }

    /// <summary>Gives a downloaded picture's share of the budget back, once its holder lets it go; anything else is ignored.</summary>
    public static void Release(Sprite? picture)
    {
        if (picture is not null && Held.Remove(picture.Image)) Limits.Budget?.Release(picture.Image.ByteCount);
    }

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
        // Taken from the budget when it was decoded; the holder gives it back through Release.
        Held.Add(image);
        store(new Sprite(image, PixelsPerUnit, Centre));
        engine.Log.Info($"cross-promotion: picture {address} loaded, {image.Width} x {image.Height}");
    }
}
