/*
 * Tests GameHttp against a real HttpListener on the loopback address. The server answers by
 * request path on background tasks, and the client hands its replies to a MainThreadQueue instead
 * of calling back directly. Await plays the part of the frame loop: it sends a request and drains
 * the queue until the callback has run on the test's own thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tintara.Platform;
using Tintara.Platform.Net;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class HttpTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    /// <summary>
    /// Shared by the client and the tests: a reply is delivered only when a test drains this queue.
    /// </summary>
    private readonly MainThreadQueue _queue = new();
    private readonly GameHttp _http;
    /// <summary>
    /// Set by the server before it answers, so a test may read it once the reply has arrived.
    /// </summary>
    private string? _lastBody;

    public HttpTests()
    {
        int port = FreePort();
        _base = "http://127.0.0.1:" + port + "/";
        _listener.Prefixes.Add(_base);
        // Must come before Serve starts, whose loop ends at once if the listener is not listening.
        _listener.Start();
        _ = Task.Run(Serve);
        // The limit is 64 KiB; "/big" answers with 200 KiB to go over it.
        _http = new GameHttp(_base, _queue, maxReplyBytes: 64 * 1024);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener in Dispose makes the pending accept throw, which ends the
            // loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Each request gets its own task, so a slow answer does not hold up the next accept.
            _ = Task.Run(async () =>
            {
                try
                {
                    using var reader = new StreamReader(ctx.Request.InputStream);
                    _lastBody = await reader.ReadToEndAsync();
                    string path = ctx.Request.Url!.AbsolutePath;
                    byte[] body = path switch
                    {
                        "/big" => new byte[200 * 1024],
                        "/slow" => await Slow(),
                        _ => Encoding.UTF8.GetBytes("{\"status\":100,\"echo\":\"" + path + "\"}"),
                    };
                    // "/missing" sends the same echo body as an ordinary path; only the status
                    // makes it a failure.
                    ctx.Response.StatusCode = path == "/missing" ? 404 : 200;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch { /* the client went away */ }
            });
        }
    }

    private static async Task<byte[]> Slow()
    {
        // Ten times the 300 ms the client is given in the time-out test, so the client gives up
        // first.
        await Task.Delay(3000);
        return Encoding.UTF8.GetBytes("late");
    }

    public void Dispose()
    {
        _http.Dispose();
        _listener.Stop();
        _listener.Close();
    }

    /// <summary>Drains the queue like the frame loop until the reply arrives (the callback only ever runs here).</summary>
    private HttpReply Await(Action<Action<HttpReply>> send)
    {
        HttpReply? reply = null;
        int callbackThread = -1;
        send(r => { reply = r; callbackThread = Environment.CurrentManagedThreadId; });
        // Longer than the request time-outs used here, so a timed-out request still arrives as a
        // reply, and a lost callback fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (reply == null && DateTime.UtcNow < deadline)
        {
            _queue.Drain();
            Thread.Sleep(5);
        }
        Assert.NotNull(reply);
        // The callback must have run inside Drain on this thread, not on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        return reply!;
    }

    [Fact]
    public void Form_post_reaches_the_server_and_the_reply_comes_back_on_the_draining_thread()
    {
        var reply = Await(cb => _http.PostForm("user/api", new Dictionary<string, string> { ["data"] = "{\"a\":1}", ["id"] = "x y" }, TimeSpan.FromSeconds(5), cb));
        Assert.True(reply.Success);
        Assert.Equal(200, reply.StatusCode);
        Assert.Contains("/user/api", reply.Text);
        // Form encoding as sent on the wire: braces, quotes and the colon are percent-encoded, the
        // space becomes +, and the fields keep the order in which they were added.
        Assert.Equal("data=%7B%22a%22%3A1%7D&id=x+y", _lastBody);
    }

    [Fact]
    public void Get_returns_bytes_and_error_statuses_are_failures()
    {
        var ok = Await(cb => _http.Get(_base + "ok", TimeSpan.FromSeconds(5), cb));
        Assert.True(ok.Success);
        Assert.NotEmpty(ok.Bytes);
        var missing = Await(cb => _http.Get(_base + "missing", TimeSpan.FromSeconds(5), cb));
        // The server did answer, yet a 404 counts as an error, and the status stays readable.
        Assert.True(missing.IsError);
        Assert.Equal(404, missing.StatusCode);
    }

    [Fact]
    public void Oversized_replies_and_time_outs_fail()
    {
        var big = Await(cb => _http.Get(_base + "big", TimeSpan.FromSeconds(5), cb));
        Assert.True(big.IsError);
        // The size limit must be named as the cause, so that another failure cannot pass for it.
        Assert.Contains("larger", big.Error);
        var slow = Await(cb => _http.Get(_base + "slow", TimeSpan.FromMilliseconds(300), cb));
        Assert.True(slow.IsError);
        Assert.True(slow.TimedOut);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ftp://example.org")]
    public void Without_a_usable_server_every_server_request_fails_at_once(string? server)
    {
        // Neither null nor an ftp address gives an HTTP server to talk to, but creating the client
        // must not throw.
        using var offline = new GameHttp(server, _queue);
        HttpReply? reply = null;
        offline.PostForm("user/api", new Dictionary<string, string>(), TimeSpan.FromSeconds(30), r => reply = r);
        Assert.Null(reply); // never inside the call
        // A single drain has to be enough despite the 30 s time-out, so the failure must already
        // be queued when PostForm returns.
        _queue.Drain();
        Assert.NotNull(reply);
        Assert.True(reply!.IsError);
        // Zero, because no HTTP answer was ever received.
        Assert.Equal(0, reply.StatusCode);
    }
}
