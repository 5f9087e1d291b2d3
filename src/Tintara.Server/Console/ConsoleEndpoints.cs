/*
 * Gates all requests under /console and handles signing in and out. Map installs Guard as
 * middleware ahead of the sign-in routes and the pages of ConsolePages. Guard looks up the
 * operator behind the session cookie, checks the request token on changes, and leaves both in
 * HttpContext.Items, where Who and CsrfOf find them later in the same request. Signing in happens
 * before a session exists, so it has its own check: SignInPage puts one nonce in both a cookie and
 * the form, and the POST compares the two before it tries the password.
 */
using System.Security.Cryptography;
using System.Text;
using Tintara.Server.Accounts;

namespace Tintara.Server.Console;

/// <summary>
/// The operator's console under <c>/console</c>: server-rendered pages (no script runs in them) and a JSON API
/// under <c>/console/api</c>. Apart from the sign-in page, every address under <c>/console</c>, including
/// unknown ones, needs an operator's session: without one a page is sent to the sign-in page and anything else
/// gets 401. Every change (a POST) also needs the session's request token, in the form field <c>csrf</c> or
/// the header <c>X-Console-Csrf</c>, and an Origin, when the browser sends one, of this server; else 403.
/// </summary>
public static class ConsoleEndpoints
{
    public const string SessionCookie = "tintara_console", LoginCookie = "tintara_console_login", CsrfHeader = "X-Console-Csrf";
    private const string OperatorItem = "console.operator", CsrfItem = "console.csrf";

    /// <summary>
    /// Holds a value only after Guard has let the request through with a session; on the sign-in
    /// page and outside /console the item is absent.
    /// </summary>
    public static Operator Who(HttpContext http) => (Operator)http.Items[OperatorItem]!;
    public static string CsrfOf(HttpContext http) => (string)http.Items[CsrfItem]!;

    /// <summary>
    /// Matches whole segments: "/console" and "/Console/x" are inside, "/consoles" is not. Case is
    /// ignored because routing ignores it too, so another spelling cannot reach a page around
    /// Guard.
    /// </summary>
    public static bool IsConsolePath(PathString path) => path.StartsWithSegments("/console", StringComparison.OrdinalIgnoreCase);

    public static void Map(WebApplication app)
    {
        // As middleware, this also runs for addresses that no route matches, so without a session
        // those get the redirect or 401 rather than a 404.
        app.Use(Guard);
        MapSignIn(app);
        ConsolePages.Map(app);
    }

    private static bool IsApi(HttpContext http) => http.Request.Path.StartsWithSegments("/console/api", StringComparison.OrdinalIgnoreCase);

    private static bool WantsJson(HttpContext http) => IsApi(http) || http.Request.Headers.Accept.ToString().Contains("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The console's gate: security headers on every answer, the session on every address but the
    /// sign-in page, the request token on every change.</summary>
    private static async Task Guard(HttpContext http, RequestDelegate next)
    {
        if (!IsConsolePath(http.Request.Path)) { await next(http); return; }
        // Set before anything is written, since headers are fixed once the body starts; redirects
        // and refusals therefore carry them too.
        var h = http.Response.Headers;
        h.ContentSecurityPolicy = Layout.Policy;
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        h.CacheControl = "no-store";
        // same-origin, not no-referrer: with no referrer a browser sends "Origin: null" on the console's own forms
        h["Referrer-Policy"] = "same-origin";
        // Without this exemption the redirect below would lead back to itself. It also skips the
        // token check for the sign-in POST, which compares its own nonce instead.
        if (http.Request.Path.Equals("/console/login", StringComparison.OrdinalIgnoreCase)) { await next(http); return; }

        var operators = http.RequestServices.GetRequiredService<OperatorStore>();
        string? token = http.Request.Cookies[SessionCookie];
        var who = await operators.SessionAsync(token);
        // Any method other than GET and HEAD counts as a change, so a GET handler must not alter
        // anything: it runs without a token check.
        bool read = HttpMethods.IsGet(http.Request.Method) || HttpMethods.IsHead(http.Request.Method);
        if (who == null)
        {
            if (read && !IsApi(http)) { http.Response.Redirect("/console/login", permanent: false); return; }
            await Refuse(http, StatusCodes.Status401Unauthorized, "an operator's session is needed");
            return;
        }
        // Computed from the session token, so it stays the same for the whole session and a form
        // opened earlier in it remains valid.
        string csrf = OperatorStore.CsrfToken(token!);
        if (!read)
        {
            if (!SameOrigin(http)) { await Refuse(http, StatusCodes.Status403Forbidden, "the request comes from another site"); return; }
            string sent = http.Request.Headers[CsrfHeader].ToString();
            // The header wins; the body is read only when the header is empty. The parsed form is
            // cached on the request, so the handler can read it again.
            if (sent.Length == 0 && http.Request.HasFormContentType)
            {
                // A form that cannot be parsed counts as carrying no token and goes on to the
                // comparison below instead of surfacing as an exception.
                try { sent = (await http.Request.ReadFormAsync(http.RequestAborted))["csrf"].ToString(); }
                catch (Exception e) when (e is InvalidDataException or BadHttpRequestException) { sent = ""; }
            }
            if (!Same(sent, csrf))
            {
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tintara.Server.Console")
                    .LogWarning("Console change refused from {Client}: {Reason}", http.Connection.RemoteIpAddress, "the request token is missing or wrong");
                await Refuse(http, StatusCodes.Status403Forbidden, "the request token is missing or wrong");
                return;
            }
        }
        http.Items[OperatorItem] = who;
        http.Items[CsrfItem] = csrf;
        await next(http);
    }

    /// <summary>An Origin header, when there is one, names this server.</summary>
    private static bool SameOrigin(HttpContext http)
    {
        string origin = http.Request.Headers.Origin.ToString();
        // A request without an Origin passes here and is left to the token comparison.
        if (origin.Length == 0) return true;
        // Compares host and port, not the scheme. "Origin: null" is no absolute address and fails.
        // A proxy in front must pass on the Host the browser used, or changes are refused.
        return Uri.TryCreate(origin, UriKind.Absolute, out var o) && string.Equals(o.Authority, http.Request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The time taken does not depend on where the texts differ, though unequal lengths return
    /// false at once.
    /// </summary>
    public static bool Same(string a, string b)
        => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static Task Refuse(HttpContext http, int status, string why)
    {
        http.Response.StatusCode = status;
        if (WantsJson(http) || !HttpMethods.IsGet(http.Request.Method)) return http.Response.WriteAsJsonAsync(new { error = why });
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(why);
    }

    /// <summary>
    /// Behind a proxy that ends TLS the request arrives as plain http, so an https PublicUrl also
    /// marks the cookie Secure. With neither, the flag stays off, as a browser on plain http would
    /// otherwise drop the cookie.
    /// </summary>
    private static bool Secure(HttpContext http)
        => http.Request.IsHttps || (http.RequestServices.GetRequiredService<ServerOptions>().PublicUrl?.StartsWith("https:", StringComparison.OrdinalIgnoreCase) ?? false);

    /// <summary>
    /// SameSite Strict withholds the cookie when a link on another site leads here, so even a
    /// signed-in operator arriving that way is sent to the sign-in page.
    /// </summary>
    private static CookieOptions Cookie(HttpContext http, string path, TimeSpan life) => new()
    {
        HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = Secure(http), Path = path, MaxAge = life, IsEssential = true,
    };

    // ---- signing in and out ----

    private static void MapSignIn(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tintara.Server.Console");

        app.MapGet("/console/login", async (HttpContext http, OperatorStore operators) =>
            await SignInPage(http, operators, null, StatusCodes.Status200OK));

        app.MapPost("/console/login", async (HttpContext http, OperatorStore operators) =>
        {
            if (!await operators.AnyAsync()) return await SignInPage(http, operators, null, StatusCodes.Status403Forbidden);
            // ReadFormAsync throws on a body of another content type.
            if (!http.Request.HasFormContentType) return Results.BadRequest();
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            // a sign-in form comes from the page this server served to this browser
            string expected = http.Request.Cookies[LoginCookie] ?? "";
            // The empty case is tested first because two empty strings compare equal: a request
            // with neither cookie nor field would otherwise pass.
            if (expected.Length == 0 || !Same(form["csrf"].ToString(), expected) || !SameOrigin(http))
                return await SignInPage(http, operators, "The sign-in form has expired; please try again.", StatusCodes.Status403Forbidden);
            var (result, token, who) = await operators.SignInAsync(form["name"].ToString(), form["password"].ToString());
            switch (result)
            {
                case OperatorSignIn.Ok:
                    log.LogInformation("Operator {Operator} signed in to the console from {Client}", who!.DisplayName, http.Connection.RemoteIpAddress);
                    http.Response.Cookies.Append(SessionCookie, token!, Cookie(http, "/console", OperatorStore.SessionLifetime));
                    // The path must equal the one the cookie was set with, or the browser keeps
                    // it.
                    http.Response.Cookies.Delete(LoginCookie, new CookieOptions { Path = "/console/login" });
                    return Results.Redirect("/console");
                case OperatorSignIn.Throttled:
                    log.LogWarning("Console sign-in refused from {Client}: {Reason}", http.Connection.RemoteIpAddress, "locked after wrong passwords");
                    return await SignInPage(http, operators, "Too many wrong passwords; try again later.", StatusCodes.Status429TooManyRequests);
                // A wrong name and a wrong password get the same answer, so the reply does not
                // reveal which operators exist.
                default:
                    log.LogWarning("Console sign-in refused from {Client}: {Reason}", http.Connection.RemoteIpAddress, "wrong operator name or password");
                    return await SignInPage(http, operators, "Wrong name or password.", StatusCodes.Status401Unauthorized);
            }
        });

        app.MapPost("/console/logout", async (HttpContext http, OperatorStore operators) =>
        {
            // Guard has already required a session and its token here, so both the cookie and the
            // operator are present.
            await operators.SignOutAsync(http.Request.Cookies[SessionCookie]!, Who(http));
            http.Response.Cookies.Delete(SessionCookie, new CookieOptions { Path = "/console" });
            return Results.Redirect("/console/login");
        });
    }

    private static async Task<IResult> SignInPage(HttpContext http, OperatorStore operators, string? error, int status)
    {
        Raw body;
        if (!await operators.AnyAsync())
        {
            body = Html.Of($"""
                <p class="err">No operator has been added to this server, so the console is closed.</p>
                <p>Add one on the server's machine: <code>Tintara.Server operator add NAME</code> (it asks for the password).</p>
                """);
            // Overrides the caller's status, so even a plain GET answers 403 while there are no
            // operators.
            status = StatusCodes.Status403Forbidden;
        }
        else
        {
            // Each rendering replaces the cookie. With the page open in two tabs only the later
            // form matches; submitting the earlier one shows the expired message with a fresh
            // form.
            string nonce = Secrets.NewToken();
            http.Response.Cookies.Append(LoginCookie, nonce, Cookie(http, "/console/login", TimeSpan.FromHours(1)));
            var err = error == null ? new Raw("") : Html.Of($"<p class=\"err\">{error}</p>");
            body = Html.Of($"""
                {err}
                <form class="box" method="post" action="/console/login">
                <input type="hidden" name="csrf" value="{nonce}">
                <label for="name">Operator</label><input type="text" id="name" name="name" autocomplete="username" required>
                <label for="password">Password</label><input type="password" id="password" name="password" autocomplete="current-password" required>
                <p><button type="submit">Sign in</button></p>
                </form>
                """);
        }
        return Results.Content(Layout.Page("Sign in", body), "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
