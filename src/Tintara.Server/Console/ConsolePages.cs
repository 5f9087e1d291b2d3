/*
 * Serves the operator console: server health, players, boards, content rows and the audit log, as
 * pages and as JSON. Map registers the routes; a handler fetches data from its injected services,
 * a body method turns that into Raw markup, and Page puts the markup into the shared layout. A
 * posted change is checked first, then carried out under the operator's name, and ends in a
 * redirect with a done key or in JSON, depending on the Accept header. Input that fails a check
 * changes nothing and comes back with the reason. Between requests the class holds just fixed
 * tables and options.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tintara.Server.Content;
using Tintara.Server.Daily;
using Tintara.Server.Storage;

namespace Tintara.Server.Console;

/// <summary>The console's pages and its JSON API. The gate of <see cref="ConsoleEndpoints"/> has checked the
/// session (and, for changes, the request token) before any of these runs.</summary>
public static class ConsolePages
{
    /// <summary>
    /// Adds the operator and request token of this request to the layout. The current argument must
    /// equal one of the layout's menu paths, or no menu entry is marked; the page of a single
    /// player or row therefore passes the path of its list.
    /// </summary>
    private static IResult Page(HttpContext http, string title, Raw body, string current, int status = StatusCodes.Status200OK)
        => Results.Content(Layout.Page(title, body, ConsoleEndpoints.Who(http), ConsoleEndpoints.CsrfOf(http), current), "text/html; charset=utf-8", Encoding.UTF8, status);

    private static Raw Csrf(HttpContext http) => Layout.Csrf(ConsoleEndpoints.CsrfOf(http));

    /// <summary>
    /// Looks for the media type anywhere in the Accept header, ignoring case, so "text/html,
    /// application/json" counts as JSON too. A browser's ordinary form post does not name that type
    /// and gets the redirect or the error page.
    /// </summary>
    private static bool WantsJson(HttpContext http) => http.Request.Headers.Accept.ToString().Contains("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The outcome of a change: back to <paramref name="to"/> with a fixed message for a page, JSON for an API client.</summary>
    private static IResult Done(HttpContext http, string to, string done)
        => WantsJson(http) ? Results.Json(new { ok = true, done }) : Results.Redirect(to + (to.Contains('?') ? "&" : "?") + "done=" + Uri.EscapeDataString(done));

    /// <summary>The fixed messages a change may leave on the page it returns to.</summary>
    private static readonly Dictionary<string, string> s_done = new(StringComparer.Ordinal)
    {
        ["hidden"] = "The player is off the boards.",
        ["restored"] = "The player's hold has ended.",
        ["removed"] = "The player's data has been removed.",
        ["saved"] = "Saved: games fetch the row with its new updatedAt.",
        ["unchanged"] = "Nothing changed: the row keeps its updatedAt.",
    };

    /// <summary>
    /// The query value serves purely as a key into the table, so text put into the address by hand
    /// is not shown. The lookup is case-sensitive, and a missing or unknown key yields empty
    /// markup.
    /// </summary>
    private static Raw Notice(HttpContext http)
        => s_done.TryGetValue(http.Request.Query["done"].ToString(), out var text) ? Html.Of($"<p class=\"ok\">{text}</p>") : new Raw("");

    /// <summary>
    /// Null means there is nothing to report and gives empty markup, which lets EditBody call this
    /// whether or not an edit failed. The text goes through an encoded hole, so an exception
    /// message can be handed in as it is.
    /// </summary>
    private static Raw Error(string? text) => text == null ? new Raw("") : Html.Of($"<p class=\"err\">{text}</p>");

    /// <summary>
    /// Registers the views in pairs, a page under /console and JSON under /console/api, except the
    /// edit form of a single row, which is just a page. Changes have one POST route each that
    /// answers in either form.
    /// </summary>
    public static void Map(WebApplication app)
    {
        // ---- health ----
        app.MapGet("/console", async (HttpContext http, ServerHealth health, Database db, ServerOptions options) =>
            Page(http, "Health", HealthBody(health, await StatsAsync(db, options)), "/console"));
        app.MapGet("/console/api/health", async (ServerHealth health, Database db, ServerOptions options) =>
        {
            var stats = await StatsAsync(db, options);
            return Results.Json(new
            {
                since = health.Since, store = db.Kind.ToString(), databaseBytes = stats.Bytes, players = stats.Players, sessions = stats.Sessions, purchases = stats.Purchases,
                requests = health.Rates().Select(r => new { operation = r.Operation, lastMinute = r.LastMinute, lastHour = r.LastHour, perMinute = r.PerMinute }),
                refusals = health.Refusals().Select(r => new { reason = r.Reason, count = r.Count }),
                errors = health.Errors().Select(e => new { at = e.At, category = e.Category, message = e.Message }),
            });
        });

        // ---- players ----
        app.MapGet("/console/players", async (HttpContext http, PlayerAdmin players, string? q) =>
        {
            // A missing or blank q skips the search and stands for an empty result, so opening the
            // page from the menu does not start a search without a term.
            var hits = string.IsNullOrWhiteSpace(q) ? new List<PlayerHit>() : await players.SearchAsync(q);
            return Page(http, "Players", PlayersBody(http, q ?? "", hits), "/console/players");
        });
        app.MapGet("/console/api/players", async (PlayerAdmin players, string? q) => Results.Json(new { players = string.IsNullOrWhiteSpace(q) ? new List<PlayerHit>() : await players.SearchAsync(q) }));
        app.MapGet("/console/players/{id}", async (HttpContext http, PlayerAdmin players, OperatorStore operators, string id) =>
        {
            // Null stands for an unknown id, which both the page and the JSON route turn into a
            // 404. The id in the message comes from the address and is encoded by its hole.
            var p = await players.DetailsAsync(id);
            if (p == null) return Page(http, "No such player", Html.Of($"<p class=\"err\">No player has the id {id}.</p>"), "/console/players", StatusCodes.Status404NotFound);
            return Page(http, "Player " + p.FirstName, PlayerBody(http, p, await operators.AuditAsync(50, "player:" + p.UserId)), "/console/players");
        });
        app.MapGet("/console/api/players/{id}", async (PlayerAdmin players, string id) =>
            await players.DetailsAsync(id) is { } p ? Results.Json(p) : Results.NotFound(new { error = "no such player" }));
        app.MapPost("/console/players/{id}/{action}", async (HttpContext http, PlayerAdmin players, string id, string action) =>
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            string reason = form["reason"].ToString().Trim();
            // Escaped because the id becomes part of a path: a slash or question mark in it would
            // otherwise change where the redirect leads.
            string back = "/console/players/" + Uri.EscapeDataString(id);
            // Measured after trimming, so a reason made of blanks counts as missing, and one of
            // exactly MaxReason characters passes. The maxlength in the forms binds the browser
            // alone; an API client meets the limit here.
            string? why = reason.Length == 0 ? "Give a reason." : reason.Length > PlayerAdmin.MaxReason ? "The reason is too long." : null;
            // Compared exactly with the id in the address and without trimming: "42 " does not
            // confirm "42". The ??= keeps an earlier message, so a removal with neither reason nor
            // confirmation asks for the reason first.
            if (action == "remove" && form["confirm"].ToString() != id) why ??= "Type the player's id to confirm the removal.";
            // Tested before why is acted on, so an unknown action is a 404 whatever the form
            // holds. It also narrows action to three values, which the switch below relies on.
            if (action is not ("hide" or "restore" or "remove")) return Results.NotFound();
            // Nothing has been changed yet at this point. The page answer loads the player to
            // redraw the full view under the message; if the id resolves to nobody, the answer is
            // a 404 instead.
            if (why != null)
                return WantsJson(http) ? Results.BadRequest(new { error = why })
                    : await players.DetailsAsync(id) is { } p ? Page(http, "Player " + p.FirstName, Html.Join(new[] { Error(why), PlayerBody(http, p, new List<AuditEntry>()) }), "/console/players", StatusCodes.Status400BadRequest)
                    : Results.NotFound();
            var who = ConsoleEndpoints.Who(http);
            // The last arm is the removal, and it is reached by "remove" alone because other
            // actions were turned away above. An action added to that check without an arm of its
            // own here would remove the player.
            bool found = action switch
            {
                "hide" => await players.HideAsync(id, reason, who),
                "restore" => await players.RestoreAsync(id, reason, who),
                _ => await players.RemoveAsync(id, reason, who),
            };
            // False means the id matched no player. A page client is sent to the search with that
            // id filled in, an API client gets a 404.
            if (!found) return WantsJson(http) ? Results.NotFound(new { error = "no such player" }) : Results.Redirect("/console/players?q=" + Uri.EscapeDataString(id));
            // A removal goes to the list because back names the player whose data has just been
            // removed. The other two return to the player's page, where the notice and the state
            // row show the result.
            return action == "remove" ? Done(http, "/console/players", "removed") : Done(http, back, action == "hide" ? "hidden" : "restored");
        });

        // ---- boards ----
        app.MapGet("/console/boards", async (HttpContext http, PlayerAdmin players, string? kind, string? period, string? country) =>
        {
            // An absent kind becomes the global board, which also preselects that entry in the
            // form. An empty kind is not null and goes on to BoardKey unchanged.
            kind ??= "global";
            // Null when the three values name no board. The page then skips the read and answers
            // 400, yet still draws the form with the values sent, so that they can be corrected.
            string? board = players.BoardKey(kind, period, country);
            var result = board == null ? (new List<ConsoleBoardRow>(), 0L) : await players.BoardAsync(board);
            return Page(http, "Boards", BoardBody(kind, period, country, board, result.Item1, result.Item2), "/console/boards", board == null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK);
        });
        app.MapGet("/console/api/boards", async (PlayerAdmin players, string? kind, string? period, string? country) =>
        {
            string? board = players.BoardKey(kind ?? "global", period, country);
            if (board == null) return Results.BadRequest(new { error = "no such board" });
            var (rows, shown) = await players.BoardAsync(board);
            return Results.Json(new { board, shown, rows });
        });

        // ---- configuration rows and products ----
        foreach (var (kind, path) in new[] { (ContentStore.Config, "/console/config"), (ContentStore.Product, "/console/products") })
        {
            // The loop variables and this title are new in each pass, so the handlers registered
            // below capture the kind, path and title of their own pass and do not share the last
            // one.
            string title = kind == ContentStore.Config ? "Configuration" : "Products";
            app.MapGet(path, async (HttpContext http, ContentStore content) => Page(http, title, RowsBody(http, kind, path, await content.StoredAsync(kind)), path));
            // Cuts the eight characters of "/console" off the path: "/console/config" leaves
            // "/config" and gives the route "/console/api/config". The stored text is parsed so
            // that the row appears as nested JSON and not as one quoted string.
            app.MapGet("/console/api" + path[8..], async (ContentStore content) =>
                Results.Json(new { rows = (await content.StoredAsync(kind)).Select(r => new { key = r.Key, updatedAt = r.UpdatedAt, retired = r.Retired, row = JsonNode.Parse(r.Json) }) }));
            app.MapGet(path + "/{key}", async (HttpContext http, ContentStore content, string key) =>
            {
                // Picks the row out of the full list by exact, case-sensitive key. Retired rows
                // are in that list as well, so their page opens by address although the table
                // offers no link to it.
                var row = (await content.StoredAsync(kind)).FirstOrDefault(r => r.Key == key);
                if (row == null) return Page(http, "No such row", Html.Of($"<p class=\"err\">There is no row {key}.</p>"), path, StatusCodes.Status404NotFound);
                return Page(http, title + " " + key, EditBody(http, kind, path, row, null, null), path);
            });
            app.MapPost(path + "/{key}", async (HttpContext http, ContentStore content, OperatorStore operators, ServerOptions options, string key) =>
            {
                // Read anew for the post, so the edit starts from the row as it is stored now, not
                // as it was when the form was drawn. An unknown key is answered before the form is
                // read.
                var row = (await content.StoredAsync(kind)).FirstOrDefault(r => r.Key == key);
                if (row == null) return WantsJson(http) ? Results.NotFound(new { error = "no such row" }) : Results.NotFound();
                var form = await http.Request.ReadFormAsync(http.RequestAborted);
                // Apply gets a fresh parse of the stored row together with the form, and returns
                // the new body, the changed fields and a refusal or null. The first refusal wins:
                // the limits are checked when Apply had no objection, and the retired state when
                // the limits had none either.
                var (body, changes, why) = RowEdit.Apply(kind, (JsonObject)JsonNode.Parse(row.Json)!, form);
                why ??= kind == ContentStore.Config ? ConsoleLimits.RowRefusal(body, BaseAddress(http, options)) : ConsoleLimits.ProductRefusal(body);
                // The list shows no edit link for a retired row, but the route can still be posted
                // to directly, so the rule has to be enforced here.
                if (why == null && row.Retired) why = "This row has left the content files; it is not edited here.";
                // The form is passed along with the stored row, so the operator sees the refused
                // values again and can correct them without retyping.
                if (why != null)
                    return WantsJson(http) ? Results.BadRequest(new { error = why }) : Page(http, title + " " + key, EditBody(http, kind, path, row, why, form), path, StatusCodes.Status400BadRequest);
                var who = ConsoleEndpoints.Who(http);
                // One text for the audit entry, for example "price: 5 → 6; qty: 10 → 12". Each old
                // and new value is cut to 200 characters, which keeps a long tag from filling the
                // log.
                string detail = string.Join("; ", changes.Select(c => c.Field + ": " + Html.Cut(c.Old, 200) + " → " + Html.Cut(c.New, 200)));
                try
                {
                    // The audit entry is written from a callback that receives c and tx from
                    // EditAsync, so it goes through the same transaction as the edit. Written
                    // separately, it could survive an edit that failed, or be missing for one that
                    // succeeded.
                    var (changed, _) = await content.EditAsync(kind, key, body, options.ContentDir,
                        (c, tx) => operators.Audit(c, tx, who.DisplayName, kind == ContentStore.Config ? "changed configuration row" : "changed product", kind + ":" + key, detail));
                    return Done(http, path + "/" + Uri.EscapeDataString(key), changed ? "saved" : "unchanged");
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    // The three exception types in the filter are reported to the operator and
                    // logged; others pass on to the host. The logger is created by name because a
                    // static class cannot be the type argument of ILogger.
                    http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tintara.Server.Console").LogError(e, "A console edit of {Kind} {Key} failed", kind, key);
                    string msg = "The row was not saved: " + e.Message;
                    // The edit form returns with the values that were sent, so a failed write does
                    // not cost the operator the typed text, and the status is 500 because the
                    // input itself had passed the checks.
                    return WantsJson(http) ? Results.Json(new { error = msg }, statusCode: 500) : Page(http, title + " " + key, EditBody(http, kind, path, row, msg, form), path, StatusCodes.Status500InternalServerError);
                }
            });
        }

        // ---- the audit log ----
        app.MapGet("/console/audit", async (HttpContext http, OperatorStore operators) => Page(http, "Audit log", AuditTable(await operators.AuditAsync(200)), "/console/audit"));
        app.MapGet("/console/api/audit", async (OperatorStore operators) => Results.Json(new { entries = await operators.AuditAsync(200) }));
    }

    /// <summary>The address the game reaches this server at, as the configuration fetch puts it in rows.</summary>
    private static string BaseAddress(HttpContext http, ServerOptions options)
    {
        // A configured address wins, and it ends in exactly one slash whether it was set with
        // none, one or several. Without it the result follows the scheme and host of the current
        // request, so it depends on how the operator reached the console.
        if (!string.IsNullOrEmpty(options.PublicUrl)) return options.PublicUrl.TrimEnd('/') + "/";
        return http.Request.Scheme + "://" + http.Request.Host.ToUriComponent() + "/";
    }

    // ---- health ----

    public sealed record Stats(long? Bytes, long Players, long Sessions, long Purchases, long Operators, string Kind);

    /// <summary>
    /// Runs its queries one after another inside a single ReadAsync call. The health page and its
    /// JSON route both use it, so they report the same figures.
    /// </summary>
    public static Task<Stats> StatsAsync(Database db, ServerOptions options) => db.ReadAsync(async c =>
    {
        long? bytes;
        if (db.Kind == StoreKind.Postgres) bytes = await c.ExecuteScalarAsync<long>("SELECT pg_database_size(current_database())");
        else
        {
            // SQLite has no size function like the one above, so the size is pages times page
            // size: 1000 pages of 4096 bytes make 4,096,000 bytes, which Size prints as "3.9 MB".
            bytes = await c.ExecuteScalarAsync<long>("SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()");
            // Recent writes can sit in the write-ahead log before they reach the main file, so its
            // length is added. The name must stay that of the database file plus "-wal"; when no
            // such file exists, nothing is added.
            string wal = Path.Combine(options.DataDir, "tintara-server.sqlite-wal");
            if (File.Exists(wal)) bytes += new FileInfo(wal).Length;
        }
        // A table name cannot be a query parameter, so it is joined into the SQL text. The callers
        // below pass literals; a name taken from a request must not reach this function.
        long Count(string table) => c.ExecuteScalar<long>("SELECT COUNT(*) FROM " + table);
        return new Stats(bytes, Count("profiles"), Count("sessions"), Count("purchases"), Count("operators"), db.Kind.ToString());
    });

    /// <summary>
    /// Below 1,048,576 bytes the size is given in KB, from there on in MB: 1536 becomes "1.5 KB"
    /// and 1,048,576 becomes "1.0 MB". Dividing by 1024.0 keeps the fraction that integer division
    /// would drop.
    /// </summary>
    private static string Size(long? bytes) => bytes switch
    {
        null => "?",
        < 1024 * 1024 => (bytes.Value / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes.Value / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };

    private static Raw HealthBody(ServerHealth health, Stats stats)
    {
        // Each list is fetched once and kept, so the test for an empty list and the rows drawn
        // from it work on the same result.
        var rates = health.Rates();
        var refusals = health.Refusals();
        var errors = health.Errors();
        // The placeholder row spans the whole table, so its colspan has to follow the number of
        // headings in the markup below: four here, then two for refusals and three for errors.
        var rateRows = rates.Count == 0 ? Html.Of($"<tr><td colspan=\"4\" class=\"muted\">No requests yet.</td></tr>")
            : Html.Join(rates.Select(r => Html.Of($"<tr><td>{r.Operation}</td><td class=\"n\">{r.LastMinute}</td><td class=\"n\">{r.LastHour}</td><td class=\"n\">{r.PerMinute}</td></tr>")));
        var refusalRows = refusals.Count == 0 ? Html.Of($"<tr><td colspan=\"2\" class=\"muted\">None.</td></tr>")
            : Html.Join(refusals.Select(r => Html.Of($"<tr><td>{r.Reason}</td><td class=\"n\">{r.Count}</td></tr>")));
        var errorRows = errors.Count == 0 ? Html.Of($"<tr><td colspan=\"3\" class=\"muted\">None.</td></tr>")
            : Html.Join(errors.Select(e => Html.Of($"<tr><td>{e.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}</td><td>{e.Category}</td><td>{e.Message}</td></tr>")));
        return Html.Of($"""
            <table><tr><th>Store</th><td>{stats.Kind}</td></tr><tr><th>Database size</th><td>{Size(stats.Bytes)}</td></tr>
            <tr><th>Players</th><td class="n">{stats.Players}</td></tr><tr><th>Sessions stored</th><td class="n">{stats.Sessions}</td></tr>
            <tr><th>Purchases stored</th><td class="n">{stats.Purchases}</td></tr><tr><th>Operators</th><td class="n">{stats.Operators}</td></tr>
            <tr><th>Counting since</th><td>{health.Since.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC (this server instance)</td></tr></table>
            <h2>Requests by operation</h2>
            <table><tr><th>Operation</th><th>This minute</th><th>Last hour</th><th>Per minute</th></tr>{rateRows}</table>
            <h2>Refusals by reason</h2>
            <table><tr><th>Reason</th><th>Count</th></tr>{refusalRows}</table>
            <h2>Latest errors</h2>
            <table><tr><th>When (UTC)</th><th>Where</th><th>What</th></tr>{errorRows}</table>
            """);
    }

    // ---- players ----

    private static Raw PlayersBody(HttpContext http, string q, List<PlayerHit> hits)
    {
        // Held is tested before Hidden, so a player who is both gets the tag for the hold, the one
        // an operator can lift. The class attribute is Raw because encoding would break its
        // quotes; it is built from constants, not from player data.
        var rows = Html.Join(hits.Select(h => Html.Of($"""
            <tr{new Raw(h.Hidden ? " class=\"hidden\"" : "")}><td><a href="/console/players/{h.UserId}">{h.UserId}</a></td><td>{h.FirstName}</td><td>{h.AccountName}</td><td>{h.Country}</td><td class="n">{h.Level}</td>
            <td>{(h.Held ? Html.Of($"<span class=\"tag\">held off the boards</span>") : h.Hidden ? Html.Of($"<span class=\"tag\">hidden by the player</span>") : new Raw(""))}</td></tr>
            """)));
        // Three cases: no term shows the form alone, a term without hits says so, and otherwise
        // the table appears. The term is echoed through encoded holes, in the message and in the
        // search field.
        var results = q.Length == 0 ? new Raw("")
            : hits.Count == 0 ? Html.Of($"<p class=\"muted\">No player matches {q}.</p>")
            : Html.Of($"<table><tr><th>Player id</th><th>Name</th><th>Account</th><th>Country</th><th>Level</th><th></th></tr>{rows}</table>");
        return Html.Of($"""
            <form class="row" method="get" action="/console/players"><div><label for="q">Player id, account or name</label>
            <input type="search" id="q" name="q" value="{q}" size="40"></div><button type="submit">Find</button></form>
            {results}
            """);
    }

    private static Raw PlayerBody(HttpContext http, PlayerDetails p, List<AuditEntry> audit)
    {
        // A hold takes precedence over the player's own choice to hide, since it carries an
        // operator, a time and a reason worth showing.
        var state = p.Hold != null ? Html.Of($"<span class=\"tag\">held off the boards</span> by {p.Hold.Operator} on {Html.Time(p.Hold.At)}: {p.Hold.Reason}")
            : p.Hidden ? Html.Of($"<span class=\"tag\">hidden by the player</span>") : Html.Of($"on the boards");
        // A null rank is printed as "hidden". The score text depends on the board, so Score gets
        // the board's key along with the number.
        var boards = Html.Join(p.Boards.Select(b => Html.Of($"<tr{new Raw(b.Visible ? "" : " class=\"hidden\"")}><td>{BoardName(b.Board)}</td><td class=\"n\">{Score(b.Board, b.Level)}</td><td class=\"n\">{(b.Rank?.ToString(CultureInfo.InvariantCulture) ?? "hidden")}</td></tr>")));
        var history = Html.Join(p.History.Select(h => Html.Of($"<tr><td>{h.What}</td><td>{h.Detail}</td></tr>")));
        var sessions = Html.Join(p.Sessions.Select(s => Html.Of($"<tr><td>{Html.Time(s.At)}</td><td><code>{Html.Cut(s.Payload, 300)}</code></td></tr>")));
        var purchases = Html.Join(p.Purchases.Select(s => Html.Of($"<tr><td>{Html.Time(s.At)}</td><td>{s.ProductId}</td><td><code>{Html.Cut(s.Payload, 300)}</code></td></tr>")));
        string profile;
        // Indented for reading. Stored text that is not valid JSON is shown as it is, so a damaged
        // profile does not keep the operator from opening the player's page.
        try { profile = JsonSerializer.Serialize(JsonDocument.Parse(p.ProfileJson).RootElement, s_pretty); }
        catch (JsonException) { profile = p.ProfileJson; }
        // The choice depends on the operator's hold alone: a player hidden by their own setting
        // has no hold and still gets the form to take them off the boards.
        var hideOrRestore = p.Hold == null
            ? Html.Of($"""<form class="box" method="post" action="/console/players/{p.UserId}/hide">{Csrf(http)}<label for="hide-reason">Take off the boards: reason</label><input type="text" id="hide-reason" name="reason" maxlength="500" required><p><button type="submit" class="danger">Hide from the boards</button></p></form>""")
            : Html.Of($"""<form class="box" method="post" action="/console/players/{p.UserId}/restore">{Csrf(http)}<label for="restore-reason">Put back on the boards: reason</label><input type="text" id="restore-reason" name="reason" maxlength="500" required><p><button type="submit">Restore</button></p></form>""");
        return Html.Of($"""
            {Notice(http)}
            <table><tr><th>Player id</th><td>{p.UserId}</td></tr><tr><th>Name</th><td>{p.FirstName}</td></tr>
            <tr><th>Account</th><td>{p.AccountName} <span class="muted">{p.AccountId}</span></td></tr><tr><th>Country</th><td>{p.Country}</td></tr>
            <tr><th>Highest level</th><td class="n">{p.Level}</td></tr><tr><th>Boards</th><td>{state}</td></tr>
            <tr><th>First seen</th><td>{Html.Time(p.CreatedAt)}</td></tr><tr><th>Last profile upload</th><td>{Html.Time(p.UpdatedAt)}</td></tr>
            <tr><th>Server gift</th><td>{(p.Gifts == null ? "never claimed" : p.Gifts.Claims + " claims, last on " + p.Gifts.LastDay)}</td></tr></table>
            {hideOrRestore}
            <h2>Level history</h2><table><tr><th>What</th><th>Result</th></tr>{history}</table>
            <h2>Places on the boards</h2><table><tr><th>Board</th><th>Score</th><th>Rank</th></tr>{boards}</table>
            <h2>Sessions ({p.SessionCount}, newest 20)</h2><table><tr><th>Received</th><th>Session</th></tr>{sessions}</table>
            <h2>Purchases ({p.Purchases.Count})</h2><table><tr><th>Received</th><th>Product</th><th>Purchase</th></tr>{purchases}</table>
            <h2>Device</h2><pre>{(p.Device == null ? "none" : Html.Time(p.Device.At) + "\n" + p.Device.Payload)}</pre>
            <h2>Profile as stored</h2><pre>{profile}</pre>
            <h2>Audit log of this player</h2>{AuditTable(audit)}
            <form class="box" method="post" action="/console/players/{p.UserId}/remove">{Csrf(http)}
            <label for="remove-reason">Remove all of this player's data (as the game's own data removal does): reason</label><input type="text" id="remove-reason" name="reason" maxlength="500" required>
            <label for="remove-confirm">Type the player id to confirm</label><input type="text" id="remove-confirm" name="confirm" required>
            <p><button type="submit" class="danger">Remove the player's data</button></p></form>
            """);
    }

    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Turns a board key into words by its two-character prefix, so "c:SE" reads "country SE". A
    /// key with no known prefix is shown unchanged.
    /// </summary>
    private static string BoardName(string key) => key switch
    {
        "g" => "global",
        _ when key.StartsWith("c:", StringComparison.Ordinal) => "country " + key[2..],
        _ when key.StartsWith("w:", StringComparison.Ordinal) => "week of " + key[2..],
        _ when key.StartsWith("m:", StringComparison.Ordinal) => "month " + key[2..],
        _ when key.StartsWith("d:", StringComparison.Ordinal) => "daily " + key[2..],
        _ => key,
    };

    private static string Score(string board, long score)
    {
        // Boards whose key starts with "d:" hold pours and seconds packed into one number, which
        // DailyBoard.Result takes apart. On the others the number is the level itself: 12 on "g"
        // gives "level 12".
        if (!board.StartsWith("d:", StringComparison.Ordinal)) return "level " + score.ToString(CultureInfo.InvariantCulture);
        var (pours, seconds) = DailyBoard.Result(score);
        return pours + " pours, " + seconds + " s";
    }

    // ---- boards ----

    private static Raw BoardBody(string kind, string? period, string? country, string? board, List<ConsoleBoardRow> rows, long shown)
    {
        var options = Html.Join(PlayerAdmin.BoardKinds.Select(k => Html.Of($"<option value=\"{k}\"{new Raw(k == kind ? " selected" : "")}>{k}</option>")));
        // The null test has to come first, because the table branch passes board to BoardName and
        // Score, which need a key. The number of players shown comes from the board read and can
        // differ from rows.Count, which includes hidden players.
        var table = board == null ? Error("No such board: a week is named by one of its days (yyyy-MM-dd), a month as yyyy-MM, a daily board by its day, a country board needs a country.")
            : rows.Count == 0 ? Html.Of($"<p class=\"muted\">Nobody is on this board.</p>")
            : Html.Of($"""
                <p>{BoardName(board)}: {shown} players shown on the board; the first {rows.Count} entries, hidden players marked.</p>
                <table><tr><th>Rank</th><th>Player id</th><th>Name</th><th>Country</th><th>Score</th><th></th></tr>
                {Html.Join(rows.Select(r => Html.Of($"<tr{new Raw(r.Visible ? "" : " class=\"hidden\"")}><td class=\"n\">{r.Rank}</td><td><a href=\"/console/players/{r.UserId}\">{r.UserId}</a></td><td>{r.FirstName}</td><td>{r.Country}</td><td class=\"n\">{Score(board, r.Score)}</td><td>{(r.Held ? Html.Of($"<span class=\"tag\">held off the boards</span>") : r.Visible ? new Raw("") : Html.Of($"<span class=\"tag\">hidden by the player</span>"))}</td></tr>")))}
                </table>
                """);
        return Html.Of($"""
            <form class="row" method="get" action="/console/boards">
            <div><label for="kind">Board</label><select id="kind" name="kind">{options}</select></div>
            <div><label for="period">Period (day of the week, yyyy-MM, day)</label><input type="search" id="period" name="period" value="{period}"></div>
            <div><label for="country">Country</label><input type="search" id="country" name="country" value="{country}"></div>
            <button type="submit">Show</button></form>
            {table}
            """);
    }

    // ---- configuration rows and products ----

    private static Raw RowsBody(HttpContext http, string kind, string path, List<ContentStore.StoredRow> rows)
    {
        bool config = kind == ContentStore.Config;
        var lines = Html.Join(rows.Select(r =>
        {
            // The stored text must be a JSON object; anything else makes the parse or the cast
            // throw, and the list is not drawn.
            var o = (JsonObject)JsonNode.Parse(r.Json)!;
            string name = ConsoleLimits.TagText(o[config ? "title" : "name"]);
            // Each tag is cut to 40 characters and the tags are joined with bars, which keeps a
            // row compact however long its texts are. Products show price and quantity instead.
            string summary = config ? string.Join(" | ", ConsoleLimits.Tags.Select(t => Html.Cut(ConsoleLimits.TagText(o[t]), 40)))
                : ConsoleLimits.TagText(o["price"]) + ", " + ConsoleLimits.TagText(o["qty"]) + " diamonds";
            var edit = r.Retired ? Html.Of($"<span class=\"muted\">left the files</span>") : Html.Of($"<a href=\"{path}/{r.Key}\">edit</a>");
            return Html.Of($"<tr{new Raw(r.Retired ? " class=\"hidden\"" : "")}><td>{r.Key}</td><td>{name}</td><td class=\"n\">{ConsoleLimits.TagText(o["status"])}</td><td class=\"t\">{r.UpdatedAt}</td><td><code>{summary}</code></td><td>{edit}</td></tr>");
        }));
        return Html.Of($"""
            <p class="muted">The rows of the content folder as games fetch them. A saved change takes effect at once, gets a new updatedAt (so games fetch it) and is written back to the content file.</p>
            <table><tr><th>{(config ? "Type" : "Product")}</th><th>{(config ? "Title" : "Name")}</th><th>Status</th><th>updatedAt</th><th>{(config ? "Tags" : "Price, diamonds")}</th><th></th></tr>{lines}</table>
            """);
    }

    private static Raw EditBody(HttpContext http, string kind, string path, ContentStore.StoredRow row, string? error, IFormCollection? sent)
    {
        var o = (JsonObject)JsonNode.Parse(row.Json)!;
        // Offers the fields that RowEdit names for this kind and that the row already has, in
        // RowEdit's order. The form therefore cannot add a field the row lacks, while a field
        // present with a null value is still shown.
        var fields = Html.Join(RowEdit.Fields(kind).Where(f => o.ContainsKey(f)).Select(f =>
        {
            // After a refused or failed edit the sent text takes precedence over the stored value;
            // on a plain visit sent is null and the stored value is displayed.
            string value = sent != null && sent.ContainsKey(f) ? sent[f].ToString() : RowEdit.Display(o[f]);
            // Tags get a text area whatever their length, other fields once they pass 60
            // characters. Its height is the line count held between 1 and 16: two line breaks give
            // 3 rows, thirty give 16. Browsers drop one line break directly after the opening tag,
            // so the extra one written there protects a value that begins with a blank line.
            bool big = f.StartsWith("tag", StringComparison.Ordinal) || value.Length > 60;
            return big
                ? Html.Of($"<label for=\"f-{f}\">{f}</label><textarea id=\"f-{f}\" name=\"{f}\" rows=\"{Math.Clamp(value.Count(ch => ch == '\n') + 1, 1, 16)}\">\n{value}</textarea>")
                : Html.Of($"<label for=\"f-{f}\">{f}</label><input type=\"text\" id=\"f-{f}\" name=\"{f}\" value=\"{value}\">");
        }));
        return Html.Of($"""
            {Notice(http)}{Error(error)}
            <p class="muted">updatedAt {row.UpdatedAt}. Checked with the limits the game applies to rows it receives.</p>
            <form class="box" method="post" action="{path}/{row.Key}">{Csrf(http)}
            {fields}
            <p><button type="submit">Save</button> <a href="{path}">back to the list</a></p></form>
            """);
    }

    // ---- the audit log ----

    private static Raw AuditTable(List<AuditEntry> entries)
    {
        // Used for the whole log and for the entries of one player. The entries keep the order in
        // which they were passed in.
        if (entries.Count == 0) return Html.Of($"<p class=\"muted\">Nothing yet.</p>");
        var rows = Html.Join(entries.Select(e => Html.Of($"<tr><td class=\"t\">{Html.Time(e.At)}</td><td>{e.Operator}</td><td>{e.Action}</td><td>{e.Target}</td><td>{e.Detail}</td></tr>")));
        return Html.Of($"<table><tr><th>When (UTC)</th><th>Who</th><th>What</th><th>Of</th><th>Detail</th></tr>{rows}</table>");
    }
}
