/*
 * Checks how DesktopRemoteConfig fetches, activates and keeps remote values, using real HTTP
 * requests to a loopback server and files in a temporary folder. A typical test sets `_answer` or
 * writes a file, builds a config with Make, awaits FetchAsync and then ActivateAsync, because
 * fetched values do not show in GetValue before activation. Failures surface twice, as a
 * FetchFailure whose message gives the reason and as the status in Info, and the tests compare
 * both. The server handler, the config's clock and the tests share the fields `_answer` and
 * `_now`, so changing either one affects a config that is already built.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

/// <summary>
/// xUnit creates a new instance for every test case and disposes it afterwards, so the folder,
/// server, log and clock start fresh and no kept values leak from one case to the next.
/// </summary>
public sealed class DesktopRemoteConfigTests : IDisposable
{
    /// <summary>
    /// Expected fetch and throttle times are computed from this fixed instant, which lets them be
    /// compared exactly rather than within a tolerance.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly LoopbackServer _server;

    /// <summary>How the server answers every request; a test sets it before it fetches.</summary>
    private Func<HttpListenerResponse, CancellationToken, Task> _answer = (r, _) => LoopbackServer.Answer(r, 200, "{}");

    /// <summary>
    /// The server is created here because a field initializer cannot refer to the instance field
    /// `_answer`. The lambda reads that field on every request, so a test can swap the answer
    /// between two fetches.
    /// </summary>
    public DesktopRemoteConfigTests() => _server = new LoopbackServer((_, response, stop) => _answer(response, stop));
    private readonly HttpWebRequests _web = new();
    private readonly Logger _log = new(null, echo: false);
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-remote-").FullName;
    /// <summary>
    /// Make captures this field, not its value, so assigning it moves the clock of a config that
    /// already exists.
    /// </summary>
    private DateTime _now = Noon;

    public void Dispose()
    {
        _server.Dispose();
        _web.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// With a null source the config falls back to the default file name inside `_dir`. Tests that
    /// need another property, such as MaxBytes or AnswerAtOnce, call the constructor directly and
    /// then run on the config's own clock.
    /// </summary>
    private DesktopRemoteConfig Make(string? source, bool offline = false, TimeSpan? timeout = null) =>
        new(source, _dir, offline, _web, _log) { UtcNow = () => _now, Timeout = timeout ?? TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Three configs over one folder stand for three runs: the first activates, the second reads
    /// what the first kept, and the third finds that copy damaged.
    /// </summary>
    [Fact]
    public async Task The_activated_values_are_the_next_runs_until_it_activates_its_own_and_an_unreadable_copy_is_set_aside()
    {
        // The title contains quotation marks, so the kept copy has to escape them again or the
        // next run could not parse it.
        File.WriteAllText(Path.Combine(_dir, DesktopRemoteConfig.DefaultFileName), "{\"gap\":45,\"title\":\"Spring \\\"24\\\"\"}");
        var first = Make(null);
        await first.FetchAsync(TimeSpan.Zero);
        Assert.True(await first.ActivateAsync());

        // Being offline makes this fetch fail although the default file is still there, so the
        // values checked next can come only from the copy the first run kept.
        var next = Make(null, offline: true);
        await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => next.FetchAsync(TimeSpan.Zero));
        Assert.Equal(("45", RemoteValueSource.Remote), (next.GetValue("gap").StringValue, next.GetValue("gap").Source));
        Assert.Equal("Spring \"24\"", next.GetValue("title").StringValue);

        var kept = Path.Combine(_dir, DesktopRemoteConfig.ActiveFileName);
        // JSON cut off after the colon imitates a copy whose writing was interrupted. The next
        // config then has neither remote nor default values, which GetValue reports as Static.
        File.WriteAllText(kept, "{\"gap\":");
        var afterDamage = Make(null, offline: true);
        Assert.Equal(RemoteValueSource.Static, afterDamage.GetValue("gap").Source);
        Assert.False(File.Exists(kept));
        // The damaged copy is renamed with a suffix rather than left in place, so its old name is
        // free and exactly one set-aside file exists.
        Assert.Single(Directory.GetFiles(_dir, DesktopRemoteConfig.ActiveFileName + ".unreadable-*"));
        Assert.Contains(_log.Recent, l => l.Contains("kept values could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_good_answer_is_fetched_then_used_only_after_activation_with_each_json_kind_as_text()
    {
        // The number for `big` is 2^32 + 5, so a conversion through 32 bits would yield 5 and be
        // noticed.
        _answer = (r, _) => LoopbackServer.Answer(r, 200, "{\"title\":\"Spring\",\"gap\":30,\"ratio\":1.5,\"big\":4294967301,\"on\":true,\"off\":false," +
            "\"table\":{\"data\":[{\"key\":1,\"value\":30}]},\"list\":[1,2],\"nothing\":null}");
        var remote = Make(_server.Address.ToString());
        // `gap` and `ratio` exist both here and in the answer, to show that remote values win
        // after activation; `kept` exists only here, to show that defaults still fill the gaps.
        await remote.SetDefaultsAsync(new Dictionary<string, object> { ["gap"] = 10, ["kept"] = true, ["ratio"] = 0.5 });

        await remote.FetchAsync(TimeSpan.Zero);
        // After a success the failure reason reads Invalid and the throttle end is the Unix epoch,
        // which is how Info expresses that neither applies.
        Assert.Equal(new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UnixEpoch, Noon), remote.Info);
        // The fetched 30 is waiting at this point, and the default 10 is still the one in use.
        Assert.Equal((10L, RemoteValueSource.Default), (remote.GetValue("gap").LongValue, remote.GetValue("gap").Source));

        Assert.True(await remote.ActivateAsync());
        // The second call returns false because the first already used up the fetched values and
        // nothing new has arrived.
        Assert.False(await remote.ActivateAsync());
        Assert.Equal("Spring", remote.GetValue("title").StringValue);
        Assert.Equal((30L, RemoteValueSource.Remote), (remote.GetValue("gap").LongValue, remote.GetValue("gap").Source));
        Assert.Equal(1.5, remote.GetValue("ratio").DoubleValue);
        Assert.Equal(4294967301L, remote.GetValue("big").LongValue);
        Assert.Equal(("true", true), (remote.GetValue("on").StringValue, remote.GetValue("on").BooleanValue));
        Assert.False(remote.GetValue("off").BooleanValue);
        Assert.Equal("{\"data\":[{\"key\":1,\"value\":30}]}", remote.GetValue("table").StringValue);
        Assert.Equal("[1,2]", remote.GetValue("list").StringValue);
        Assert.Equal(("true", RemoteValueSource.Default), (remote.GetValue("kept").StringValue, remote.GetValue("kept").Source));
        // A JSON null counts as no value at all, giving the same shared Empty instance as an
        // unknown key; the log names the key that was passed over.
        Assert.Same(RemoteConfigValue.Empty, remote.GetValue("nothing"));
        Assert.Same(RemoteConfigValue.Empty, remote.GetValue("unknown"));
        Assert.True(_log.Contains("'nothing'"));
    }

    /// <summary>
    /// The wait is the header's seconds when given (120), 60 without a header, and no more than
    /// 3600 however large the number.
    /// </summary>
    [Theory]
    [InlineData("120", 120)]
    [InlineData(null, 60)]
    [InlineData("2147483647", 3600)]
    public async Task Http_429_throttles_for_its_retry_after_without_asking_the_server_again(string? retryAfter, int seconds)
    {
        _answer = (r, _) =>
        {
            if (retryAfter is not null) r.AddHeader("Retry-After", retryAfter);
            return LoopbackServer.Answer(r, 429, "slow down");
        };
        var remote = Make(_server.Address.ToString());

        await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));
        var until = Noon.AddSeconds(seconds);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled, until), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason, remote.Info.ThrottledEndTime));

        // With a wait of 120 seconds the block ends at 12:02:00. At 12:01:59 the fetch fails
        // locally, which the single recorded request proves, and at exactly 12:02:00 the server is
        // asked again.
        _now = until.AddSeconds(-1);
        await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));
        Assert.Single(_server.Requests);

        _now = until;
        _answer = (r, _) => LoopbackServer.Answer(r, 200, "{\"gap\":5}");
        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal(LastFetchStatus.Success, remote.Info.LastFetchStatus);
    }

    /// <summary>
    /// Two failures are told apart: text that does not parse, including an empty body, and valid
    /// JSON whose root is an array or a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("this is not json", "is not JSON")]
    [InlineData("[1,2]", "is not a JSON object")]
    [InlineData("\"text\"", "is not a JSON object")]
    [InlineData("", "is not JSON")]
    public async Task An_answer_that_is_not_a_json_object_fails_and_keeps_the_active_values(string body, string reason)
    {
        _answer = (r, _) => LoopbackServer.Answer(r, 200, "{\"gap\":5}");
        var remote = Make(_server.Address.ToString());
        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();

        _answer = (r, _) => LoopbackServer.Answer(r, 200, body);
        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason));
        Assert.Equal(Noon, remote.Info.FetchTime);
        // Activating after the failed fetch must not clear or replace anything, so the 5 from the
        // first answer is still returned.
        await remote.ActivateAsync();
        Assert.Equal(5, remote.GetValue("gap").LongValue);
    }

    /// <summary>
    /// The target goes into the Location header as given, so a test can name a scheme the client
    /// has to refuse.
    /// </summary>
    private static Task Redirect(HttpListenerResponse r, string to)
    {
        r.RedirectLocation = to;
        return LoopbackServer.Answer(r, 302);
    }

    /// <summary>
    /// The first string of each case selects an arm of the switch below. Its last arm catches
    /// everything else and serves the endless redirects, so a new case without its own arm would
    /// silently become that one.
    /// </summary>
    [Theory]
    [InlineData("invalid UTF-8 in a value", "is not UTF-8 text")]
    [InlineData("a lone surrogate in a value", "not valid Unicode")]
    [InlineData("a lone surrogate in a key", "not valid Unicode")]
    [InlineData("a redirect to file:", "'file' address, which is not followed")]
    [InlineData("a redirect to data:", "'data' address, which is not followed")]
    [InlineData("a redirect to ftp:", "'ftp' address, which is not followed")]
    [InlineData("redirects without end", "more than 5 redirects")]
    public async Task A_hostile_answer_is_a_failed_fetch_with_its_reason_in_the_log(string answer, string reason)
    {
        // Port 0 lets the system pick a free port. A client that followed the ftp redirect would
        // leave a connection waiting here, which Pending would report.
        using var ftp = new TcpListener(IPAddress.Loopback, 0);
        ftp.Start();
        var ftpPort = ((IPEndPoint)ftp.LocalEndpoint).Port;
        // The bytes 0xFF and 0xFE cannot occur in UTF-8 and are written raw because no string
        // encodes to them. The lone surrogates travel as plain ASCII escapes, so those bodies are
        // valid UTF-8 and fail only when the escape is turned into text.
        _answer = answer switch
        {
            "invalid UTF-8 in a value" => async (r, stop) =>
            {
                byte[] body = [.. "{\"gap\":\"5"u8, 0xFF, 0xFE, .. "\"}"u8];
                r.ContentLength64 = body.Length;
                await r.OutputStream.WriteAsync(body, stop);
                r.Close();
            }
            ,
            "a lone surrogate in a value" => (r, _) => LoopbackServer.Answer(r, 200, "{\"gap\":\"\\uD800\"}"),
            "a lone surrogate in a key" => (r, _) => LoopbackServer.Answer(r, 200, "{\"g\\uDC00ap\":5}"),
            "a redirect to file:" => (r, _) => Redirect(r, "file:///etc/passwd"),
            "a redirect to data:" => (r, _) => Redirect(r, "data:application/json,{\"gap\":5}"),
            "a redirect to ftp:" => (r, _) => Redirect(r, $"ftp://127.0.0.1:{ftpPort}/config.json"),
            _ => (r, _) => Redirect(r, _server.Address.ToString()),
        };
        var remote = Make(_server.Address.ToString());

        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason));
        Assert.True(_log.Contains("fetch failed: ") && _log.Contains(reason));
        Assert.False(ftp.Pending(), "nothing is sent to an address that is not http or https");
        // The message may name the refused scheme but must not repeat the path the server
        // supplied.
        Assert.DoesNotContain("passwd", failure.Message, StringComparison.Ordinal);
        // Six requests are the first one plus the five redirects allowed; the sixth answer
        // redirects once more and ends the fetch.
        if (answer == "redirects without end") Assert.Equal(6, _server.Requests.Count);
    }

    [Fact]
    public async Task A_redirect_to_another_http_address_is_followed()
    {
        using var other = new LoopbackServer((_, r, _) => LoopbackServer.Answer(r, 200, "{\"gap\":7}"));
        _answer = (r, _) => Redirect(r, other.Address.ToString());
        var remote = Make(_server.Address.ToString());

        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();

        Assert.Equal(7, remote.GetValue("gap").LongValue);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_after_the_time_out_and_the_fetch_reads_pending_meanwhile()
    {
        // The handler sends nothing and waits for its token, so what ends the fetch is the
        // config's own limit of 300 ms.
        _answer = (_, stop) => Task.Delay(Timeout.Infinite, stop);
        var remote = Make(_server.Address.ToString(), timeout: TimeSpan.FromMilliseconds(300));

        // The task is deliberately not awaited yet, since Pending can be seen only between the
        // start and the end of the fetch. The status therefore has to be set before FetchAsync
        // first yields.
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, remote.Info.LastFetchStatus);
        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => fetch);
        Assert.Contains("no answer within", failure.Message, StringComparison.Ordinal);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason));
    }

    /// <summary>
    /// The method is synchronous on purpose: awaiting the task would hide whether it had already
    /// finished. A failure must arrive as a faulted task and not as an exception from the call.
    /// </summary>
    [Theory]
    [InlineData("{\"gap\": 5}", LastFetchStatus.Success)]
    [InlineData("{\"gap\":", LastFetchStatus.Failure)]
    public void Answering_at_once_the_fetch_is_over_when_it_returns(string body, LastFetchStatus status)
    {
        _answer = async (r, cancel) =>
        {
            // The delay makes sure that a fetch which did not wait for its answer would still be
            // running when it returned.
            await Task.Delay(100, cancel);
            await LoopbackServer.Answer(r, 200, body);
        };
        var remote = new DesktopRemoteConfig(_server.Address.ToString(), _dir, false, _web, _log) { AnswerAtOnce = true };

        var fetch = remote.FetchAsync(TimeSpan.Zero);

        Assert.True(fetch.IsCompleted, "the fetch was still running when it returned");
        Assert.Equal(status, remote.Info.LastFetchStatus);
        Assert.Equal(status == LastFetchStatus.Failure, fetch.IsFaulted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_the_size_cap_fails_whether_or_not_it_announces_its_length(bool announced)
    {
        // The padding makes a body of 2,097,162 bytes, 2 MiB plus the 10 characters around it,
        // which is more than the cap the config has when MaxBytes is not set.
        var huge = "{\"pad\":\"" + new string('x', 2 * 1024 * 1024) + "\"}";
        _answer = async (r, cancel) =>
        {
            var bytes = Encoding.UTF8.GetBytes(huge);
            // With a length header the size is known before the body is read. A chunked body
            // announces none, so the cap can be noticed only while counting what arrives.
            if (announced) r.ContentLength64 = bytes.Length;
            else r.SendChunked = true;
            await r.OutputStream.WriteAsync(bytes, cancel);
            r.Close();
        };
        var remote = Make(_server.Address.ToString());
        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));
        Assert.Contains("over the cap", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    // source: "explicit" = a file named on the command line, "data" = remote_config.json in the data folder, "none"
    [InlineData("explicit", false, true)]
    [InlineData("file-uri", false, true)]
    [InlineData("data", false, true)]
    [InlineData("none", false, false)]
    [InlineData("missing", false, false)]
    [InlineData("explicit", true, false)]
    [InlineData("data", true, false)]
    public async Task A_file_source_is_read_like_an_address_and_without_any_source_the_fetch_fails(string source, bool offline, bool fetched)
    {
        // The file is written in all cases. In the "none" case it lies in the data folder under
        // another name, and the failure shows that it is not picked up.
        var named = Path.Combine(_dir, "tuning.json");
        File.WriteAllText(named, "{\"gap\":42}");
        if (source == "data") File.WriteAllText(Path.Combine(_dir, DesktopRemoteConfig.DefaultFileName), "{\"gap\":42}");
        // "data" and "none" both pass null and differ only in whether the default file exists.
        // Offline refuses files as well as addresses, even one that is named explicitly.
        var given = source switch
        {
            "explicit" => named,
            "file-uri" => new Uri(named).AbsoluteUri,
            "missing" => Path.Combine(_dir, "absent.json"),
            _ => null,
        };
        var remote = Make(given, offline);

        var fetch = remote.FetchAsync(TimeSpan.Zero);
        if (!fetched)
        {
            await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => fetch);
            Assert.Equal(FetchFailureReason.Error, remote.Info.LastFetchFailureReason);
            return;
        }
        await fetch;
        await remote.ActivateAsync();
        Assert.Equal(42, remote.GetValue("gap").LongValue);
    }

    /// <summary>
    /// Opening a pipe without a writer can block and /dev/zero has no end, so the source has to be
    /// refused by its kind and not by reading it. The link case shows that the target's kind
    /// counts, not the link's.
    /// </summary>
    [UnixTheory]
    [InlineData("a named pipe as remote_config.json", "not a regular file")]
    [InlineData("/dev/zero as the source", "not a regular file")]
    [InlineData("a link to /dev/zero as the source", "not a regular file")]
    public async Task A_pipe_or_a_device_as_the_source_fails_the_fetch_without_hanging(string planted, string reason)
    {
        var linked = Path.Combine(_dir, "zero.json");
        string? source = null;
        if (planted.StartsWith("a named pipe", StringComparison.Ordinal)) UnusualFiles.NamedPipe(Path.Combine(_dir, DesktopRemoteConfig.DefaultFileName));
        else if (planted.StartsWith("/dev/zero", StringComparison.Ordinal)) source = "/dev/zero";
        else
        {
            UnusualFiles.EndlessLink(linked);
            source = linked;
        }
        var remote = Make(source);

        var fetch = UnusualFiles.Ends(() => remote.FetchAsync(TimeSpan.Zero), "the fetch");
        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => fetch);

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        Assert.Equal(LastFetchStatus.Failure, remote.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_file_saved_with_a_byte_order_mark_is_read()
    {
        // This encoding puts three marker bytes before the opening brace, which are not part of
        // the JSON and must be skipped before parsing.
        File.WriteAllText(Path.Combine(_dir, DesktopRemoteConfig.DefaultFileName), "{\"gap\":42}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var remote = Make(null);

        await remote.FetchAsync(TimeSpan.Zero);
        await remote.ActivateAsync();

        Assert.Equal(42, remote.GetValue("gap").LongValue);
    }

    [Fact]
    public async Task A_file_over_the_size_cap_is_not_read()
    {
        var path = Path.Combine(_dir, "big.json");
        File.WriteAllText(path, "{\"gap\":42}");
        // The file holds 10 bytes against a cap of 4. No web client is passed because a file
        // source does not need one.
        var remote = new DesktopRemoteConfig(path, _dir, false, null, _log) { MaxBytes = 4 };
        var failure = await Assert.ThrowsAsync<DesktopRemoteConfig.FetchFailure>(() => remote.FetchAsync(TimeSpan.Zero));
        Assert.Contains("over the cap", failure.Message, StringComparison.Ordinal);
    }
}
