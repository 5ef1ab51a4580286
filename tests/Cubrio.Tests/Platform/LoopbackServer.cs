using System.Net;
using System.Net.Sockets;

namespace Cubrio.Tests.Platform;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port. Every request is recorded, then answered by the
/// handler (status and body), which may also hold the answer back, until the server stops, to play a
/// server that never answers.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<Request, HttpListenerResponse, CancellationToken, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<Request> _requests = [];

    public sealed record Request(int Number, string Method, string ContentType, byte[] Body, string Path)
    {
        public string UserAgent { get; init; } = "";
    }

    public LoopbackServer(Func<Request, HttpListenerResponse, CancellationToken, Task> handler)
    {
        _handler = handler;
        // HttpListener cannot take port 0; borrow a free one from the system first.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/collect");

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_requests) return [.. _requests];
        }
    }

    /// <summary>Answers with a status and a text body.</summary>
    public static async Task Answer(HttpListenerResponse response, int status, string body = "")
    {
        response.StatusCode = status;
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        try
        {
            await context.Request.InputStream.CopyToAsync(body);
            Request request;
            lock (_requests)
            {
                request = new Request(_requests.Count + 1, context.Request.HttpMethod, context.Request.ContentType ?? "", body.ToArray(),
                    context.Request.Url?.AbsolutePath ?? "")
                { UserAgent = context.Request.UserAgent ?? "" };
                _requests.Add(request);
            }
            await _handler(request, context.Response, _stop.Token);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            // The client gave up (a time-out under test); nothing to answer.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
