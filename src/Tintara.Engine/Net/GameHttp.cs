using System.Net;
using System.Text;

namespace Tintara.Platform.Net;

/// <summary>The outcome of one request, handed to the main thread.</summary>
public sealed class HttpReply
{
    /// <summary>The HTTP status code; 0 when no reply came (no network, no server, time-out, too large).</summary>
    public int StatusCode { get; init; }
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
    private string? _text;
    /// <summary>True when the request failed: no reply, a time-out, an oversized body or a non-2xx status.</summary>
    public bool IsError { get; init; }
    public bool TimedOut { get; init; }
    /// <summary>Why it failed (for logs); empty on success.</summary>
    public string Error { get; init; } = "";
    /// <summary>The reply's headers (names in any case); empty when no reply came.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = s_noHeaders;
    private static readonly IReadOnlyDictionary<string, string> s_noHeaders = new Dictionary<string, string>();

    public bool Success => !IsError;

    internal static HttpReply Fail(string why, bool timedOut = false, int status = 0) =>
        new() { IsError = true, TimedOut = timedOut, Error = why, StatusCode = status };
}

/// <summary>
/// The game's HTTP client over one <see cref="HttpClient"/>: form-encoded POST and GET, each with its own
/// time-out; every reply is handed to the main thread through the engine's queue, never called on a pool
/// thread. Replies larger than <see cref="MaxReplyBytes"/> count as failures. Without a configured server,
/// requests to server paths fail at once, as they would without a network.
/// </summary>
public sealed class GameHttp : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _client;
    private readonly MainThreadQueue _queue;
    private int _inFlight;

    public GameHttp(string? serverUrl, MainThreadQueue queue, int maxReplyBytes = 4 * 1024 * 1024, HttpMessageHandler? handler = null)
    {
        _queue = queue;
        MaxReplyBytes = maxReplyBytes;
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan; // each request carries its own
        if (!string.IsNullOrWhiteSpace(serverUrl))
        {
            if (Uri.TryCreate(serverUrl.Trim(), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
                ServerUrl = u.AbsoluteUri.TrimEnd('/');
            else
                Log.Error("The server address '" + serverUrl + "' is not an http or https address; running offline");
        }
    }

    /// <summary>The game-server base address, without a trailing slash; null when running offline.</summary>
    public string? ServerUrl { get; }
    public int MaxReplyBytes { get; }
    /// <summary>Requests sent and not yet answered.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>POSTs form fields to the server path <paramref name="path"/> (e.g. "user/api"), with extra request headers when given.</summary>
    public void PostForm(string path, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan timeout, Action<HttpReply> onDone,
        IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        if (ServerUrl == null) { Deliver(onDone, HttpReply.Fail("no server is configured")); return; }
        var url = ServerUrl + "/" + path.TrimStart('/');
        var content = new FormUrlEncodedContent(fields.ToList());
        var extra = headers?.ToList();
        Send(() =>
        {
            var m = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            if (extra != null) foreach (var h in extra) m.Headers.TryAddWithoutValidation(h.Key, h.Value);
            return m;
        }, timeout, onDone);
    }

    /// <summary>GETs an absolute http or https address (the configured server's or another service's).</summary>
    public void Get(string url, TimeSpan timeout, Action<HttpReply> onDone)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            Deliver(onDone, HttpReply.Fail("not an http or https address: " + url));
            return;
        }
        Send(() => new HttpRequestMessage(HttpMethod.Get, u), timeout, onDone);
    }

    /// <summary>Sends JSON (or nothing, for <paramref name="json"/> null) to the server path with an optional
    /// bearer token. The reply's status code tells the outcome; error statuses come back as errors with their body.</summary>
    public void SendJson(HttpMethod method, string path, string? json, string? bearerToken, TimeSpan timeout, Action<HttpReply> onDone)
    {
        if (ServerUrl == null) { Deliver(onDone, HttpReply.Fail("no server is configured")); return; }
        var url = ServerUrl + "/" + path.TrimStart('/');
        Send(() =>
        {
            var m = new HttpRequestMessage(method, url);
            if (json != null) m.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (!string.IsNullOrEmpty(bearerToken)) m.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
            return m;
        }, timeout, onDone);
    }

    private void Send(Func<HttpRequestMessage> make, TimeSpan timeout, Action<HttpReply> onDone)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            HttpReply reply;
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var request = make();
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
                if (response.Content.Headers.ContentLength > MaxReplyBytes)
                {
                    reply = HttpReply.Fail("the reply is larger than " + MaxReplyBytes + " bytes", status: status);
                }
                else
                {
                    await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    var bytes = await ReadLimited(body, cts.Token).ConfigureAwait(false);
                    if (bytes == null) reply = HttpReply.Fail("the reply is larger than " + MaxReplyBytes + " bytes", status: status);
                    else if (response.IsSuccessStatusCode) reply = new HttpReply { StatusCode = status, Bytes = bytes, Headers = headers };
                    else reply = new HttpReply { StatusCode = status, Bytes = bytes, Headers = headers, IsError = true, Error = "HTTP " + status };
                }
            }
            catch (OperationCanceledException) { reply = HttpReply.Fail("timed out after " + timeout.TotalSeconds + " s", timedOut: true); }
            catch (Exception e) when (e is HttpRequestException or IOException or WebException or InvalidOperationException)
            {
                reply = HttpReply.Fail(e.Message);
            }
            Interlocked.Decrement(ref _inFlight);
            Deliver(onDone, reply);
        });
    }

    private async Task<byte[]?> ReadLimited(Stream body, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        while (true)
        {
            int n = await body.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > MaxReplyBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private void Deliver(Action<HttpReply> onDone, HttpReply reply) => _queue.Post(() => onDone(reply));

    public void Dispose() => _client.Dispose();
}
