using System.Data.Common;
using Dapper;
using Tintara.Server.Accounts;
using Tintara.Server.Storage;

namespace Tintara.Server.Console;

public sealed record Operator(string OperatorId, string DisplayName);

/// <summary>One line of the audit log: who did what to what, and when (Unix milliseconds).</summary>
public sealed record AuditEntry(long Id, long At, string Operator, string Action, string Target, string Detail);

public enum OperatorSignIn { Ok, WrongCredentials, Throttled }

/// <summary>
/// The operators of the console, their sessions and the audit log. Operators are added from the command line
/// only (<c>Tintara.Server operator add NAME</c>); their passwords are stored as the players' account passwords
/// are (salted PBKDF2, <see cref="Secrets"/>), and wrong passwords lock the name for a while the same way. A
/// session is a random token kept by the browser in a cookie and stored here only as its SHA-256 hash; the
/// token that guards a session's changes against forged requests is derived from it and never stored.
/// </summary>
public sealed class OperatorStore(Database db, TimeProvider time)
{
    public const int MinPassword = 12;
    public const int FreeFailures = AccountService.FreeFailures;
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static bool IsValidName(string? name) => AccountService.IsValidName(name);

    public static bool IsValidPassword(string? password) => password != null && password.Length is >= MinPassword and <= AccountService.MaxPassword;

    private static string NameKey(string name) => name.ToLowerInvariant();

    public Task<bool> AnyAsync() => db.ReadAsync(async c => await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM operators") > 0);

    /// <summary>Adds an operator; false when the name is taken. The caller checks name and password.</summary>
    public async Task<bool> AddAsync(string name, string password, string by)
    {
        if (!IsValidName(name) || !IsValidPassword(password)) throw new ArgumentException("a name of 3 to 24 letters, digits, spaces, '_', '-' or '.', and a password of at least " + MinPassword + " characters");
        string hash = Secrets.HashPassword(password), id = Secrets.NewId();
        long now = Now;
        return await db.WriteAsync((c, tx) =>
        {
            int n = c.Execute("INSERT INTO operators (operator_id, name_key, display_name, pw_hash, created_at) VALUES (@id, @key, @name, @hash, @now) ON CONFLICT (name_key) DO NOTHING",
                new { id, key = NameKey(name), name, hash, now }, tx);
            if (n == 0) return false;
            Audit(c, tx, by, "operator added", "operator:" + name, "");
            return true;
        });
    }

    /// <summary>Removes an operator and ends its sessions; false when there is none of that name.</summary>
    public Task<bool> RemoveAsync(string name, string by) => db.WriteAsync((c, tx) =>
    {
        string? id = c.QuerySingleOrDefault<string>("SELECT operator_id FROM operators WHERE name_key = @key", new { key = NameKey(name) }, tx);
        if (id == null) return false;
        c.Execute("DELETE FROM console_sessions WHERE operator_id = @id", new { id }, tx);
        c.Execute("DELETE FROM operators WHERE operator_id = @id", new { id }, tx);
        Audit(c, tx, by, "operator removed", "operator:" + name, "");
        return true;
    });

    private sealed record OperatorRow(string operator_id, string display_name, string pw_hash, long failed_logins, long locked_until);

    private static readonly string s_dummyHash = Secrets.HashPassword("not the password of any operator");

    /// <summary>Checks a name and password; on success a new session token (kept by the browser only).</summary>
    public async Task<(OperatorSignIn Result, string? Token, Operator? Who)> SignInAsync(string? name, string? password)
    {
        if (name == null || password == null || name.Length > AccountService.MaxName || password.Length > AccountService.MaxPassword)
            return (OperatorSignIn.WrongCredentials, null, null);
        var row = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<OperatorRow>(
            "SELECT operator_id, display_name, pw_hash, failed_logins, locked_until FROM operators WHERE name_key = @key", new { key = NameKey(name) }));
        long now = Now;
        if (row == null)
        {
            Secrets.VerifyPassword(password, s_dummyHash); // the same work as for a real operator
            return (OperatorSignIn.WrongCredentials, null, null);
        }
        if (row.locked_until > now) return (OperatorSignIn.Throttled, null, null);
        if (!Secrets.VerifyPassword(password, row.pw_hash))
        {
            await db.WriteAsync((c, tx) =>
            {
                long failed = c.ExecuteScalar<long>("UPDATE operators SET failed_logins = failed_logins + 1 WHERE operator_id = @id RETURNING failed_logins", new { id = row.operator_id }, tx);
                if (failed >= FreeFailures)
                {
                    double seconds = Math.Min(AccountService.MaxLock.TotalSeconds, Math.Pow(2, Math.Min(20, failed - FreeFailures)));
                    c.Execute("UPDATE operators SET locked_until = @until WHERE operator_id = @id", new { id = row.operator_id, until = now + (long)(seconds * 1000) }, tx);
                }
                return 0;
            });
            return (OperatorSignIn.WrongCredentials, null, null);
        }
        string token = Secrets.NewToken();
        var who = new Operator(row.operator_id, row.display_name);
        await db.WriteAsync((c, tx) =>
        {
            c.Execute("UPDATE operators SET failed_logins = 0, locked_until = 0 WHERE operator_id = @id", new { id = row.operator_id }, tx);
            c.Execute("DELETE FROM console_sessions WHERE operator_id = @id AND expires_at <= @now", new { id = row.operator_id, now }, tx);
            c.Execute("INSERT INTO console_sessions (token_hash, operator_id, created_at, expires_at) VALUES (@h, @id, @now, @exp)",
                new { h = Secrets.Hash(token), id = row.operator_id, now, exp = now + (long)SessionLifetime.TotalMilliseconds }, tx);
            Audit(c, tx, who.DisplayName, "signed in", "console", "");
            return 0;
        });
        return (OperatorSignIn.Ok, token, who);
    }

    /// <summary>The operator of a session token; null for an unknown, ended or expired one.</summary>
    public async Task<Operator?> SessionAsync(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        return await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<Operator>(
            @"SELECT o.operator_id AS OperatorId, o.display_name AS DisplayName FROM console_sessions s JOIN operators o ON o.operator_id = s.operator_id
              WHERE s.token_hash = @h AND s.expires_at > @now", new { h = Secrets.Hash(token), now = Now }));
    }

    public Task SignOutAsync(string token, Operator who) => db.WriteAsync((c, tx) =>
    {
        c.Execute("DELETE FROM console_sessions WHERE token_hash = @h", new { h = Secrets.Hash(token) }, tx);
        Audit(c, tx, who.DisplayName, "signed out", "console", "");
        return 0;
    });

    /// <summary>The token a session's pages carry in their forms: derived from the session token, so that only a
    /// page served to that session holds it.</summary>
    public static string CsrfToken(string sessionToken) => Secrets.Hash("console-csrf:" + sessionToken);

    // ---- the audit log ----

    /// <summary>Inside a write: one line of the audit log, committed with the change it describes.</summary>
    public void Audit(DbConnection c, DbTransaction tx, string who, string action, string target, string detail)
        => c.Execute("INSERT INTO console_audit (at, operator, action, target, detail) VALUES (@at, @who, @action, @target, @detail)",
            new { at = Now, who, action, target, detail }, tx);

    /// <summary>The newest lines, newest first; only those about <paramref name="target"/> when given.</summary>
    public Task<List<AuditEntry>> AuditAsync(int limit, string? target = null) => db.ReadAsync(async c => (await c.QueryAsync<AuditEntry>(
        "SELECT id AS Id, at AS At, operator AS Operator, action AS Action, target AS Target, detail AS Detail FROM console_audit"
        + (target != null ? " WHERE target = @target" : "") + " ORDER BY id DESC LIMIT @limit", new { target, limit })).ToList());
}
