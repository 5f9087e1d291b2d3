using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http.Features;
using Tintara.Server.Game;

namespace Tintara.Server.Console;

/// <summary>
/// This server instance's health as the console shows it: requests per minute by operation over the last hour
/// (counted by a middleware; game requests by module and operation, the rest by their first path segment),
/// refusals by reason and the latest errors (both taken from the server's own log lines, through a logger).
/// Known operations have counters made in advance, so counting a request allocates nothing; reasons are capped
/// in number, so hostile input cannot grow them without bound.
/// </summary>
public sealed class ServerHealth(TimeProvider time)
{
    public const int Minutes = 60, MaxReasons = 64, KeptErrors = 20;

    /// <summary>Counts of one operation in the last <see cref="Minutes"/> minutes, one slot per minute.</summary>
    public sealed class Counter
    {
        private readonly long[] _minute = new long[Minutes];
        private readonly long[] _count = new long[Minutes];

        public void Add(long minute)
        {
            int i = (int)(minute % Minutes);
            long seen = Volatile.Read(ref _minute[i]);
            if (seen != minute && Interlocked.CompareExchange(ref _minute[i], minute, seen) == seen) Interlocked.Exchange(ref _count[i], 0);
            Interlocked.Increment(ref _count[i]);
        }

        /// <summary>The counts of the last <paramref name="span"/> whole minutes before <paramref name="minute"/> and of it.</summary>
        public long Sum(long minute, int span)
        {
            long n = 0;
            for (int back = 0; back < span && back < Minutes; back++)
            {
                int i = (int)((minute - back) % Minutes);
                if (Volatile.Read(ref _minute[i]) == minute - back) n += Volatile.Read(ref _count[i]);
            }
            return n;
        }
    }

    private readonly Dictionary<string, Dictionary<string, Counter>> _game = GameProtocol.Modules.ToDictionary(
        m => m.Key, m => m.Value.ToDictionary(op => op, _ => new Counter(), StringComparer.Ordinal), StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Counter> _other = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _reasons = new(StringComparer.Ordinal);
    private readonly Queue<LoggedError> _errors = new();

    public sealed record LoggedError(DateTimeOffset At, string Category, string Message);

    private long Minute => time.GetUtcNow().ToUnixTimeSeconds() / 60;

    public DateTimeOffset Since { get; } = time.GetUtcNow();

    /// <summary>The middleware: counts each request once it has been answered.</summary>
    public async Task Count(HttpContext http, RequestDelegate next)
    {
        try { await next(http); }
        finally { CountRequest(http); }
    }

    private void CountRequest(HttpContext http)
    {
        string path = http.Request.Path.Value ?? "/";
        int slash = path.IndexOf('/', 1);
        string first = slash < 0 ? path : path[..slash];
        Counter? counter = null;
        if (HttpMethods.IsPost(http.Request.Method) && slash < 0 && _game.TryGetValue(first.TrimStart('/'), out var ops))
        {
            // the game's form has been read by then (and is kept on the request); an unknown operation counts as "?"
            var form = http.Features.Get<IFormFeature>()?.Form;
            string op = form?["apiSubType"].ToString() ?? "";
            if (!ops.TryGetValue(op, out counter)) counter = _other.GetOrAdd(first + " ?", _ => new Counter());
        }
        if (counter == null)
        {
            // a fixed set of names, whatever the method and path a client sends
            string method = HttpMethods.IsGet(http.Request.Method) ? "GET " : HttpMethods.IsPost(http.Request.Method) ? "POST " : "other ";
            counter = _other.GetOrAdd(first is "/account" or "/location" or "/console" ? method + first : "other", _ => new Counter());
        }
        counter.Add(Minute);
    }

    /// <summary>A refusal the server logged, by its reason.</summary>
    public void Refused(string reason)
    {
        if (reason.Length > 120) reason = reason[..120];
        if (!_reasons.ContainsKey(reason) && _reasons.Count >= MaxReasons) reason = "(other reasons)";
        _reasons.AddOrUpdate(reason, 1, (_, n) => n + 1);
    }

    public void Error(string category, string message)
    {
        if (message.Length > 2000) message = message[..2000];
        lock (_errors)
        {
            _errors.Enqueue(new LoggedError(time.GetUtcNow(), category, message));
            while (_errors.Count > KeptErrors) _errors.Dequeue();
        }
    }

    public sealed record Rate(string Operation, long LastMinute, long LastHour, double PerMinute);

    /// <summary>Requests by operation: in the current minute, in the last hour, and per minute over the last hour
    /// (or since start, when that is shorter).</summary>
    public List<Rate> Rates()
    {
        long minute = Minute;
        double minutes = Math.Clamp((time.GetUtcNow() - Since).TotalMinutes, 1, Minutes);
        var all = _game.SelectMany(m => m.Value.Select(op => (Name: m.Key + "/" + op.Key, Counter: op.Value)))
            .Concat(_other.Select(kv => (Name: kv.Key, Counter: kv.Value)));
        return all.Select(x => new Rate(x.Name, x.Counter.Sum(minute, 1), x.Counter.Sum(minute, Minutes), Math.Round(x.Counter.Sum(minute, Minutes) / minutes, 1)))
            .Where(r => r.LastHour > 0).OrderByDescending(r => r.LastHour).ThenBy(r => r.Operation, StringComparer.Ordinal).ToList();
    }

    public List<(string Reason, long Count)> Refusals()
        => _reasons.Select(kv => (kv.Key, kv.Value)).OrderByDescending(r => r.Value).ThenBy(r => r.Key, StringComparer.Ordinal).ToList();

    public List<LoggedError> Errors()
    {
        lock (_errors) return _errors.Reverse().ToList();
    }

    /// <summary>Hands the server's log lines to the health counts: refusals (warnings of the game protocol, the
    /// rate limit, the accounts and the console) by their reason, errors as they are.</summary>
    public sealed class LogSink(ServerHealth health) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Sink(health, categoryName);
        public void Dispose() { }

        private sealed class Sink(ServerHealth health, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (logLevel >= LogLevel.Error)
                {
                    health.Error(category, formatter(state, exception) + (exception == null ? "" : " (" + exception.GetType().Name + ": " + exception.Message + ")"));
                    return;
                }
                if (logLevel != LogLevel.Warning || !category.StartsWith("Tintara.", StringComparison.Ordinal)) return;
                // refusals reach the health counts one by one from the refusal log; its summary lines are not refusals
                if (category == Tintara.Server.Logging.RefusalLog.Category) return;
                // the reason a refusal names, else the text the line was written from (a fixed set, whatever the input)
                string? reason = null, template = null;
                if (state is IReadOnlyList<KeyValuePair<string, object?>> values)
                    foreach (var kv in values)
                    {
                        if (kv.Key == "Reason") reason = kv.Value?.ToString();
                        else if (kv.Key == "{OriginalFormat}") template = kv.Value?.ToString();
                    }
                health.Refused(reason ?? template ?? category);
            }
        }
    }
}
