/*
 * Maps the HTTP routes under /account onto AccountService and turns its results into status codes
 * and JSON. The register and login handlers read the body through ReadJson and build their success
 * answer with SignedIn; the other handlers take the token from Bearer and authenticate it before
 * doing any other work. Nothing is kept here between requests, so the caller's identity comes from
 * the token each time. The container of the application passed to Map has to supply
 * AccountService.
 */
using System.Text.Json;

namespace Tintara.Server.Accounts;

/// <summary>
/// The account service over JSON: register, login, me, logout, friends, friends/add. Sign-in answers
/// {"accountId","token","displayName"}; the token goes back as "Authorization: Bearer …".
/// </summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Both members are nullable because a property missing from the JSON arrives as null, which
    /// the service then refuses. The default serializer options match names case-sensitively, so
    /// "Name" would not fill name.
    /// </summary>
    private sealed record Credentials(string? name, string? password);
    private sealed record FriendName(string? name);

    public static void Map(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tintara.Server.Accounts");

        app.MapPost("/account/register", async (HttpContext http, AccountService accounts) =>
        {
            var c = await ReadJson<Credentials>(http);
            if (c == null) return Results.BadRequest(new { error = "expected {\"name\":…,\"password\":…}" });
            var r = await accounts.RegisterAsync(c.name, c.password);
            // RegisterAsync yields only None, NameTaken or BadInput, so the default arm stands for
            // BadInput.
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
            var r = await accounts.LoginAsync(c.name, c.password);
            switch (r.Error)
            {
                case SignInError.None: return SignedIn(r);
                case SignInError.Throttled:
                    log.LogWarning("Sign-in refused while the account is locked after wrong passwords (client {Client})", http.Connection.RemoteIpAddress);
                    // Rounded up to whole seconds so that a client that waits as told does not
                    // return before the lock ends: 1200 ms left gives 2, 300 ms gives 1.
                    http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(r.RetryAfter.TotalSeconds)).ToString();
                    return Results.Json(new { error = "too many wrong passwords; try again later" }, statusCode: StatusCodes.Status429TooManyRequests);
                // An unknown name and a wrong password both come back as WrongCredentials, so the
                // answer does not tell which it was.
                default:
                    log.LogInformation("Wrong name or password (client {Client})", http.Connection.RemoteIpAddress);
                    return Results.Json(new { error = "wrong name or password" }, statusCode: StatusCodes.Status401Unauthorized);
            }
        });

        app.MapGet("/account/me", async (HttpContext http, AccountService accounts) =>
            await accounts.AuthenticateAsync(Bearer(http)) is { } a ? Results.Json(new { accountId = a.AccountId, displayName = a.DisplayName }) : Results.Unauthorized());

        app.MapPost("/account/logout", async (HttpContext http, AccountService accounts) =>
        {
            string? token = Bearer(http);
            // A null token never authenticates, which is what makes token! valid on the next call.
            if (await accounts.AuthenticateAsync(token) == null) return Results.Unauthorized();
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
            var f = await accounts.AddFriendAsync(a.AccountId, body.name);
            // Null means no such account. Adding oneself answers with one's own account.
            return f == null ? Results.NotFound(new { error = "no account of that name" }) : Results.Json(new { accountId = f.AccountId, displayName = f.DisplayName });
        });
    }

    /// <summary>
    /// Call only for a result whose Error is None; otherwise Account is null.
    /// </summary>
    private static IResult SignedIn(SignIn r) => Results.Json(new { accountId = r.Account!.AccountId, token = r.Token, displayName = r.Account.DisplayName });

    private static string? Bearer(HttpContext http)
    {
        string h = http.Request.Headers.Authorization.ToString();
        // The scheme is matched in any case and 7 is the length of "Bearer ". A missing header
        // reads as an empty string and gives null.
        return h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? h[7..].Trim() : null;
    }

    /// <summary>
    /// Gives null for malformed or empty JSON, for the literal null and for a body the server
    /// rejects, so handlers need one check for a 400. Cancellation by a client that has gone away
    /// is not caught and propagates.
    /// </summary>
    private static async Task<T?> ReadJson<T>(HttpContext http) where T : class
    {
        try { return await JsonSerializer.DeserializeAsync<T>(http.Request.Body, cancellationToken: http.RequestAborted); }
        catch (JsonException) { return null; }
        catch (BadHttpRequestException) { return null; }
    }
}
