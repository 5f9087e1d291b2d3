using System.Collections.Concurrent;

namespace Tintara.Server.Logging;

/// <summary>
/// Refused requests (bad input, missing keys, rate limit, locked sign-ins) are counted per client address and
/// written as one line per address and minute: "Refused 412 requests from 10.0.0.7 in the last minute: …" with
/// the reasons and their counts, so that a flood is one line a minute, not one line a request. Reasons are the
/// server's own texts; a name taken from a request goes through <see cref="Safe"/> first.
/// </summary>
public sealed class RefusalLog : IAsyncDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);
    /// <summary>Different reasons kept per address and period (more are counted under "other").</summary>
    public const int MaxReasons = 8;
    /// <summary>Addresses counted per period (more are counted together under "other addresses").</summary>
    public const int MaxSources = 10_000;

    private sealed class Counts
    {
        public long Total;
        public readonly Dictionary<string, long> Reasons = new(StringComparer.Ordinal);
    }

    private ConcurrentDictionary<string, Counts> _current = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly ITimer _timer;

    private readonly Console.ServerHealth? _health;

    public RefusalLog(TimeProvider time, ILoggerFactory logs, Console.ServerHealth? health = null)
    {
        _health = health;
        _log = logs.CreateLogger(Category);
        _timer = time.CreateTimer(_ => Flush(), null, Period, Period);
    }

    /// <summary>The log category of the summary lines.</summary>
    public const string Category = "Tintara.Server.Refusals";

    /// <summary>Counts a refusal of a request from <paramref name="http"/>'s address; <paramref name="where"/> (the
    /// operation, made safe) goes in front of the reason in the log line. The console's health page counts the reason.</summary>
    public void Count(HttpContext http, string reason, string? where = null)
    {
        _health?.Refused(reason);
        Count(http.Connection.RemoteIpAddress?.ToString() ?? "?", where == null ? reason : where + ": " + reason);
    }

    public void Count(string source, string reason)
    {
        var map = _current;
        if (map.Count >= MaxSources && !map.ContainsKey(source)) source = "other addresses";
        var counts = map.GetOrAdd(source, _ => new Counts());
        lock (counts)
        {
            counts.Total++;
            if (counts.Reasons.Count >= MaxReasons && !counts.Reasons.ContainsKey(reason)) reason = "other";
            counts.Reasons[reason] = counts.Reasons.GetValueOrDefault(reason) + 1;
        }
    }

    /// <summary>Writes a line per address counted since the last flush (the timer calls it every minute).</summary>
    public void Flush()
    {
        var map = Interlocked.Exchange(ref _current, new ConcurrentDictionary<string, Counts>(StringComparer.Ordinal));
        foreach (var (source, counts) in map.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            string reasons;
            lock (counts) reasons = string.Join("; ", counts.Reasons.OrderByDescending(r => r.Value).Select(r => r.Key + " ×" + r.Value));
            _log.LogWarning("Refused {Count} requests from {Client} in the last minute: {Reasons}", counts.Total, source, reasons);
        }
    }

    /// <summary>A name from a request as it may appear in a log line: letters, digits and '_' only, at most 40, else "?".</summary>
    public static string Safe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 40) return "?";
        foreach (char ch in name)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return "?";
        return name;
    }

    public ValueTask DisposeAsync()
    {
        Flush();
        return _timer.DisposeAsync();
    }
}
