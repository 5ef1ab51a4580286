using System.Net;
using Cubrio.Tests.Platform;

namespace Cubrio.Tests.Fakes;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port. Each path answers as <see cref="Route"/> says; an unknown path
/// answers 404. Records the paths it was asked for.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>What a path answers: status and body, after an optional hold (a slow server).</summary>
    public sealed record Reply(int Status, byte[] Body, TimeSpan Hold = default);

    private readonly Dictionary<string, Reply> _routes = new(StringComparer.Ordinal);
    private readonly LoopbackServer _server;

    public LoopbackHttpServer()
    {
        _server = new LoopbackServer(AnswerAsync);
        Root = $"http://127.0.0.1:{_server.Port}";
    }

    /// <summary>The server's address without a trailing slash.</summary>
    public string Root { get; }

    public string Url(string path) => Root + path;

    public void Route(string path, Reply reply)
    {
        lock (_routes) _routes[path] = reply;
    }

    public void Route(string path, byte[] body) => Route(path, new Reply(200, body));

    public IReadOnlyList<string> Asked => [.. _server.Requests.Select(r => r.Path)];

    private async Task AnswerAsync(LoopbackServer.Request request, HttpListenerResponse response, CancellationToken stop)
    {
        Reply? reply;
        lock (_routes) _routes.TryGetValue(request.Path, out reply);
        reply ??= new Reply(404, []);
        // The client may give up first: a slow server is what some tests are about. The server takes that in stride.
        if (reply.Hold > TimeSpan.Zero) await Task.Delay(reply.Hold, stop);
        response.StatusCode = reply.Status;
        response.ContentLength64 = reply.Body.Length;
        await response.OutputStream.WriteAsync(reply.Body, stop);
        response.Close();
    }

    public void Dispose() => _server.Dispose();
}
