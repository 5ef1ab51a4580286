using Cubrio.Platform.Services.Web;
using StbImageSharp;

namespace Cubrio.Platform.Graphics;

/// <summary>
/// How much a downloaded picture may cost: bytes on the wire, pixels across, time, and bytes of decoded pixels, its
/// own (<see cref="MaxPixelBytes"/>) and, with a <see cref="Budget"/>, those of every picture of its group together.
/// </summary>
public sealed record PictureLimits(long MaxBytes, int MaxSide, TimeSpan Timeout)
{
    /// <summary>Room for a detailed 1024-pixel advertisement, not for a mistake of a hundred megabytes.</summary>
    public static PictureLimits Default { get; } = new(4L << 20, 2048, TimeSpan.FromSeconds(10));

    /// <summary>Decoded bytes (four a pixel) one picture may take: a full 2048-pixel square.</summary>
    public long MaxPixelBytes { get; init; } = 2048L * 2048 * 4;

    /// <summary>Shared by the pictures of a group; null for none.</summary>
    public PictureBudget? Budget { get; init; }
}

/// <summary>A decoded picture, or the reason there is none.</summary>
public sealed record PictureResult(PixelImage? Image, string? Error)
{
    public static PictureResult Failed(string error) => new(null, error);
}

/// <summary>
/// Downloads PNG and JPEG pictures and decodes them in managed code, so pictures load headless as well. The
/// result holds straight alpha, as every <see cref="PixelImage"/> does; the backend premultiplies on upload.
/// Never throws: a bad address, a failed or slow request, a body over the cap, bytes that are no picture and
/// a picture too large to hold all come back as an error text.
/// </summary>
public static class PictureLoader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>GETs <paramref name="address"/> (http or https only) and decodes the answer.</summary>
    public static async Task<PictureResult> DownloadAsync(IWebRequests web, string address, PictureLimits limits, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(web);
        ArgumentNullException.ThrowIfNull(limits);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return PictureResult.Failed($"'{address}' is not an http or https address");
        WebResponse answer;
        try
        {
            answer = await web.GetAsync(uri, limits.MaxBytes, limits.Timeout, cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The contract says a request never throws; a stand-in that breaks it still must not take the caller down.
            return PictureResult.Failed($"request failed: {ex.Message}");
        }
        if (!answer.Succeeded) return PictureResult.Failed(answer.Error ?? $"HTTP {answer.StatusCode}");
        return Decode(answer.Body, limits, uri.AbsolutePath);
    }

    /// <summary>Decodes PNG or JPEG bytes into RGBA, refusing anything wider or taller than <paramref name="maxSide"/>.</summary>
    public static PictureResult Decode(byte[] bytes, int maxSide, string name = "") => Decode(bytes, PictureLimits.Default with { MaxSide = maxSide }, name);

    /// <summary>
    /// Decodes PNG or JPEG bytes into RGBA within <paramref name="limits"/>: the size is read from the header and judged,
    /// a PNG's data is measured against that size, and the budget is taken, all before any pixel is decoded. A picture
    /// that is decoded holds its share of the budget until its holder gives it back.
    /// </summary>
    public static PictureResult Decode(byte[] bytes, PictureLimits limits, string name = "")
    {
        ArgumentNullException.ThrowIfNull(limits);
        var maxSide = limits.MaxSide;
        ArgumentNullException.ThrowIfNull(bytes);
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
            return PictureResult.Failed($"{bytes.Length} bytes that are not a PNG or JPEG picture");
        try
        {
            // The header is read first, so a picture of absurd size is refused before its pixels are allocated.
            using var stream = new MemoryStream(bytes, writable: false);
            if (ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0)
                return PictureResult.Failed("a picture whose header cannot be read");
            if (info.Width > maxSide || info.Height > maxSide)
                return PictureResult.Failed($"a picture of {info.Width} x {info.Height} pixels, over the cap of {maxSide} a side");
            var pixelBytes = 4L * info.Width * info.Height;
            if (pixelBytes > limits.MaxPixelBytes)
                return PictureResult.Failed($"a picture of {info.Width} x {info.Height} pixels, {pixelBytes} bytes decoded, over the cap of {limits.MaxPixelBytes} a picture");
            if (bytes.AsSpan().StartsWith(PngSignature) && PngInflateGuard.Check(bytes) is { } bomb) return PictureResult.Failed(bomb);
            if (limits.Budget is { } budget && !budget.TryReserve(pixelBytes))
                return PictureResult.Failed($"{pixelBytes} bytes decoded would pass the budget of {budget.MaxBytes} for all these pictures ({budget.UsedBytes} in use)");
            var result = DecodeWithin(bytes, info, name);
            if (result.Image is null) limits.Budget?.Release(pixelBytes);
            return result;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of its own.
            return PictureResult.Failed($"a damaged picture: {ex.Message}");
        }
    }

    private static PictureResult DecodeWithin(byte[] bytes, ImageInfo info, string name)
    {
        try
        {
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width != info.Width || decoded.Height != info.Height) return PictureResult.Failed("a picture whose size is not the one its header says");
            var image = new PixelImage(decoded.Width, decoded.Height) { Name = name };
            var pixels = image.WritablePixels;
            if (decoded.Data.Length < pixels.Length) return PictureResult.Failed("a picture whose pixels end early");
            decoded.Data.AsSpan(0, pixels.Length).CopyTo(pixels);
            // Decoded off the frame loop and never drawn on: packed here, so the atlas can keep only the packed copy.
            image.Seal();
            return new PictureResult(image, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of its own.
            return PictureResult.Failed($"a damaged picture: {ex.Message}");
        }
    }
}
