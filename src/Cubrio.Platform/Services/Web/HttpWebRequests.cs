using System.Net.Http.Headers;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Web;

/// <summary>
/// Real HTTP for the stand-ins: http and https only, a time-out per request and a cap on the body, read
/// in chunks so a huge or endless answer is cut off without being held in memory. Never throws: a
/// failure is an answer with an error text.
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

    private static HttpClient NewClient()
    {
        var client = new HttpClient();
        // Each call carries its own time-out.
        client.Timeout = Timeout.InfiniteTimeSpan;
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Cubrio", "1.0"));
        return client;
    }

    public Task<WebResponse> GetAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), address, maxBytes, timeout, cancel);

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
        try
        {
            using var request = make();
            using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
                return new WebResponse((int)response.StatusCode, [], $"answer of {announced} bytes is over the cap of {maxBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (body.Length + n > maxBytes)
                    return new WebResponse((int)response.StatusCode, [], $"answer is over the cap of {maxBytes} bytes");
                body.Write(buffer, 0, n);
            }
            var error = response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}";
            return new WebResponse((int)response.StatusCode, body.ToArray(), error) { RetryAfter = RetryAfterOf(response) };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (HttpRequestException ex)
        {
            return WebResponse.Failed(ex.Message);
        }
        catch (IOException ex)
        {
            return WebResponse.Failed(ex.Message);
        }
    }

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
