using System.Globalization;
using SQLitePCL;
using Tintara.Platform;

namespace Tintara.Data;

public sealed partial class DatabaseManager
{
    /// <summary>
    /// Runs one server-delivered statement on the live database, by itself and outside any transaction, under
    /// the server-statement guard (rows of the game's tables only, stopped after one frame's budget). Text
    /// holding more than one statement is refused; a failing or refused statement is logged. Answers whether it ran.
    /// </summary>
    public bool ExecuteSql(string sql) => ExecuteSql(sql, null);

    /// <inheritdoc cref="ExecuteSql(string)"/>
    /// <param name="rowId">the id of the statement's row, named in the log when it is refused</param>
    public bool ExecuteSql(string sql, string? rowId)
    {
        var guard = ServerSqlGuard.ForMaintenance(sql);
        bool wasAutocommit = raw.sqlite3_get_autocommit(dbConn.Handle) != 0;
        try
        {
            using (guard.Install(dbConn.Handle))
            {
                using sqlite3_stmt stmt = CheckSingleStatement(sql, out _);
                int rc;
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
                if (rc != raw.SQLITE_DONE)
                    throw new InvalidOperationException(raw.sqlite3_errmsg(dbConn.Handle).utf8_to_string());
            }
            // a VACUUM moves the tables' pages: the kept layout follows
            RememberLayout();
            return true;
        }
        catch (Exception e)
        {
            ReportGuarded(guard, rowId, e);
            return false;
        }
        finally
        {
            // a statement stopped half-way must not leave a transaction open behind the game's own writes
            if (wasAutocommit && raw.sqlite3_get_autocommit(dbConn.Handle) == 0) dbConn.Execute("ROLLBACK");
        }
    }

    /// <summary>
    /// Runs one read-only query and answers yes when it returns at least one row. A statement that would
    /// change the database, more than one statement, a refused or over-long one, or a database error answers
    /// no (logged).
    /// </summary>
    public bool RunBoolSql(string sql) => RunBoolSql(sql, null);

    /// <inheritdoc cref="RunBoolSql(string)"/>
    /// <param name="rowId">the id of the condition, named in the log when it is refused</param>
    public bool RunBoolSql(string sql, string? rowId)
    {
        var guard = ServerSqlGuard.ForCondition();
        try
        {
            using (guard.Install(dbConn.Handle))
            {
                using sqlite3_stmt stmt = CheckSingleStatement(sql, out _);
                if (raw.sqlite3_stmt_readonly(stmt) == 0)
                    throw new InvalidOperationException("a condition must not change the database: " + sql);
                int rc = raw.sqlite3_step(stmt);
                if (rc == raw.SQLITE_ROW) return true;
                if (rc == raw.SQLITE_DONE) return false;
                throw new InvalidOperationException(raw.sqlite3_errmsg(dbConn.Handle).utf8_to_string());
            }
        }
        catch (Exception e)
        {
            ReportGuarded(guard, rowId, e);
            return false;
        }
    }

    /// <summary>Runs the stored maintenance statements in order; a failure is logged and the next one still runs.</summary>
    public void runSqls()
    {
        foreach (var row in GetSqlsDef()) ExecuteSql(row.sqlText, row.id);
    }

    private static void ReportGuarded(ServerSqlGuard guard, string? rowId, Exception e)
    {
        if (guard.Refusal != null) LogRefusal(rowId, guard.Refusal);
        else if (guard.TimedOut)
            LogRefusal(rowId, "stopped after " + ServerSqlGuard.Budget.TotalMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
        Log.Error("Execute sql error = " + Log.Outside(e.Message));
    }

    private static void LogRefusal(string? rowId, string why)
        => Log.Error("Server statement " + (string.IsNullOrEmpty(rowId) ? "(no id)" : "'" + Log.Outside(rowId, 64) + "'") + " refused: " + why);

    /// <summary>Prepares the text, failing when it is empty or holds a second statement.</summary>
    private sqlite3_stmt CheckSingleStatement(string sql, out string tail)
    {
        if (string.IsNullOrWhiteSpace(sql)) throw new ArgumentException("empty statement");
        int rc = raw.sqlite3_prepare_v2(dbConn.Handle, sql, out sqlite3_stmt stmt, out tail);
        if (rc != raw.SQLITE_OK)
        {
            string msg = raw.sqlite3_errmsg(dbConn.Handle).utf8_to_string();
            stmt?.Dispose();
            throw new InvalidOperationException(msg);
        }
        if (!IsBlankTail(tail))
        {
            stmt.Dispose();
            throw new InvalidOperationException("only one statement may run at a time: " + sql);
        }
        if (stmt.IsInvalid)
        {
            stmt.Dispose();
            throw new ArgumentException("no statement in the text");
        }
        return stmt;
    }

    private static bool IsBlankTail(string? tail)
    {
        if (string.IsNullOrEmpty(tail)) return true;
        // Allow trailing semicolons, whitespace and comments only.
        string t = tail.Trim().TrimStart(';').Trim();
        while (t.Length > 0)
        {
            if (t.StartsWith("--", StringComparison.Ordinal))
            {
                int nl = t.IndexOf('\n');
                t = nl < 0 ? "" : t[(nl + 1)..].Trim();
            }
            else if (t.StartsWith("/*", StringComparison.Ordinal))
            {
                int end = t.IndexOf("*/", StringComparison.Ordinal);
                t = end < 0 ? "" : t[(end + 2)..].Trim();
            }
            else if (t[0] == ';') t = t[1..].Trim();
            else return false;
        }
        return true;
    }
}
