/*
 * Maps the account routes onto AccountService, turning its results into HTTP statuses and small
 * JSON objects. A middleware in front of the handlers vets size and content type for paths under
 * /account, so a refused request never reaches the service. Handlers that take a body read it
 * through ReadJson, where null means a 400; those that need a signed-in caller pass the Bearer
 * token to AuthenticateAsync, where null means a 401. Refusals by the middleware and failed
 * sign-ins are also counted in the RefusalLog.
 */
using System.Text.Json;

namespace Tintara.Server.Accounts;

/// <summary>
/// The account service over JSON: register, login, me, logout, friends, friends/add. Sign-in answers
/// {"accountId","token","displayName"}; the token goes back as "Authorization: Bearer …". Bodies must be JSON
/// (Content-Type application/json: a form or text/plain, which a web page may post from elsewhere, gets 415) of at
/// most <see cref="MaxBody"/> bytes (more gets 413).
/// </summary>
public static class AccountEndpoints
{
    /// <summary>The largest account request body: a name and a password.</summary>
    public const int MaxBody = 4096;

    /// <summary>
    /// The lower-case parameter names are the JSON keys: the default serializer options match case,
    /// so {"Name":"x"} leaves name null. Both values are nullable because a missing key also gives
    /// null, which AccountService answers as bad input or wrong credentials.
    /// </summary>
    private sealed record Credentials(string? name, string? password);
    private sealed record FriendName(string? name);

    public static void Map(WebApplication app)
    {
        var refusals = app.Services.GetRequiredService<Tintara.Server.Logging.RefusalLog>();
        // every body of /account/* is JSON of a few hundred bytes
        app.UseWhen(http => http.Request.Path.StartsWithSegments("/account"), branch => branch.Use(async (http, next) =>
        {
            // A chunked request has no ContentLength, and null > MaxBody is false, so it passes
            // here and is bounded by the limit set on the body reader below.
            if (http.Request.ContentLength > MaxBody)
            {
                refusals.Count(http, "an account request over " + MaxBody + " bytes");
                http.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                await http.Response.WriteAsJsonAsync(new { error = "the request is too large" });
                return;
            }
            // Requests without a body, such as the GETs and a bare logout, need no content type; a
            // chunked body counts as one although its length is unknown.
            bool hasBody = http.Request.ContentLength > 0 || http.Request.Headers.TransferEncoding.Count > 0;
            if (hasBody && !http.Request.HasJsonContentType())
            {
                refusals.Count(http, "an account request that is not JSON");
                http.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
                await http.Response.WriteAsJsonAsync(new { error = "send JSON (Content-Type: application/json)" });
                return;
            }
            var limit = http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
            // The limit can only be changed before reading of the body begins, hence the
            // IsReadOnly test and the place ahead of next. Reading past it throws a 413 exception,
            // which ReadJson lets through.
            if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = MaxBody;
            await next(http);
        }));

        app.MapPost("/account/register", async (HttpContext http, AccountService accounts) =>
        {
            var c = await ReadJson<Credentials>(http);
            if (c == null) return Results.BadRequest(new { error = "expected {\"name\":…,\"password\":…}" });
            var r = await accounts.RegisterAsync(c.name, c.password);
            return r.Error switch
            {
                SignInError.None => SignedIn(r),
                SignInError.NameTaken => Results.Conflict(new { error = "that name is taken" }),
                _ => Results.BadRequest(new { error = "a name of 3 to 24 letters, digits, spaces, '_', '-' or '.', and a password of at least 8 characters" }),
            };
        });

        app.MapPost("/account/login", async (HttpContext http, AccountService accounts) =>
        {
            var c = await ReadJson<Credentials>(http);
            if (c == null) return Results.BadRequest(new { error = "expected {\"name\":…,\"password\":…}" });
            // The address is half of the key under which failures are counted; connections without
            // one share the "?" count for that account.
            var r = await accounts.LoginAsync(c.name, c.password, http.Connection.RemoteIpAddress?.ToString() ?? "?");
            switch (r.Error)
            {
                case SignInError.None: return SignedIn(r);
                case SignInError.Throttled:
                    refusals.Count(http, "sign-in while locked after wrong passwords");
                    // Whole seconds, rounded up so that a client does not retry too early: 1200 ms
                    // left gives 2, and the least is 1.
                    http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(r.RetryAfter.TotalSeconds)).ToString();
                    return Results.Json(new { error = "too many wrong passwords; try again later" }, statusCode: StatusCodes.Status429TooManyRequests);
                // An unknown name and a wrong password both arrive as WrongCredentials and get the
                // same answer.
                default:
                    refusals.Count(http, "wrong name or password");
                    return Results.Json(new { error = "wrong name or password" }, statusCode: StatusCodes.Status401Unauthorized);
            }
        });

        app.MapGet("/account/me", async (HttpContext http, AccountService accounts) =>
            await accounts.AuthenticateAsync(Bearer(http)) is { } a ? Results.Json(new { accountId = a.AccountId, displayName = a.DisplayName }) : Results.Unauthorized());

        app.MapPost("/account/logout", async (HttpContext http, AccountService accounts) =>
        {
            string? token = Bearer(http);
            if (await accounts.AuthenticateAsync(token) == null) return Results.Unauthorized();
            // A null token never authenticates, so it is non-null here. Only this token's row is
            // deleted; the account's other sign-ins stay valid.
            await accounts.LogoutAsync(token!);
            return Results.Json(new { });
        });

        app.MapGet("/account/friends", async (HttpContext http, AccountService accounts) =>
        {
            var a = await accounts.AuthenticateAsync(Bearer(http));
            if (a == null) return Results.Unauthorized();
            var friends = await accounts.FriendsAsync(a.AccountId);
            return Results.Json(new { friends = friends.Select(f => new { accountId = f.AccountId, displayName = f.DisplayName }) });
        });

        app.MapPost("/account/friends/add", async (HttpContext http, AccountService accounts) =>
        {
            var a = await accounts.AuthenticateAsync(Bearer(http));
            if (a == null) return Results.Unauthorized();
            var body = await ReadJson<FriendName>(http);
            if (body?.name == null) return Results.BadRequest(new { error = "expected {\"name\":…}" });
            var (state, f) = await accounts.AddFriendAsync(a.AccountId, body.name);
            // The friend is null only for NoSuchAccount, so f! holds in the other branch; "asked"
            // means the request still waits for the other side.
            return state == FriendState.NoSuchAccount ? Results.NotFound(new { error = "no account of that name" })
                : Results.Json(new { accountId = f!.AccountId, displayName = f.DisplayName, status = state == FriendState.Friends ? "friends" : "asked" });
        });
    }

    /// <summary>
    /// Call only when Error is None: the other outcomes carry no account.
    /// </summary>
    private static IResult SignedIn(SignIn r) => Results.Json(new { accountId = r.Account!.AccountId, token = r.Token, displayName = r.Account.DisplayName });

    private static string? Bearer(HttpContext http)
    {
        string h = http.Request.Headers.Authorization.ToString();
        // The prefix is 7 characters and matches in any case: "bearer abc" gives "abc". Another
        // scheme or a missing header gives null.
        return h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? h[7..].Trim() : null;
    }

    private static async Task<T?> ReadJson<T>(HttpContext http) where T : class
    {
        // Malformed JSON, an empty body and a literal null all end as null. The 413 filter must
        // stay ahead of the general catch, or an oversized body would be answered as a 400.
        try { return await JsonSerializer.DeserializeAsync<T>(http.Request.Body, cancellationToken: http.RequestAborted); }
        catch (JsonException) { return null; }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { throw; }
        catch (BadHttpRequestException) { return null; }
    }
}
