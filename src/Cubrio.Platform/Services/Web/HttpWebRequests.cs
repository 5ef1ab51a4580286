using System.Net.Http.Headers;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Web;

/// <summary>
/// Real HTTP for the stand-ins: http and https only, a time-out per request and a cap on the body, read
/// in chunks so a huge or endless answer is cut off without being held in memory. A GET follows at most
/// <see cref="MaxRedirects"/> redirects, each to http or https only; a POST follows none, since a client
/// that follows one with a GET would take the GET's answer for the post's: a 3xx to a post is its answer.
/// Never throws: a failure is an answer with an error text, and keeps the status when the server gave one
/// (a 2xx whose body breaks off is still the server's word that it took the request).
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    // Made at the first request: most runs send none, and the HTTP stack costs a few MB resident once loaded.
    private readonly Lock _lock = new();
    private HttpClient? _client;
    private readonly bool _offline;

    public HttpWebRequests(bool offline = false) => _offline = offline;

    private HttpClient Client()
    {
        lock (_lock) return _client ??= NewClient();
    }

    /// <summary>Redirects a GET follows before it counts as failed.</summary>
    public const int MaxRedirects = 5;

    private static HttpClient NewClient()
    {
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        // Each call carries its own time-out.
        client.Timeout = Timeout.InfiniteTimeSpan;
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Cubrio", "1.0"));
        return client;
    }

    public async Task<WebResponse> GetAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
    {
        // One time-out for the whole chain of hops, not one per hop.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var hop = 0; ; hop++)
        {
            var at = address;
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero) return WebResponse.Failed($"no answer within {timeout.TotalSeconds:0.#} s");
            var answer = await SendAsync(() => new HttpRequestMessage(HttpMethod.Get, at), at, maxBytes, left, cancel).ConfigureAwait(false);
            if (answer.RedirectTo is not { } next) return answer;
            if (hop == MaxRedirects) return answer with { Error = $"more than {MaxRedirects} redirects (the last to {SafeForLog(next)})" };
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                return answer with { Error = $"a redirect to a '{next.Scheme}' address, which is not followed: only http and https are" };
            address = next;
        }
    }

    /// <summary>Scheme, host and path only: a query or a user part may hold a key.</summary>
    private static string SafeForLog(Uri uri) =>
        uri.IsAbsoluteUri && uri.Scheme is "http" or "https"
            ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : uri.Scheme + ":";

    public Task<WebResponse> PostFormAsync(Uri address, IReadOnlyDictionary<string, string> fields, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) }, address, maxBytes, timeout, cancel);

    public Task<WebResponse> PostAsync(Uri address, byte[] body, string mediaType, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
        SendAsync(() =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue(mediaType);
            return new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
        }, address, maxBytes, timeout, cancel);

    private async Task<WebResponse> SendAsync(Func<HttpRequestMessage> make, Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        if (_offline) return WebResponse.Failed("offline");
        if (!DesktopSystemServices.IsWebAddress(address.OriginalString)) return WebResponse.Failed($"not an http or https address: {address}");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        var status = 0;
        try
        {
            using var request = make();
            using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                var location = response.Headers.Location;
                var to = location is null ? null : location.IsAbsoluteUri ? location : new Uri(address, location);
                var why = request.Method == HttpMethod.Get
                    ? to is null ? $"HTTP {status} without a Location" : $"HTTP {status} to {SafeForLog(to)}"
                    : $"HTTP {status}: a redirect answers a post as a failure, never followed";
                return new WebResponse(status, [], why) { RedirectTo = request.Method == HttpMethod.Get ? to : null };
            }
            if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
                return new WebResponse(status, [], $"answer of {announced} bytes is over the cap of {maxBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (body.Length + n > maxBytes)
                    return new WebResponse(status, [], $"answer is over the cap of {maxBytes} bytes");
                body.Write(buffer, 0, n);
            }
            var error = response.IsSuccessStatusCode ? null : $"HTTP {status}";
            return new WebResponse(status, body.ToArray(), error) { RetryAfter = RetryAfterOf(response) };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WebResponse(status, [], Cut(status, $"no answer within {timeout.TotalSeconds:0.#} s"));
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(status, [], Cut(status, "cancelled"));
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException
                                       or UriFormatException or ArgumentException)
        {
            return new WebResponse(status, [], Cut(status, ex.Message));
        }
    }

    /// <summary>What to say when an answer ends early: after the status line, the status stays the server's word.</summary>
    private static string Cut(int status, string why) => status == 0 ? why : $"HTTP {status}, then the answer broke off: {why}";

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header is null) return null;
        if (header.Delta is { } delta) return delta;
        if (header.Date is { } date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    public void Dispose()
    {
        lock (_lock) _client?.Dispose();
    }
}
