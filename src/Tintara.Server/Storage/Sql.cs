using System.Data;
using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Tintara.Server.Storage;

/// <summary>
/// The statements of the write path and of the frequent reads, run with positional values. On SQLite a
/// connection keeps each of these commands prepared and runs it again with new values: compiling a short
/// statement costs more than running it (SQLite has one writer, so this time is the limit on writes per
/// second; the reads run on the store's own connections, which stay open with their statements). On PostgreSQL
/// every call makes a fresh command and the driver prepares the repeated ones itself (automatic
/// preparation on each connection).
/// Parameters are named in the SQL text (<c>@name</c>) and given in the same order at every call of one text.
/// </summary>
public static class Sql
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> s_prepared = new();

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, ReadOnlySpan<(string Name, object? Value)> args, out bool owned)
    {
        DbCommand? cmd = null;
        Dictionary<string, DbCommand>? cache = null;
        if (c is SqliteConnection)
        {
            cache = s_prepared.GetOrCreateValue(c);
            cache.TryGetValue(sql, out cmd);
        }
        owned = cache == null;
        if (cmd == null)
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                cmd.Parameters.Add(p);
            }
            cache?.Add(sql, cmd);
        }
        if (cmd.Parameters.Count != args.Length) throw new InvalidOperationException("a statement was run with another number of values: " + sql);
        cmd.Transaction = tx;
        for (int i = 0; i < args.Length; i++)
        {
            var p = cmd.Parameters[i];
            if (args[i].Value is { } v)
            {
                p.ResetDbType();
                p.Value = v;
            }
            else
            {
                p.Value = DBNull.Value;
                p.DbType = DbType.String; // the only nullable columns hold text
            }
        }
        return cmd;
    }

    public static int Execute(DbConnection c, DbTransaction? tx, string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var cmd = Command(c, tx, sql, args, out bool owned);
        try { return cmd.ExecuteNonQuery(); }
        finally { if (owned) cmd.Dispose(); }
    }

    /// <summary>The first column of the first row, or <paramref name="none"/> without a row or for NULL.</summary>
    public static long Long(DbConnection c, DbTransaction? tx, string sql, long none, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var cmd = Command(c, tx, sql, args, out bool owned);
        try { return cmd.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : none; }
        finally { if (owned) cmd.Dispose(); }
    }

    /// <summary>The rows of a query, each read by <paramref name="read"/>.</summary>
    public static List<T> Rows<T>(DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var cmd = Command(c, tx, sql, args, out bool owned);
        try
        {
            var list = new List<T>();
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(read(r));
            return list;
        }
        finally { if (owned) cmd.Dispose(); }
    }

    /// <summary>The first row of a query read by <paramref name="read"/>, or default without one.</summary>
    public static T? Row<T>(DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var cmd = Command(c, tx, sql, args, out bool owned);
        try
        {
            using var r = cmd.ExecuteReader();
            return r.Read() ? read(r) : default;
        }
        finally { if (owned) cmd.Dispose(); }
    }

    /// <summary><see cref="Rows{T}"/> for reads outside a write: on PostgreSQL the rows travel asynchronously.</summary>
    public static Task<List<T>> RowsAsync<T>(DbConnection c, string sql, Func<DbDataReader, T> read, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var cmd = Command(c, null, sql, args, out bool owned);
        return owned ? RowsOwned(cmd, read) : Task.FromResult(ReadAll(cmd, read));
    }

    /// <summary><see cref="Row{T}"/> for reads outside a write.</summary>
    public static async Task<T?> RowAsync<T>(DbConnection c, string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] args)
    {
        var rows = await RowsAsync(c, sql, read, args);
        return rows.Count > 0 ? rows[0] : default;
    }

    private static List<T> ReadAll<T>(DbCommand cmd, Func<DbDataReader, T> read)
    {
        var list = new List<T>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    private static async Task<List<T>> RowsOwned<T>(DbCommand cmd, Func<DbDataReader, T> read)
    {
        await using (cmd)
        {
            var list = new List<T>();
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(read(r));
            return list;
        }
    }

    public static string? TextOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
