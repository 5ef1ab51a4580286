using System.Net;
using System.Net.Sockets;

namespace Cubrio.Tests.Fakes;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port. Each path answers as <see cref="Route"/> says; an unknown path
/// answers 404. Records the paths it was asked for.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>What a path answers: status and body, after an optional hold (a slow server).</summary>
    public sealed record Reply(int Status, byte[] Body, TimeSpan Hold = default);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Reply> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _asked = [];

    public LoopbackHttpServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>The server's address without a trailing slash.</summary>
    public string Root { get; }

    public string Url(string path) => Root + path;

    public void Route(string path, Reply reply)
    {
        lock (_routes) _routes[path] = reply;
    }

    public void Route(string path, byte[] body) => Route(path, new Reply(200, body));

    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (_asked) return _asked.ToArray();
        }
    }

    private async Task ServeAsync()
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
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url?.AbsolutePath ?? "";
        lock (_asked) _asked.Add(path);
        Reply? reply;
        lock (_routes) _routes.TryGetValue(path, out reply);
        reply ??= new Reply(404, []);
        try
        {
            if (reply.Hold > TimeSpan.Zero) await Task.Delay(reply.Hold, _stop.Token);
            var response = context.Response;
            response.StatusCode = reply.Status;
            response.ContentLength64 = reply.Body.Length;
            await response.OutputStream.WriteAsync(reply.Body, _stop.Token);
            response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up first: a slow server is what some tests are about.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
