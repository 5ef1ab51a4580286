namespace Cubrio.Platform.Services.Web;

/// <summary>The answer to a web request: a status and a body no larger than the cap the caller asked for.</summary>
public sealed record WebResponse(int StatusCode, byte[] Body, string? Error)
{
    public bool Succeeded => Error is null && StatusCode is >= 200 and < 300;

    /// <summary>How long the server asked the caller to wait (HTTP Retry-After), when it said.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>Where a redirect answer to a GET points; the request follows it or says why not.</summary>
    public Uri? RedirectTo { get; init; }

    public static WebResponse Failed(string error) => new(0, [], error);
}

/// <summary>Web requests for pictures and form posts. Called by cross-promotion and remote configuration.</summary>
public interface IWebRequests
{
    /// <summary>GET with a time-out and a size cap; a larger body or a slow server answers a failure, never throws.</summary>
    Task<WebResponse> GetAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default);

    /// <summary>POST of form fields (application/x-www-form-urlencoded), with the same limits.</summary>
    Task<WebResponse> PostFormAsync(Uri address, IReadOnlyDictionary<string, string> fields, long maxBytes, TimeSpan timeout, CancellationToken cancel = default);

    /// <summary>POST of a body of the given media type, with the same limits.</summary>
    Task<WebResponse> PostAsync(Uri address, byte[] body, string mediaType, long maxBytes, TimeSpan timeout, CancellationToken cancel = default);
}
