/*
 * Registers accounts, signs them in and out, resolves tokens to accounts and keeps friend lists,
 * all in SQL through Dapper. RegisterAsync and LoginAsync both end in InsertToken, whose row
 * AuthenticateAsync later looks up by hash and LogoutAsync deletes. Reads go through db.ReadAsync
 * and changes through db.WriteAsync, whose transaction must be handed to each statement. Names are
 * compared by NameKey, and times are stored as UTC milliseconds from the injected clock.
 */
using System.Data.Common;
using Dapper;
using Tintara.Server.Storage;

namespace Tintara.Server.Accounts;

/// <summary>
/// Dapper builds this from query rows by matching column names to the constructor parameters, so
/// the queries alias their columns to AccountId and DisplayName in this order.
/// </summary>
public sealed record Account(string AccountId, string DisplayName);

/// <summary>Outcome of a sign-in: the account and a new token, or why there is none.</summary>
public sealed record SignIn(Account? Account, string? Token, SignInError Error, TimeSpan RetryAfter = default);

/// <summary>
/// BadInput and NameTaken come from registration, WrongCredentials and Throttled from login.
/// RetryAfter is set only with Throttled.
/// </summary>
public enum SignInError { None, BadInput, NameTaken, WrongCredentials, Throttled }

/// <summary>
/// Accounts of the desktop game: a name and a password. Passwords are stored as salted PBKDF2 hashes;
/// access tokens are random and stored hashed. After <see cref="FreeFailures"/> wrong passwords in a row
/// an account refuses sign-ins for a while, doubling from 1 s up to 5 minutes, whatever the password;
/// a correct sign-in clears the count.
/// </summary>
public sealed class AccountService(Database db, TimeProvider time)
{
    public const int MinName = 3, MaxName = 24, MinPassword = 8, MaxPassword = 256;
    /// <summary>
    /// The third wrong password in a row already starts the first lock.
    /// </summary>
    public const int FreeFailures = 3;
    /// <summary>
    /// Counted from sign-in; using a token does not extend it.
    /// </summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(90);
    public static readonly TimeSpan MaxLock = TimeSpan.FromMinutes(5);

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A name of 3 to 24 letters, digits, spaces, '_', '-' or '.', not starting or ending with a space.</summary>
    public static bool IsValidName(string? name)
        => name != null && name.Length is >= MinName and <= MaxName && name.Trim() == name
           && name.All(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-' or '.');

    public static bool IsValidPassword(string? password) => password != null && password.Length is >= MinPassword and <= MaxPassword;

    /// <summary>
    /// Makes names unique and searchable regardless of case: "Anna" and "ANNA" share the key
    /// "anna". Stored keys depend on this rule, so changing it would leave existing accounts
    /// unfindable.
    /// </summary>
    private static string NameKey(string name) => name.ToLowerInvariant();

    public async Task<SignIn> RegisterAsync(string? name, string? password)
    {
        if (!IsValidName(name) || !IsValidPassword(password)) return new SignIn(null, null, SignInError.BadInput);
        // Hashing is deliberately slow work, so it is done before the write transaction opens.
        string hash = Secrets.HashPassword(password!);
        string id = Secrets.NewId(), token = Secrets.NewToken();
        long now = Now;
        bool created = await db.WriteAsync((c, tx) =>
        {
            // Check and insert are one statement, so of two simultaneous registrations of a name
            // one gets n == 0 and reports NameTaken. This relies on a unique constraint on
            // name_key.
            int n = c.Execute("INSERT INTO accounts (account_id, name_key, display_name, pw_hash, created_at) VALUES (@id, @key, @name, @hash, @now) ON CONFLICT (name_key) DO NOTHING",
                new { id, key = NameKey(name!), name, hash, now }, tx);
            if (n == 0) return false;
            InsertToken(c, tx, id, token, now);
            return true;
        });
        return created ? new SignIn(new Account(id, name!), token, SignInError.None) : new SignIn(null, null, SignInError.NameTaken);
    }

    /// <summary>
    /// Member names, order and types follow the SELECT in LoginAsync, because Dapper matches them
    /// to the constructor.
    /// </summary>
    private sealed record AccountRow(string account_id, string display_name, string pw_hash, long failed_logins, long locked_until);

    public async Task<SignIn> LoginAsync(string? name, string? password)
    {
        // Registration accepts nothing longer than these limits, so such input cannot match an
        // account and is refused before any query or hashing.
        if (name == null || password == null || name.Length > MaxName || password.Length > MaxPassword)
            return new SignIn(null, null, SignInError.WrongCredentials);
        var row = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<AccountRow>(
            "SELECT account_id, display_name, pw_hash, failed_logins, locked_until FROM accounts WHERE name_key = @key", new { key = NameKey(name) }));
        long now = Now;
        if (row == null)
        {
            Secrets.VerifyPassword(password, s_dummyHash); // same work as for a real account
            return new SignIn(null, null, SignInError.WrongCredentials);
        }
        // Returns before the password is checked, so attempts made during a lock neither raise the
        // count nor lengthen the lock.
        if (row.locked_until > now) return new SignIn(null, null, SignInError.Throttled, TimeSpan.FromMilliseconds(row.locked_until - now));
        if (!Secrets.VerifyPassword(password, row.pw_hash))
        {
            await db.WriteAsync((c, tx) =>
            {
                // The database does the increment and returns the new value, so parallel wrong
                // attempts each count instead of overwriting one another from the row read
                // earlier.
                long failed = c.ExecuteScalar<long>("UPDATE accounts SET failed_logins = failed_logins + 1 WHERE account_id = @id RETURNING failed_logins", new { id = row.account_id }, tx);
                if (failed >= FreeFailures)
                {
                    // Failure 3 locks for 2^0 = 1 s, failure 4 for 2 s, failure 11 for 256 s, and
                    // failure 12 would give 512 s but is capped at 300. The inner limit of 20
                    // keeps the power small for huge counts. An expired lock does not reset the
                    // count, so the next wrong password locks for longer.
                    double seconds = Math.Min(MaxLock.TotalSeconds, Math.Pow(2, Math.Min(20, failed - FreeFailures)));
                    c.Execute("UPDATE accounts SET locked_until = @until WHERE account_id = @id", new { id = row.account_id, until = now + (long)(seconds * 1000) }, tx);
                }
                return 0;
            });
            return new SignIn(null, null, SignInError.WrongCredentials);
        }
        string token = Secrets.NewToken();
        // Adds a token without removing earlier ones, so sign-ins on several devices stay valid
        // side by side.
        await db.WriteAsync((c, tx) =>
        {
            c.Execute("UPDATE accounts SET failed_logins = 0, locked_until = 0 WHERE account_id = @id", new { id = row.account_id }, tx);
            InsertToken(c, tx, row.account_id, token, now);
            return 0;
        });
        return new SignIn(new Account(row.account_id, row.display_name), token, SignInError.None);
    }

    /// <summary>
    /// Computed once per process. The result of checking against it is discarded, so even this very
    /// password signs nobody in.
    /// </summary>
    private static readonly string s_dummyHash = Secrets.HashPassword("not a password of anyone");

    /// <summary>
    /// Only the hash is stored, so the token itself can be handed out only at sign-in. The lifetime
    /// is 7,776,000,000 ms, too large for an int, hence the cast to long.
    /// </summary>
    private static void InsertToken(DbConnection c, DbTransaction tx, string accountId, string token, long now)
        => c.Execute("INSERT INTO account_tokens (token_hash, account_id, created_at, expires_at) VALUES (@h, @id, @now, @exp)",
            new { h = Secrets.Hash(token), id = accountId, now, exp = now + (long)TokenLifetime.TotalMilliseconds }, tx);

    /// <summary>The account a token belongs to; null for an unknown, revoked or expired token.</summary>
    public async Task<Account?> AuthenticateAsync(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        // The lookup by hash works only while Secrets.Hash gives the same output for the same
        // token.
        return await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT a.account_id AS AccountId, a.display_name AS DisplayName FROM account_tokens t JOIN accounts a ON a.account_id = t.account_id WHERE t.token_hash = @h AND t.expires_at > @now",
            new { h = Secrets.Hash(token), now = Now }));
    }

    /// <summary>Whether <paramref name="token"/> is a valid token of the account <paramref name="accountId"/>.</summary>
    public async Task<bool> IsTokenOfAsync(string? accountId, string? token)
        => !string.IsNullOrEmpty(accountId) && (await AuthenticateAsync(token))?.AccountId == accountId;

    /// <summary>
    /// Ends this one token; the account's other tokens stay valid. An unknown token deletes no rows
    /// and is no error.
    /// </summary>
    public Task LogoutAsync(string token) => db.WriteAsync((c, tx) =>
        c.Execute("DELETE FROM account_tokens WHERE token_hash = @h", new { h = Secrets.Hash(token) }, tx));

    /// <summary>
    /// Reads one direction only, which suffices because AddFriendAsync stores each friendship as
    /// two rows.
    /// </summary>
    public Task<List<Account>> FriendsAsync(string accountId) => db.ReadAsync(async c => (await c.QueryAsync<Account>(
        "SELECT a.account_id AS AccountId, a.display_name AS DisplayName FROM friends f JOIN accounts a ON a.account_id = f.friend_id WHERE f.account_id = @id ORDER BY a.name_key",
        new { id = accountId })).ToList());

    /// <summary>Adds the account named <paramref name="name"/> as a friend (both ways); null when no such account.</summary>
    public async Task<Account?> AddFriendAsync(string accountId, string? name)
    {
        if (name == null || name.Length > MaxName) return null;
        var friend = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT account_id AS AccountId, display_name AS DisplayName FROM accounts WHERE name_key = @key", new { key = NameKey(name) }));
        // One's own name returns the account without writing, so nobody becomes their own friend.
        if (friend == null || friend.AccountId == accountId) return friend == null ? null : friend;
        long now = Now;
        await db.WriteAsync((c, tx) =>
        {
            // Run once per direction in the same transaction. Adding an existing friend again
            // changes nothing and keeps the first created_at.
            const string sql = "INSERT INTO friends (account_id, friend_id, created_at) VALUES (@a, @b, @now) ON CONFLICT (account_id, friend_id) DO NOTHING";
            c.Execute(sql, new { a = accountId, b = friend.AccountId, now }, tx);
            c.Execute(sql, new { a = friend.AccountId, b = accountId, now }, tx);
            return 0;
        });
        return friend;
    }
}
