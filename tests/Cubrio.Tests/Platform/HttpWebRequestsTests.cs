/*
 * Runs HttpWebRequests against a real LoopbackServer to check the size cap, the time-out and what
 * a POST sends. Each test gives the server a handler that plays one kind of answer, makes one
 * request and inspects the returned answer. Failures are expected as an answer with Succeeded
 * false and an Error text, not as an exception.
 */
using System.Text;
using Cubrio.Platform.Services.Web;

namespace Cubrio.Tests.Platform;

public sealed class HttpWebRequestsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_huge_answer_is_cut_off_at_the_cap_as_a_failure(bool announcesLength)
    {
        const int huge = 4 * 1024 * 1024;
        using var server = new LoopbackServer(async (_, response, stopping) =>
        {
            response.StatusCode = 200;
            // With a declared length the client can refuse from the headers; with chunks it learns
            // the size only by counting what arrives. Both ways must end in the same failure.
            if (announcesLength) response.ContentLength64 = huge;
            else response.SendChunked = true;
            // 4 MiB goes out as 64 writes of 65,536 bytes, and the second already passes the
            // 100,000 cap at 131,072.
            var chunk = new byte[64 * 1024];
            for (var sent = 0; sent < huge; sent += chunk.Length) await response.OutputStream.WriteAsync(chunk, stopping);
            response.Close();
        });
        using var web = new HttpWebRequests();

        var answer = await web.GetAsync(server.Address, maxBytes: 100_000, TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.False(answer.Succeeded);
        Assert.Contains("over the cap", answer.Error);
        Assert.Empty(answer.Body);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_a_failure_after_the_time_out()
    {
        // The handler waits on the server's stop token, so disposing the server releases it.
        using var server = new LoopbackServer((_, _, stopping) => Task.Delay(Timeout.Infinite, stopping));
        using var web = new HttpWebRequests();

        var answer = await web.PostAsync(server.Address, Encoding.UTF8.GetBytes("{}\n"), "application/x-ndjson", 1024, TimeSpan.FromMilliseconds(200), TestContext.Current.CancellationToken);

        Assert.False(answer.Succeeded);
        // Status 0 marks that no HTTP status was received.
        Assert.Equal(0, answer.StatusCode);
        Assert.Contains("no answer within", answer.Error);
    }

    [Fact]
    public async Task A_post_carries_its_body_and_media_type_and_a_small_answer_is_read_whole()
    {
        using var server = new LoopbackServer((_, response, _) => LoopbackServer.Answer(response, 202, "taken"));
        using var web = new HttpWebRequests();
        var body = Encoding.UTF8.GetBytes("{\"a\":1}\n{\"b\":2}\n");

        var answer = await web.PostAsync(server.Address, body, "application/x-ndjson", 1024, TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.True(answer.Succeeded, answer.Error);
        Assert.Equal(202, answer.StatusCode);
        Assert.Equal("taken", Encoding.UTF8.GetString(answer.Body));
        // The server records a request before it runs the handler, so once the answer is back the
        // request is in the list.
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/x-ndjson", request.ContentType);
        Assert.Equal(body, request.Body);
    }
}
