/*
 * Builds the whole server from its options and owns what must be closed afterwards. Build sets up
 * logging and limits, opens the storage, registers the services, loads the content and maps the
 * routes, in that order; nothing listens until the caller starts App. Requests then pass the
 * health counter and, when it is on, the rate limiter before they reach an endpoint. DisposeAsync
 * closes the web host and then the database.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Tintara.Server.Accounts;
using Tintara.Server.Console;
using Tintara.Server.Content;
using Tintara.Server.Game;
using Tintara.Server.Logging;
using Tintara.Server.Checking;
using Tintara.Server.Storage;

namespace Tintara.Server;

/// <summary>The server: storage, content, the game protocol, accounts, the country lookup and the operator's console on one web host.</summary>
public sealed class ServerApp : IAsyncDisposable
{
    /// <summary>
    /// 1,048,576 bytes, used for the raw body and for the form limits below, so a form value cannot
    /// be refused for its length while the body still fits.
    /// </summary>
    public const long MaxBodyBytes = 1024 * 1024;

    /// <summary>
    /// Private because Build alone has both parts ready; the new object takes over closing them.
    /// </summary>
    private ServerApp(WebApplication app, Database db)
    {
        App = app;
        Database = db;
    }

    public WebApplication App { get; }
    public Database Database { get; }

    /// <summary>The addresses the server listens on (after <c>StartAsync</c>), e.g. "http://127.0.0.1:41234".</summary>
    public IReadOnlyCollection<string> Addresses =>
        App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? new List<string>();

    /// <summary>
    /// A null time means the system clock. The logging callback runs twice, on the host's logging
    /// and on the start-up logger, so it must bear being called again.
    /// </summary>
    public static ServerApp Build(ServerOptions options, TimeProvider? time = null, Action<ILoggingBuilder>? logging = null)
    {
        time ??= TimeProvider.System;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = options.HostArgs.ToArray(), ContentRootPath = AppContext.BaseDirectory });
        // The prefix test finds both "--urls" followed by its value and "--urls=...", and the
        // default address applies only when neither is given.
        if (!options.HostArgs.Any(a => a.StartsWith("--urls", StringComparison.Ordinal))) builder.WebHost.UseUrls(ServerOptions.DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Information);
        logging?.Invoke(builder.Logging);
        // the console's health page counts refusals and errors from the log
        var health = new ServerHealth(time);
        builder.Logging.AddProvider(new ServerHealth.LogSink(health));
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = (int)MaxBodyBytes;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
            f.ValueCountLimit = 64;
            f.KeyLengthLimit = 256;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(time);

        // storage first: the schema and the content are in place before the first request
        using var bootLogs = LoggerFactory.Create(l => { l.AddConsole(); logging?.Invoke(l); });
        var dbLog = bootLogs.CreateLogger("Tintara.Server.Storage");
        Database db = options.Postgres != null
            ? Database.OpenPostgres(options.Postgres, dbLog, time, options.MaxConnections)
            : Database.OpenSqlite(Path.Combine(options.DataDir, "tintara-server.sqlite"), dbLog, time);
        // Registered as a ready instance, which the container does not dispose; DisposeAsync has
        // to do it.
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<ContentStore>();
        builder.Services.AddSingleton<GameProtocol>();
        builder.Services.AddSingleton(LevelSet.Load(options.LevelsFile, bootLogs.CreateLogger("Tintara.Server.Levels")));
        builder.Services.AddSingleton<DailyBoards>();
        builder.Services.AddSingleton<RefusalLog>();
        builder.Services.AddSingleton(health);
        builder.Services.AddSingleton<OperatorStore>();
        builder.Services.AddSingleton<PlayerAdmin>();
        var locator = IpLocator.Load(Path.Combine(options.ContentDir, "ip-ranges.csv"), options.LocalCountry, options.LocalRegion);
        builder.Services.AddSingleton(locator);

        if (options.RateLimit > 0)
        {
            builder.Services.AddRateLimiter(r =>
            {
                r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                // One token bucket per client address; requests without an address share the "?"
                // bucket. With a limit of 50 a bucket holds 100 tokens and gains 50 a second, so a
                // quiet client can send 100 at once and then 50 a second. With no queue, a request
                // that finds no token gets 429 immediately.
                r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?", _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = options.RateLimit * 2,
                        TokensPerPeriod = options.RateLimit,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
                r.OnRejected = (ctx, _) =>
                {
                    ctx.HttpContext.RequestServices.GetRequiredService<RefusalLog>().Count(ctx.HttpContext, "rate limit reached");
                    return ValueTask.CompletedTask;
                };
            });
        }

        var app = builder.Build();
        // Both steps need the built container and finish before Build returns, so no request can
        // arrive ahead of them.
        app.Services.GetRequiredService<ContentStore>().Load(options.ContentDir);
        app.Services.GetRequiredService<AccountService>().FoldOlderNames();
        app.Logger.LogInformation("Storage: {Store}; content from {Content}; {Ranges} address ranges", db.Kind, options.ContentDir, locator.Count);
        // Placed before the limiter so that requests it turns away pass through here too.
        app.Use(health.Count);
        if (options.RateLimit > 0) app.UseRateLimiter();

        ConsoleEndpoints.Map(app);
        AccountEndpoints.Map(app);
        app.MapGet("/location", (HttpContext http, IpLocator ip) =>
        {
            var (country, region) = ip.Locate(http.Connection.RemoteIpAddress);
            return Results.Json(new { geolocation_data = new { country_name = country, region_name = region } });
        });
        // Takes a POST with exactly one path segment; a literal route for the same path wins over
        // it, whatever the mapping order.
        app.MapPost("/{module}", (HttpContext http, string module, GameProtocol game) => game.HandleAsync(http, module));
        return new ServerApp(app, db);
    }

    public async ValueTask DisposeAsync()
    {
        // The host goes first: disposing it also disposes the services it created, which may still
        // use the database.
        await App.DisposeAsync();
        await Database.DisposeAsync();
    }
}
