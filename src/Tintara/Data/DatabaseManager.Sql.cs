using SQLitePCL;
using Tintara.Platform;

namespace Tintara.Data;

public sealed partial class DatabaseManager
{
    /// <summary>
    /// Runs one server-delivered statement on the live database inside its own transaction. Text holding more
    /// than one statement is refused; a failing statement is logged and rolled back. Answers whether it ran.
    /// </summary>
    public bool ExecuteSql(string sql)
    {
        try
        {
            CheckSingleStatement(sql, out _).Dispose();
            dbConn.RunInTransaction(() =>
            {
                using sqlite3_stmt stmt = CheckSingleStatement(sql, out _);
                int rc;
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
                if (rc != raw.SQLITE_DONE)
                    throw new InvalidOperationException(raw.sqlite3_errmsg(dbConn.Handle).utf8_to_string());
            });
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Execute sql error = " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Runs one read-only query and answers yes when it returns at least one row. A statement that would
    /// change the database, more than one statement, or a database error answers no (logged).
    /// </summary>
    public bool RunBoolSql(string sql)
    {
        sqlite3_stmt? stmt = null;
        try
        {
            stmt = CheckSingleStatement(sql, out _);
            if (raw.sqlite3_stmt_readonly(stmt) == 0)
                throw new InvalidOperationException("a condition must not change the database: " + sql);
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE) return false;
            throw new InvalidOperationException(raw.sqlite3_errmsg(dbConn.Handle).utf8_to_string());
        }
        catch (Exception e)
        {
            Log.Error("Execute sql error = " + e.Message);
            return false;
        }
        finally
        {
            stmt?.Dispose();
        }
    }

    /// <summary>Runs the stored maintenance statements in order; a failure is logged and the next one still runs.</summary>
    public void runSqls()
    {
        foreach (var row in GetSqlsDef()) ExecuteSql(row.sqlText);
    }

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
