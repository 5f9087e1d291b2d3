using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tintara.Server.Console;
using Tintara.Server.Storage;

namespace Tintara.Server.Tests;

/// <summary>The operator's console spoken over HTTP with a cookie jar of its own, as a browser would: sign-in form,
/// pages, and changes posted with (or, for the refusal tests, without) the request token of the session.</summary>
public sealed partial class ConsoleClient(string baseUrl) : IDisposable
{
    public const string Password = "a console password";

    private readonly CookieContainer _cookies = new();
    private HttpClient? _http;
    private HttpClient Http => _http ??= new HttpClient(new HttpClientHandler { CookieContainer = _cookies, AllowAutoRedirect = false })
    { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();

    public sealed record Page(int Status, string Body, string? Location);

    /// <summary>Adds an operator through the server's own command line, the password on standard input.</summary>
    public static async Task<int> AddOperatorAsync(TestStore store, string name, string password = Password)
    {
        var args = new List<string> { "add", name };
        if (store.Kind == StoreKind.Postgres) args.AddRange(new[] { "--postgres", store.Postgres! });
        else args.AddRange(new[] { "--data-dir", store.Folder! });
        return await OperatorCommand.RunAsync(args, _ => password, TextWriter.Null, TextWriter.Null, confirm: false);
    }

    public async Task<Page> GetAsync(string path)
    {
        using var res = await Http.GetAsync(path);
        return new Page((int)res.StatusCode, await res.Content.ReadAsStringAsync(), res.Headers.Location?.ToString());
    }

    public async Task<(int Status, JsonElement Json)> ApiAsync(string path)
    {
        var p = await GetAsync(path);
        return (p.Status, p.Body.Length > 0 && p.Body.TrimStart().StartsWith('{') ? JsonDocument.Parse(p.Body).RootElement.Clone() : default);
    }

    public async Task<Page> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpRequestMessage>? change = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
        change?.Invoke(req);
        using var res = await Http.SendAsync(req);
        return new Page((int)res.StatusCode, await res.Content.ReadAsStringAsync(), res.Headers.Location?.ToString());
    }

    /// <summary>The request token a page of this session carries in its forms.</summary>
    public static string CsrfIn(string html) => CsrfField().Match(html) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups[1].Value) : throw new InvalidOperationException("no request token on the page");

    /// <summary>Signs in through the sign-in form; the answer to the form.</summary>
    public async Task<Page> SignInAsync(string name, string password = Password)
    {
        var form = await GetAsync("/console/login");
        return await PostAsync("/console/login", new Dictionary<string, string> { ["csrf"] = CsrfIn(form.Body), ["name"] = name, ["password"] = password });
    }

    /// <summary>A change posted from a page of this session: with its request token unless told otherwise.</summary>
    public async Task<Page> ChangeAsync(string path, Dictionary<string, string> fields, bool withToken = true)
    {
        if (withToken) fields = new Dictionary<string, string>(fields) { ["csrf"] = CsrfIn((await GetAsync("/console")).Body) };
        return await PostAsync(path, fields);
    }

    public void Dispose() => _http?.Dispose();
}
