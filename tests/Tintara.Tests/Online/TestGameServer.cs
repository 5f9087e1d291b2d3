/*
 * Runs a loopback HTTP server inside the test process, so client code can be tested over real
 * sockets. The constructor picks a port, starts the listener and launches the accept loop; each
 * accepted request is then served on its own task. Serving parses the form body, records the
 * request in the queue, and only then asks Answer for the reply to write. Because requests may be
 * served at the same time, the record is a concurrent queue, and a test's Answer delegate can run
 * on several threads at once.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintara.Tests.Online;

/// <summary>One request as the test server saw it: the path and the form fields in their order.</summary>
public sealed record SeenRequest(string Method, string Path, List<KeyValuePair<string, string>> Fields)
{
    /// <summary>
    /// Matches the decoded name exactly. A repeated field gives its first value, and a missing one
    /// throws, which fails the test that asked for it.
    /// </summary>
    public string Field(string name) => Fields.First(f => f.Key == name).Value;
}

/// <summary>What the test server answers: status code, body, content type and an optional delay.</summary>
public sealed record CannedReply(string Body, int Status = 200, string ContentType = "application/json", int DelayMs = 0, bool CutOff = false);

/// <summary>A small HTTP server on 127.0.0.1 for tests: records every request and answers through <see cref="Answer"/>.</summary>
public sealed class TestGameServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public TestGameServer()
    {
        Port = FreePort();
        BaseUrl = "http://127.0.0.1:" + Port + "/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public ConcurrentQueue<SeenRequest> Requests { get; } = new();
    /// <summary>Chooses the answer for a request (default: an empty success envelope).</summary>
    public Func<SeenRequest, CannedReply> Answer { get; set; } = _ => new CannedReply("{\"status\":100,\"data\":[]}");

    /// <summary>
    /// Counts requests, not fields: a request that carries the pair twice still adds one.
    /// </summary>
    public int CountOf(string apiSubType) => Requests.Count(r => r.Fields.Any(f => f.Key == "apiSubType" && f.Value == apiSubType));

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // A pending accept does not watch the token. Stopping the listener in Dispose makes it
            // throw, and that ends the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private async Task Serve(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var fields = new List<KeyValuePair<string, string>>();
            foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Pairs are cut before decoding, so an encoded & or = stays inside its value. Only
                // the first = separates: "a=b=c" gives "a" and "b=c", and "flag" gives "flag" with
                // an empty value.
                int eq = pair.IndexOf('=');
                string k = eq < 0 ? pair : pair[..eq], v = eq < 0 ? "" : pair[(eq + 1)..];
                fields.Add(new(WebUtility.UrlDecode(k), WebUtility.UrlDecode(v)));
            }
            var seen = new SeenRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, fields);
            Requests.Enqueue(seen);
            var reply = Answer(seen);
            // Dispose cancels this wait; the exception then leads to the abort below.
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
            byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.ContentType;
            if (reply.CutOff)
            {
                // Announces twice what is sent, for example 20 bytes for a 10-byte body, so the
                // client sees the connection end in the middle of the reply.
                ctx.Response.ContentLength64 = bytes.Length * 2L;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Abort();
                return;
            }
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // Also reached when Answer throws: the client gets a dropped connection, while the
            // request is already recorded.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe has to stop before the HttpListener
        // can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
