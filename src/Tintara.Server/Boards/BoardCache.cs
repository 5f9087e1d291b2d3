using System.Collections.Concurrent;
using Tintara.Server.Storage;

namespace Tintara.Server.Boards;

/// <summary>
/// The top rows of the boards, kept in memory: every leaderboard screen asks for a board's first rows, and
/// they change far less often than they are read.
/// A kept list is answered while this instance has committed no write since it was read (every write goes
/// through the store's writer, which counts its commits, so a player always sees the board after the writes
/// it has been answered for). On SQLite this instance is the only writer, so that is all. On PostgreSQL other
/// instances write too and their writes are not seen here, so a kept list is also read again once it is
/// <see cref="SharedExpiry"/> old (by the server's clock): every instance shows a write of another within that time.
/// </summary>
public sealed class BoardCache(Database db, TimeProvider time)
{
    /// <summary>How long a list read on PostgreSQL is answered, at most.</summary>
    public static readonly TimeSpan SharedExpiry = TimeSpan.FromSeconds(1);

    /// <summary>Boards kept at most (the current periods' and countries' boards fit many times over); past it the
    /// kept lists are dropped and read again.</summary>
    private const int MaxBoards = 2048;

    private sealed record Kept(long Generation, DateTimeOffset ReadAt, string Json);

    private readonly ConcurrentDictionary<(string Board, int Form), Kept> _kept = new();

    /// <summary>The reply text (a JSON array) of a board's first <paramref name="limit"/> rows, written by
    /// <paramref name="write"/> (one writer per <paramref name="form"/>) from rows read through
    /// <see cref="BoardStore.TopAsync"/>, or kept from an earlier read that is still current.</summary>
    public async Task<string> TopAsync(string board, int limit, int form, Func<List<BoardRow>, string> write)
    {
        // both taken before the read: a write that commits during it makes the kept list out of date at once
        long generation = db.WriteGeneration;
        var now = time.GetUtcNow();
        if (_kept.TryGetValue((board, form), out var k) && IsCurrent(k, generation, now)) return k.Json;
        string json = write(await db.ReadAsync(c => BoardStore.TopAsync(c, board, limit)));
        if (_kept.Count >= MaxBoards) _kept.Clear();
        _kept[(board, form)] = new Kept(generation, now, json);
        return json;
    }

    private bool IsCurrent(Kept k, long generation, DateTimeOffset now)
        => k.Generation == generation && (db.Kind == StoreKind.Sqlite || (now >= k.ReadAt && now - k.ReadAt < SharedExpiry));
}
